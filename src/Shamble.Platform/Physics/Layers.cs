namespace Shamble.Platform.Physics;

/// <summary>The layer numbers the game puts its objects on (<see cref="Core.GameObject.Layer"/>) and masks built from them.</summary>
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
    // (the game's layer collision matrix pairs each with the layers named here).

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
    public const int All = ~0;

    /// <summary>A mask that takes exactly the given layers (0 to 31).</summary>
    public static int Mask(params int[] layers)
    {
        int mask = 0;
        foreach (int layer in layers)
        {
            if ((uint)layer > 31)
                throw new ArgumentOutOfRangeException(nameof(layers), layer, "A layer is a number from 0 to 31.");
            mask |= 1 << layer;
        }
        return mask;
    }

    /// <summary>True when <paramref name="layer"/> is in <paramref name="mask"/>.</summary>
    public static bool Contains(int mask, int layer) => (uint)layer <= 31 && (mask & (1 << layer)) != 0;
}
