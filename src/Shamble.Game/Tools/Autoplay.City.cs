using System.Numerics;
using Shamble.Platform.Navigation;

namespace Shamble.Game.Tools;

// The player in a city that fights back: buildings stand up again where the horde walked over rubble.
public sealed partial class Autoplay
{
    /// <summary>How far from a goal inside a building the walkable ground beside it is looked for.</summary>
    private const float GoalReach = 20f;

    /// <summary>
    /// The walkable ground nearest a goal, so that a path can lead to a building's middle (it ends
    /// beside the wall nearest to the goal) instead of the player walking straight at it through
    /// whatever stands in between.
    /// </summary>
    private Vector3 OnOpenGround(Vector3 goal) =>
        World.Navigation.SamplePosition(goal, out var hit, GoalReach, NavigationWorld.AllAreas) ? hit.Position : goal;
}
