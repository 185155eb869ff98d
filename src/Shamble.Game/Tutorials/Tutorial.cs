using System.Numerics;
using Shamble.Game.CameraHud;
using Shamble.Game.Session;
using Shamble.Platform.Core;

namespace Shamble.Game.Tutorials;

/// <summary>
/// The destruction hint: from <see cref="StartDelay"/> seconds into the level its trigger
/// (<see cref="DestructionCol"/>) watches for a building near the horde; the hint then points a
/// hand at it and holds the game in the near-freeze until the player closes it or sends the
/// squad against a building. The first selection of a building marks it done for good.
/// </summary>
public sealed class Tutorial : Behaviour
{
    public const float StartDelay = 35f;

    public GameObject? PauseButton;
    public GameObject? TutorialWindow;
    public bool DestructionTutorialActive;
    public GameObject? DestructionCol;
    public GameObject? HandGO;
    public GameObject? GlowEffect;

    /// <summary>The HUD, which the hand and the glow keep clear of.</summary>
    public HudLayout? Hud;

    public override void Start()
    {
        if (World.Settings.GetInt(SaveKeys.DestructionTutorial) == 1)
        {
            Destroy(this);
            return;
        }
        Invoke(StartDestrCollider, StartDelay);
    }

    public void StartDestrCollider()
    {
        if (DestructionCol.Alive())
            DestructionCol!.SetActive(true);
    }

    /// <summary>Shows the hint over <paramref name="Building"/>.</summary>
    public void StartDestructionTutorial(GameObject Building)
    {
        ArgumentNullException.ThrowIfNull(Building);
        AdditionalFeatures.SetPause(World);
        DestructionTutorialActive = true;
        ShowPauseButton(false);
        if (TutorialWindow.Alive())
            TutorialWindow!.SetActive(true);
        NewcomerHints.CountShown();
        if (!ScreenSpot.TryProject(World, Building.Transform.Position + ScreenSpot.Lift, out var target))
            return;
        var point = ClearOfHud(Building, new Vector2(target.X, target.Y));
        // The hand rests beside the building's point, the glow sits on it.
        if (HandGO.Alive() && HandGO!.GetComponent<Widget>() is { } hand)
        {
            HandGO.SetActive(true);
            hand.MoveTo(point + HandOffset * hand.CanvasScale);
        }
        if (GlowEffect.Alive() && GlowEffect!.GetComponent<Widget>() is { } glow)
        {
            glow.MoveTo(point);
            GlowEffect.SetActive(true);
        }
    }

    /// <summary>Where the hand sits from the building's point, in canvas units (below and to the right).</summary>
    private static readonly Vector2 HandOffset = new(34f, -46f);

    /// <summary>The room the glow and the hand beside it take, in canvas units.</summary>
    public static readonly Vector2 MarkerRoom = new(160f, 160f);

    /// <summary>Points across a building's box, each way, where the glow may sit when the building's own point is covered.</summary>
    public const int SpotsAcross = 5;

    /// <summary>
    /// Where the glow and the hand cover none of the HUD: the building's own point when they can,
    /// else the nearest free spot on the building, else the nearest free spot.
    /// </summary>
    private Vector2 ClearOfHud(GameObject building, Vector2 point)
    {
        // The hint's window makes way for them afterwards (its HudClearance avoids them too).
        var obstacles = new List<Widget>();
        if (Hud.Alive())
            obstacles.AddRange(Hud!.Placed());
        float scale = GlowEffect.Alive() && GlowEffect!.GetComponent<Widget>() is { } glow ? glow.CanvasScale : 1f;
        var room = MarkerRoom * scale;
        if (ScreenSpot.Fits(World, point, room, obstacles))
            return point;
        if (building.GetComponent<City.Building>() is { } house)
        {
            var box = house.Footprint();
            Vector2? best = null;
            for (int i = 0; i < SpotsAcross; i++)
                for (int j = 0; j < SpotsAcross; j++)
                    for (int k = 1; k <= 3; k++)
                    {
                        var t = new Vector3(i / (SpotsAcross - 1f), k / 4f, j / (SpotsAcross - 1f));
                        if (!ScreenSpot.TryProject(World, Vector3.Lerp(box.Min, box.Max, t), out var screen) || screen.Z <= 0f)
                            continue;
                        var spot = new Vector2(screen.X, screen.Y);
                        if (ScreenSpot.Fits(World, spot, room, obstacles) && (best == null || Vector2.DistanceSquared(spot, point) < Vector2.DistanceSquared(best.Value, point)))
                            best = spot;
                    }
            if (best != null)
                return best.Value;
        }
        return ScreenSpot.ClearOf(World, point, room, obstacles);
    }

    private void ShowPauseButton(bool shown)
    {
        if (PauseButton.Alive())
            PauseButton!.SetActive(shown);
    }

    /// <summary>Closes the hint without marking it done.</summary>
    public void HideDialog()
    {
        DestructionTutorialActive = false;
        ShowPauseButton(true);
        if (TutorialWindow.Alive())
            TutorialWindow!.SetActive(false);
        if (HandGO.Alive())
            HandGO!.SetActive(false);
        if (GlowEffect.Alive())
            GlowEffect!.SetActive(false);
        AdditionalFeatures.SetNormal(World);
    }

    /// <summary>The player has sent the squad against a building: the hint closes and is done for good.</summary>
    public void DestructionTutorialEnded()
    {
        HideDialog();
        World.Settings.SetInt(SaveKeys.DestructionTutorial, 1);
    }
}
