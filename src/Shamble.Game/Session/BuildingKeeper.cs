using Shamble.Game.City;
using Shamble.Platform.Core;
using Shamble.Platform.Rendering;

namespace Shamble.Game.Session;

/// <summary>
/// Sits on the object whose direct children are the city's buildings, and marks the targets of
/// a destroy-the-marked-buildings task with a green outline.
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
        buildings = new List<GameObject>(Transform.ChildCount);
        for (int i = 0; i < Transform.ChildCount; i++)
            buildings.Add(Transform.GetChild(i).GameObject);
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
    }

    /// <summary>
    /// Marks <paramref name="count"/> buildings whose first child is a rooftop effect ("FX"):
    /// each pass walks the unmarked list once and marks every such building it meets, so the
    /// building that moves into a marked one's place waits for the next pass. A fallen building
    /// (switched off until it is rebuilt) is not marked: the task could not be finished.
    /// </summary>
    public void SetRuleDestroyTargetBuildings(int count)
    {
        targetBuildings = [];
        var list = buildings;
        if (list == null)
            return;
        for (int pass = 0; pass < count; pass++)
        {
            for (int i = 0; i < list.Count; i++)
            {
                var candidate = list[i];
                if (!candidate.Alive() || !candidate.ActiveSelf || candidate.Transform.ChildCount == 0
                    || !candidate.Transform.GetChild(0).GameObject.Name.Contains("FX", StringComparison.Ordinal))
                    continue;
                var building = candidate.GetComponent<Building>();
                if (building != null)
                {
                    var outline = candidate.GetComponent<Outline>() ?? candidate.AddComponent<Outline>();
                    building.isRuleTarget = true;
                    outline.Color = TargetOutline;
                }
                targetBuildings.Add(candidate);
                list.RemoveAt(i);
            }
        }
    }

    public static void UnsetOnTargetBuildings(GameObject building) => targetBuildings.Remove(building);
}
