using System.Numerics;
using Shamble.Game.Session;
using Shamble.Game.Townsfolk;
using Shamble.Platform.Core;
using Shamble.Platform.Maths;
using Shamble.Platform.Navigation;

namespace Shamble.Game.Tools;

// The player in a city that fights back: buildings stand up again where the horde walked over
// rubble, a machine gunner mows the squad down from afar, a demolisher throws dynamite.
public sealed partial class Autoplay
{
    /// <summary>How far from a goal inside a building the walkable ground beside it is looked for.</summary>
    private const float GoalReach = 20f;

    /// <summary>A horde this large can afford the losses of walking up to a machine gunner.</summary>
    public const int SquadForGunner = 60;

    /// <summary>How far beyond its range the player keeps a small horde from a machine gunner.</summary>
    private const float GunnerMargin = 8f;

    /// <summary>The demolisher is hunted down from this far: its dynamite costs more than the walk.</summary>
    private const float DemolisherReach = 40f;

    /// <summary>The machine gunner is hunted from this far once the horde is large or its task is on.</summary>
    private const float GunnerReach = 90f;

    /// <summary>
    /// The walkable ground nearest a goal, so that a path can lead to a building's middle (it ends
    /// beside the wall nearest to the goal) instead of the player walking straight at it through
    /// whatever stands in between.
    /// </summary>
    private Vector3 OnOpenGround(Vector3 goal) =>
        World.Navigation.SamplePosition(goal, out var hit, GoalReach, NavigationWorld.AllAreas) ? hit.Position : goal;

    /// <summary>
    /// Where the special defenders send the player: at the demolisher, whose dynamite does not
    /// hurt the leader; at the machine gunner once the horde is large or its task is on; away from
    /// it while the horde is small and inside its reach. Null when neither matters.
    /// </summary>
    private Vector3? SpecialDefenderGoal(GameManager? gm, int squad, Vector3 from)
    {
        if (gm == null)
            return null;
        var gunner = Living<CowboyMinigun>(gm.ActiveSMG);
        if (gunner != null)
        {
            var at = gunner.Transform.Position;
            float distance = GameMath.FlatDistance(from, at);
            bool hunt = squad >= SquadForGunner || GameManager.currentRule?.RuleType == RuleType.KillMachineGunner;
            if (hunt && distance < GunnerReach)
                return at;
            if (!hunt && distance < gunner.AttackRange + GunnerMargin)
                return from + GameMath.Normalize(GameMath.Flat(from - at)) * 10f;
        }
        var demolisher = Living<Demolisher>(gm.ActiveDemolisher);
        if (demolisher != null && GameMath.FlatDistance(from, demolisher.Transform.Position) < DemolisherReach)
            return demolisher.Transform.Position;
        return null;
    }

    /// <summary>How far from the rails the player keeps the leader while a train comes or passes.</summary>
    private const float TrainClearance = 7f;

    private Train? _train;

    /// <summary>Off the railway, while the crossings flash: the train kills the leader too.</summary>
    private Vector3? AwayFromTrain(Vector3 from)
    {
        _train ??= World.FindObjectOfType<Train>();
        if (!_train.Alive() || !_train!.Warning || MathF.Abs(from.X - Templates.Railway.TrackX) > TrainClearance)
            return null;
        return new Vector3(Templates.Railway.TrackX - TrainClearance - 4f, 0f, from.Z);
    }

    private static T? Living<T>(GameObject? unit) where T : Defender =>
        unit.Alive() && unit!.ActiveInHierarchy && unit.GetComponent<T>() is { Dead: false } defender ? defender : null;
}
