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
