using Shamble.Game.Session;

namespace Shamble.Game.Content;

/// <summary>What a campaign task does besides counting.</summary>
public enum TaskActionKind
{
    /// <summary>An advert after the task.</summary>
    Advert,
    /// <summary>The arrow points at the nearest building; an advert after the task.</summary>
    ArrowToNearestBuilding,
    /// <summary>The arrow points at the nearest marked building; an advert after the task.</summary>
    ArrowToNearestTarget,
}

/// <summary>One level of the campaign as data: the scene turns it into a task and its action.</summary>
public readonly record struct CampaignLevel(RuleType Type, int CountToWin, string DescriptionKey, TaskActionKind Action, bool NeedButton = false);

/// <summary>
/// The campaign: an ordered list of levels that teaches the game — gather a crowd, destroy a
/// building with the arrow's help, gather more, destroy the marked buildings, and, last, once
/// the horde is large enough for one to appear, kill the machine gunner.
/// </summary>
public static class Campaign
{
    public static readonly CampaignLevel[] Levels =
    [
        new(RuleType.GatherCrowdZombies, 8, "Task_Gather_8", TaskActionKind.Advert, NeedButton: true),
        new(RuleType.DestroyBuildings, 1, "Task_Destroy_1", TaskActionKind.ArrowToNearestBuilding, NeedButton: true),
        new(RuleType.GatherCrowdZombies, 14, "Task_Gather_14", TaskActionKind.Advert),
        new(RuleType.DestroyTargetBuildings, 1, "Task_Target_1", TaskActionKind.ArrowToNearestTarget, NeedButton: true),
        new(RuleType.GatherCrowdZombies, 20, "Task_Gather_20", TaskActionKind.Advert),
        new(RuleType.DestroyBuildings, 2, "Task_Destroy_2", TaskActionKind.ArrowToNearestBuilding),
        new(RuleType.DestroyTargetBuildings, 2, "Task_Target_2", TaskActionKind.ArrowToNearestTarget),
        new(RuleType.GatherCrowdZombies, 30, "Task_Gather_30", TaskActionKind.Advert),
        new(RuleType.DestroyBuildings, 3, "Task_Destroy_3", TaskActionKind.ArrowToNearestBuilding),
        new(RuleType.GatherCrowdZombies, 40, "Task_Gather_40", TaskActionKind.Advert),
        new(RuleType.DestroyTargetBuildings, 3, "Task_Target_3", TaskActionKind.ArrowToNearestTarget),
        new(RuleType.GatherCrowdZombies, 60, "Task_Gather_60", TaskActionKind.Advert),
        new(RuleType.DestroyBuildings, 5, "Task_Destroy_5", TaskActionKind.ArrowToNearestBuilding),
        new(RuleType.KillMachineGunner, 1, "Task_KillGunner_1", TaskActionKind.Advert, NeedButton: true),
    ];
}
