using System.Numerics;
using Shamble.Game.CameraHud;
using Shamble.Game.City;
using Shamble.Game.Horde;
using Shamble.Game.Session;
using Shamble.Game.Townsfolk;
using Shamble.Platform.Core;
using Shamble.Platform.Maths;

namespace Shamble.Game.Tools;

// A newcomer's play, to measure the first minutes of the game: it steers straight at the nearest
// townsperson it can see on the screen, looking again only every half second (a person's
// reaction time), and never taps a building or the mass-infection button. It does answer the
// rate prompt and the menu and result windows, as anyone would.
public sealed partial class Autoplay
{
    /// <summary>Seconds between two looks of the newcomer.</summary>
    public const float NaiveReaction = 0.5f;

    /// <summary>Plays as a newcomer (see above) instead of as the seasoned player.</summary>
    public bool Naive;

    private void DecideNaively(PlayerController leader)
    {
        var gm = MainCameraParent.Find<GameManager>(World);
        if (gm == null || DismissRateWindow(gm))
            return;
        var from = leader.Transform.Position;
        var screen = new Platform.UI.Rect(0f, 0f, World.Screen.Width, World.Screen.Height);
        float best = float.PositiveInfinity;
        Vector3? prey = null;
        var units = gm.Units;
        for (int i = 0; i < units.Count; i++)
        {
            var unit = units[i];
            if (!unit.Alive() || unit.GetComponent<Civil>() is not { Dead: false })
                continue;
            var at = unit.Transform.Position;
            if (!ScreenSpot.TryProject(World, at, out var seen) || seen.Z <= 0f || !screen.Contains(new Vector2(seen.X, seen.Y)))
                continue;
            float distance = Vector3.DistanceSquared(from, at);
            if (distance < best)
            {
                best = distance;
                prey = at;
            }
        }
        // With nobody in sight the leader walks on the way it was last pushed.
        if (prey is { } target)
            _steer = GameMath.Normalize(GameMath.Flat(target - from));
    }
}
