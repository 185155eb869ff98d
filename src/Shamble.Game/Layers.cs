using Shamble.Platform.Physics;

namespace Shamble.Game;

/// <summary>The layers the game puts its objects on (<see cref="Platform.Core.GameObject.Layer"/>) and masks built from them.</summary>
public static class Layers
{
    public const int Default = 0;
    public const int Ui = 5;
    public const int Ground = 8;
    public const int Obstacle = 9;
    public const int Building = 10;
    public const int Zombie = 11;
    public const int Enemy = 12;
    public const int Player = 13;
    public const int Trigger = 14;

    // Trigger volumes that only care about some units, so the physics pairs them with nothing else
    // (the game's layer collision matrix, Templates.Volumes.PairLayers, pairs each with the layers named here).

    /// <summary>A squad zombie's chase volume and the townsfolk's removal volume: townsfolk and defenders (<see cref="Enemy"/>).</summary>
    public const int SensesTownsfolk = 15;

    /// <summary>A squad zombie's building checker: <see cref="Building"/>.</summary>
    public const int SensesBuildings = 16;

    /// <summary>The leader's contact volume: <see cref="Building"/> and <see cref="Enemy"/>.</summary>
    public const int SensesBuildingsAndTownsfolk = 17;

    /// <summary>A townsperson's fear volume, a defender's range, a shotgun blast: the horde (<see cref="Zombie"/> and <see cref="Player"/>).</summary>
    public const int SensesHorde = 18;

    /// <summary>A townsperson's or defender's contact volume, through which the leader bites: <see cref="Player"/>.</summary>
    public const int SensesLeader = 19;

    /// <summary>The crowd volume around the leader: only sized, it pairs with nothing.</summary>
    public const int Crowd = 20;

    /// <summary>A mask that takes every layer.</summary>
    public const int All = LayerMask.All;

    /// <summary>A mask that takes exactly the given layers.</summary>
    public static int Mask(params int[] layers) => LayerMask.Of(layers);
}
