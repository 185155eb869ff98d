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

    /// <summary>A mask that takes every layer.</summary>
    public const int All = LayerMask.All;

    /// <summary>A mask that takes exactly the given layers.</summary>
    public static int Mask(params int[] layers) => LayerMask.Of(layers);
}
