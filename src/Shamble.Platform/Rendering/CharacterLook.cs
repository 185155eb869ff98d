namespace Shamble.Platform.Rendering;

public enum HatKind
{
    None,
    Cowboy,
    HardHat,
    Helmet,
    Feathers,
}

public enum HeldItem
{
    None,
    Shotgun,
    Torch,
    Staff,
    Dynamite,
    Minigun,
}

/// <summary>What a built character looks like: colours, proportions, headwear and what it holds.</summary>
public sealed record CharacterLook
{
    public Color SkinColor { get; init; } = Color.FromBytes(232, 190, 150);

    public Color ShirtColor { get; init; } = Color.FromBytes(70, 110, 170);

    public Color TrousersColor { get; init; } = Color.FromBytes(60, 60, 70);

    /// <summary>Head size relative to a normal head.</summary>
    public float HeadScale { get; init; } = 1f;

    /// <summary>Standing height in metres.</summary>
    public float Height { get; init; } = 1.8f;

    /// <summary>Shoulder width and limb thickness relative to a normal build.</summary>
    public float Bulk { get; init; } = 1f;

    public HatKind Hat { get; init; }

    public HeldItem Held { get; init; }

    /// <summary>Colour of glowing eyes, or null for plain eyes.</summary>
    public Color? EyeGlow { get; init; }

    /// <summary>Ragged clothes: uneven hems and patches of skin showing.</summary>
    public bool Torn { get; init; }

    /// <summary>Plates on the chest and shoulders.</summary>
    public bool Armour { get; init; }

    /// <summary>The shambling stance: arms held out in front.</summary>
    public bool ArmsForward { get; init; }
}
