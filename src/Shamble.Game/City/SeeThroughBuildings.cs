using System.Numerics;
using Shamble.Game.Horde;
using Shamble.Game.Session;
using Shamble.Platform.Core;
using Shamble.Platform.Physics;

namespace Shamble.Game.City;

/// <summary>
/// On the camera: every building that stands between the camera and the leader, or between the
/// camera and the building under siege, fades out (<see cref="SeeThrough"/>) and comes back once
/// the view is clear; several may be faded at once. Looked at after the camera has moved.
/// </summary>
public sealed class SeeThroughBuildings : Behaviour
{
    /// <summary>Where on the leader the camera looks: its chest, so its feet behind a kerb still count as seen.</summary>
    public static readonly Vector3 LeaderLift = new(0f, 1f, 0f);

    /// <summary>
    /// A building's walls are taken this far in from its box, so a leader walking along a wall
    /// (or hitting it) does not fade the building it touches.
    /// </summary>
    public const float WallInset = 0.4f;

    /// <summary>How high a roof rises above the walls, as a share of the building's narrower side (a gable is steepest).</summary>
    public const float RoofAllowance = 0.5f;

    public GameManager? gameManager;
    public PlayerController? Player;
    public AttackBuildings? Siege;

    public override void LateUpdate()
    {
        if (!gameManager.Alive() || !Player.Alive())
            return;
        var eye = Transform.Position;
        var leader = Player!.Transform.Position + LeaderLift;
        var besieged = Siege.Alive() && Siege!.SelectedBuilding.Alive() ? Siege.SelectedBuilding : null;
        var siegePoint = besieged != null ? SiegePoint(besieged) : Vector3.Zero;

        var buildings = gameManager!.Buildings;
        for (int i = 0; i < buildings.Count; i++)
        {
            var building = buildings[i];
            if (!building.Alive())
                continue;
            bool inTheWay = building.ActiveInHierarchy && building.GetComponent<BoxCollider>() is { } box
                && (Blocks(box, eye, leader) || (besieged != null && building != besieged && Blocks(box, eye, siegePoint)));
            if (inTheWay)
                SeeThrough.Of(building).Fade(true);
            else
                building.GetComponent<SeeThrough>()?.Fade(false);
        }
    }

    /// <summary>
    /// Whether the building cuts the line of sight: its solid box, taken in by <see cref="WallInset"/>,
    /// and raised by <see cref="RoofAllowance"/> of its narrower side for the roof, which stands above the box.
    /// </summary>
    public static bool Blocks(BoxCollider box, Vector3 eye, Vector3 seen)
    {
        var b = box.WorldBounds;
        var inset = new Vector3(WallInset, 0f, WallInset);
        var roof = new Vector3(0f, RoofAllowance * MathF.Min(b.Size.X, b.Size.Z), 0f);
        return new Bounds(b.Min + inset, b.Max - inset + roof).IntersectsSegment(eye, seen);
    }

    /// <summary>The foot of the besieged building's middle, where the horde crowds round it.</summary>
    private static Vector3 SiegePoint(GameObject building)
    {
        var box = building.GetComponent<BoxCollider>();
        var centre = box != null ? box.WorldBounds.Center : building.Transform.Position;
        return new Vector3(centre.X, LeaderLift.Y, centre.Z);
    }
}
