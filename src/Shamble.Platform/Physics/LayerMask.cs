namespace Shamble.Platform.Physics;

/// <summary>
/// Masks of layers (<see cref="Core.GameObject.Layer"/>, 0 to 31) for casts, overlaps and the
/// navigation surface: a mask has bit n set for layer n. What each layer means is the game's.
/// </summary>
public static class LayerMask
{
    /// <summary>A mask that takes every layer.</summary>
    public const int All = ~0;

    /// <summary>A mask that takes exactly the given layers (0 to 31).</summary>
    public static int Of(params int[] layers)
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
