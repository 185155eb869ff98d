using System.Numerics;
using Shamble.Game.Session;
using Shamble.Game.Templates;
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
    public const int SquadForGunner = 100;

    /// <summary>With the machine-gunner task on, a horde this large goes for it.</summary>
    public const int SquadForGunnerTask = 40;

    /// <summary>How far beyond its range the player keeps the leader from a machine gunner: the squad trails behind.</summary>
    private const float GunnerMargin = 12f;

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
    /// hurt the leader (from farther while its lesson counts or the horde is held back), and at
    /// the machine gunner once the horde is large enough or its task or lesson is on. Null when
    /// neither is to be hunted.
    /// </summary>
    private Vector3? SpecialDefenderGoal(GameManager? gm, int squad, Vector3 from, bool holdsGrowth)
    {
        if (gm == null)
            return null;
        var gunner = Living<CowboyMinigun>(gm.ActiveSMG);
        if (gunner != null && HuntsGunner(World, squad) && GameMath.FlatDistance(from, gunner.Transform.Position) < GunnerReach)
            return gunner.Transform.Position;
        var demolisher = Living<Demolisher>(gm.ActiveDemolisher);
        float demolisherReach = LessonWantsDemolishers(World) || holdsGrowth ? GunnerReach : DemolisherReach;
        if (demolisher != null && GameMath.FlatDistance(from, demolisher.Transform.Position) < demolisherReach)
            return demolisher.Transform.Position;
        return null;
    }

    /// <summary>
    /// Away from a machine gunner the horde is not hunting: once the leader comes within its
    /// reach (the squad trailing behind included), it walks off until it is out of the townsfolk's
    /// removal volume, so that the gunner is taken out of town and stops blocking the way.
    /// </summary>
    private Vector3? AwayFromGunner(GameManager? gm, int squad, Vector3 from)
    {
        var gunner = gm == null ? null : Living<CowboyMinigun>(gm.ActiveSMG);
        if (gunner == null || HuntsGunner(World, squad))
        {
            _fleeingGunner = false;
            return null;
        }
        var at = gunner.Transform.Position;
        float distance = GameMath.FlatDistance(from, at);
        if (distance < gunner.AttackRange + GunnerMargin)
            _fleeingGunner = true;
        else if (distance > TownsfolkTemplates.RemovalRadius + 3f)
            _fleeingGunner = false;
        return _fleeingGunner ? OutOfGunnerTown(from, at) : null;
    }

    /// <summary>
    /// The nearest spot inside the city that lies beyond the removal volume's reach of the gunner,
    /// so the walk off never ends in a corner.
    /// </summary>
    private static Vector3 OutOfGunnerTown(Vector3 from, Vector3 gunner)
    {
        float reach = TownsfolkTemplates.RemovalRadius + 6f;
        float inside = CityLayout.HalfSize - 6f;
        var best = from + GameMath.Normalize(GameMath.Flat(from - gunner)) * 10f;
        float bestDistance = float.MaxValue;
        for (int step = 0; step < 12; step++)
        {
            float angle = step * MathF.PI / 6f;
            var spot = gunner + new Vector3(MathF.Cos(angle), 0f, MathF.Sin(angle)) * reach;
            if (MathF.Abs(spot.X) > inside || MathF.Abs(spot.Z) > inside)
                continue;
            float distance = GameMath.FlatDistance(from, spot);
            if (distance < bestDistance)
            {
                bestDistance = distance;
                best = new Vector3(spot.X, 0f, spot.Z);
            }
        }
        return best;
    }

    private bool _fleeingGunner;

    /// <summary>Whether a building at <paramref name="point"/> stands where a small horde would be shot to pieces besieging it.</summary>
    private bool InGunnerReach(GameManager? gm, int squad, Vector3 point)
    {
        var gunner = gm == null ? null : Living<CowboyMinigun>(gm.ActiveSMG);
        return gunner != null && !HuntsGunner(gm!.World, squad)
            && GameMath.FlatDistance(point, gunner.Transform.Position) < gunner.AttackRange + GunnerMargin + BuildingReach;
    }

    /// <summary>How far a building's walls reach from its middle, about: the squad besieges it all round.</summary>
    private const float BuildingReach = 8f;

    /// <summary>A large horde walks up to the machine gunner; so does one whose task or lesson it is, if it can spare a few.</summary>
    private bool HuntsGunner(World world, int squad) =>
        squad >= SquadForGunner
        || (squad >= SquadForGunnerTask && GunnersWanted(world));

    /// <summary>How far from the rails the player keeps the leader while a train comes or passes.</summary>
    private const float TrainClearance = 7f;

    private Train? _train;

    /// <summary>Off the railway, while the crossings flash: the train kills the leader too.</summary>
    private Vector3? AwayFromTrain(Vector3 from)
    {
        _train ??= World.FindObjectOfType<Train>();
        if (!_train.Alive() || !_train!.Warning || MathF.Abs(from.X - Railway.TrackX) > TrainClearance)
            return null;
        return new Vector3(Railway.TrackX - TrainClearance - 4f, 0f, from.Z);
    }

    private static T? Living<T>(GameObject? unit) where T : Defender =>
        unit.Alive() && unit!.ActiveInHierarchy && unit.GetComponent<T>() is { Dead: false } defender ? defender : null;
}
