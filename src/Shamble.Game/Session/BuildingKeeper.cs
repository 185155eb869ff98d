using Shamble.Game.City;
using Shamble.Platform.Core;
using Shamble.Platform.Rendering;

namespace Shamble.Game.Session;

/// <summary>
/// Sits on the object whose direct children are the city's buildings, and marks the targets of
/// a destroy-the-marked-buildings task with a green outline: as many as the task asks, rooftop
/// buildings (a first child whose name holds "FX") first, every other one of them on a pass as
/// the walk skips the building that moves into a marked one's place, then, when the city has too
/// few standing rooftops, any standing building. A new task takes the old marks off the
/// buildings still standing, so every target task finds the whole city to choose from. When the
/// marked buildings are gone before the task is done, the rest of its count is marked; when no
/// building stands to be marked, any building that falls counts for the task.
/// </summary>
public sealed class BuildingKeeper : Behaviour
{
    /// <summary>The buildings not marked; kept in the game's session.</summary>
    public static List<GameObject>? buildings
    {
        get => GameSession.Current.UnmarkedBuildings;
        set => GameSession.Current.UnmarkedBuildings = value;
    }

    /// <summary>The buildings marked for the current task; kept in the game's session.</summary>
    public static List<GameObject> targetBuildings
    {
        get => GameSession.Current.TargetBuildings;
        set => GameSession.Current.TargetBuildings = value;
    }

    public static readonly Color TargetOutline = new(0f, 1f, 0f, 1f);

    public override void Awake()
    {
        buildings = Children();
        GameManager.OnRuleSet += CheckRule;
        if (GameManager.currentRule != null)
            CheckRule();
    }

    public override void OnDestroy() => GameManager.OnRuleSet -= CheckRule;

    private void CheckRule()
    {
        var rule = GameManager.currentRule;
        if (rule != null && rule.RuleType == RuleType.DestroyTargetBuildings)
            SetRuleDestroyTargetBuildings(rule.CountToWin);
        else
            ReleaseTargets();
    }

    /// <summary>Marks <paramref name="count"/> buildings for the task, in place of the marks of an earlier one.</summary>
    public void SetRuleDestroyTargetBuildings(int count)
    {
        ReleaseTargets();
        Mark(count);
    }

    /// <summary>
    /// After a marked building fell: while the target task still needs more than the marked
    /// buildings standing can give, marks what is missing.
    /// </summary>
    public void KeepTargetsMarked()
    {
        var rule = GameManager.currentRule;
        if (rule == null || rule.RuleType != RuleType.DestroyTargetBuildings)
            return;
        int missing = rule.CountToWin - GameManager._requirementCount - StandingTargets();
        if (missing > 0)
            Mark(missing);
    }

    /// <summary>
    /// A target task is current and no marked building stands (none could be marked): then any
    /// building that falls counts for it, so the task can always be won.
    /// </summary>
    public static bool AnyCollapseCounts
    {
        get
        {
            var rule = GameManager.currentRule;
            return rule != null && rule.RuleType == RuleType.DestroyTargetBuildings && StandingTargets() == 0;
        }
    }

    public static void UnsetOnTargetBuildings(GameObject building) => targetBuildings.Remove(building);

    private void Mark(int count)
    {
        var list = buildings ??= Children();
        int marked = 0;
        for (int pass = 0; pass < count && marked < count; pass++)
        {
            for (int i = 0; i < list.Count && marked < count; i++)
            {
                if (!Standing(list[i]) || !HasRooftop(list[i]))
                    continue;
                MarkAt(list, i);
                marked++;
            }
        }
        for (int i = 0; i < list.Count && marked < count; i++)
        {
            if (!Standing(list[i]))
                continue;
            MarkAt(list, i);
            marked++;
            i--;
        }
    }

    private static void MarkAt(List<GameObject> list, int index)
    {
        var candidate = list[index];
        var building = candidate.GetComponent<Building>();
        if (building != null)
        {
            var outline = candidate.GetComponent<Outline>() ?? candidate.AddComponent<Outline>();
            building.isRuleTarget = true;
            outline.Color = TargetOutline;
        }
        targetBuildings.Add(candidate);
        list.RemoveAt(index);
    }

    /// <summary>Takes the marks off the buildings still marked; every building is unmarked again.</summary>
    private void ReleaseTargets()
    {
        var targets = targetBuildings;
        for (int i = 0; i < targets.Count; i++)
        {
            var target = targets[i];
            if (!target.Alive())
                continue;
            var building = target.GetComponent<Building>();
            if (building != null)
                building.isRuleTarget = false;
            var outline = target.GetComponent<Outline>();
            if (outline != null && outline.Color == TargetOutline)
                Destroy(outline);
        }
        targetBuildings = [];
        buildings = Children();
    }

    private List<GameObject> Children()
    {
        var list = new List<GameObject>(Transform.ChildCount);
        for (int i = 0; i < Transform.ChildCount; i++)
            list.Add(Transform.GetChild(i).GameObject);
        return list;
    }

    private static int StandingTargets()
    {
        int standing = 0;
        var targets = targetBuildings;
        for (int i = 0; i < targets.Count; i++)
            if (Standing(targets[i]))
                standing++;
        return standing;
    }

    /// <summary>A fallen building is switched off until it is rebuilt; it cannot be a target.</summary>
    private static bool Standing(GameObject building) => building.Alive() && building.ActiveSelf;

    private static bool HasRooftop(GameObject building) =>
        building.Transform.ChildCount > 0 && building.Transform.GetChild(0).GameObject.Name.Contains("FX", StringComparison.Ordinal);
}
