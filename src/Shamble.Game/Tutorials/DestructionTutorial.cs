using Shamble.Game.City;
using Shamble.Game.Horde;
using Shamble.Platform.Core;

namespace Shamble.Game.Tutorials;

/// <summary>The destruction hint's trigger object refers to its hint.</summary>
public sealed class DestructionTutorial : Behaviour
{
    public Tutorial? tutorial;
}

/// <summary>
/// The destruction hint's trigger: once switched on, it waits for a standing building within
/// <see cref="Reach"/> of the leader and in view, shows the hint over it once and switches off.
/// </summary>
public sealed class DestructionHintTrigger : Behaviour
{
    public const float Reach = 20f;

    /// <summary>Pixels a building's point keeps from the window's edges, so the hand and the glow fit.</summary>
    public const float InViewMargin = 80f;

    /// <summary>The point of a building that must be in view: its walls just above the street.</summary>
    private static readonly System.Numerics.Vector3 AboveTheStreet = new(0f, 1.5f, 0f);

    public override void Update()
    {
        var hint = GetComponent<DestructionTutorial>()?.tutorial;
        var leader = PlayerController.Instance;
        var manager = MainCameraParent.Session(World);
        if (!hint.Alive() || !leader.Alive() || manager == null || World.Clock.TimeScale == 0f)
            return;
        var from = leader!.Transform.Position;
        GameObject? nearest = null;
        float best = Reach * Reach;
        foreach (var building in manager.Buildings)
        {
            if (!building.Alive() || !building.ActiveInHierarchy)
                continue;
            float distance = System.Numerics.Vector3.DistanceSquared(building.Transform.Position, from);
            if (distance < best && CameraHud.ScreenSpot.TryProjectInView(World, building.Transform.Position + AboveTheStreet, InViewMargin, out _))
            {
                best = distance;
                nearest = building;
            }
        }
        if (nearest == null)
            return;
        hint!.StartDestructionTutorial(nearest);
        GameObject.SetActive(false);
    }
}
