using Shamble.Game.Economy;
using Shamble.Game.Horde;
using Shamble.Platform.Core;

namespace Shamble.Game.Session;

/// <summary>A task whose only extra is an advert once it is complete.</summary>
public sealed class RullAction : RuleActions
{
    public AdsController? _ads;

    public override bool StartAction() => true;

    public override void RequirementsAction(int count)
    {
    }

    public override void AfterCompleteAction()
    {
        if (_ads.Alive())
            _ads!.ShowAd();
    }
}

/// <summary>The arrow points at the nearest building while the task runs.</summary>
public sealed class RuleAction3 : RuleActions
{
    public AdsController? ads;

    public override bool StartAction() => NearestBuilding.PointArrow(BuildingKeeper.buildings);

    public override void RequirementsAction(int count)
    {
    }

    public override void AfterCompleteAction()
    {
        NearestBuilding.HideArrow();
        if (ads.Alive())
            ads!.ShowAd();
    }
}

/// <summary>The arrow points at the nearest marked building, and moves on as they fall.</summary>
public sealed class RuleAction4 : RuleActions
{
    public List<GameObject> _targetBuildings = [];

    public AdsController? _ads;

    public override bool StartAction()
    {
        _targetBuildings = [.. BuildingKeeper.targetBuildings];
        return NearestBuilding.PointArrow(BuildingKeeper.buildings == null ? null : _targetBuildings);
    }

    public override void RequirementsAction(int count)
    {
        _targetBuildings = [.. BuildingKeeper.targetBuildings];
        NearestBuilding.PointArrow(_targetBuildings);
    }

    public override void AfterCompleteAction()
    {
        NearestBuilding.HideArrow();
        if (_ads.Alive())
            _ads!.ShowAd();
    }
}

/// <summary>A plain component with no behaviour; it is not a task action.</summary>
public sealed class RullAction2 : Behaviour
{
}

/// <summary>Points the leader's arrow at the nearest building of a list.</summary>
public static class NearestBuilding
{
    /// <summary>
    /// False while the list or the leader is missing (ask again later). The first strictly nearest
    /// standing building wins (a fallen one is switched off); with none left the arrow is hidden
    /// rather than pointing at nothing.
    /// </summary>
    public static bool PointArrow(List<GameObject>? list)
    {
        var leader = PlayerController.Instance;
        if (list == null || !leader.Alive())
            return false;
        var best = Find(list, leader!.Transform.Position);
        if (best != null)
            leader.SetArrowTarget(best);
        else
            leader.DisableArrow();
        return true;
    }

    public static GameObject? Find(List<GameObject> list, System.Numerics.Vector3 from)
    {
        float bestDistance = 0f;
        GameObject? best = null;
        foreach (var building in list)
        {
            if (!building.Alive() || !building.ActiveInHierarchy)
                continue;
            float distance = System.Numerics.Vector3.Distance(from, building.Transform.Position);
            if (bestDistance == 0f || bestDistance > distance)
            {
                bestDistance = distance;
                best = building;
            }
        }
        return best;
    }

    public static void HideArrow()
    {
        var leader = PlayerController.Instance;
        if (leader.Alive())
            leader!.DisableArrow();
    }
}
