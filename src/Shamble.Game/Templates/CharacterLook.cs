using Shamble.Platform.Rendering;

namespace Shamble.Game.Templates;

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
    Hammer,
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

    /// <summary>Hair colour, or null for none (hats hide it anyway).</summary>
    public Color? HairColor { get; init; }

    // ---- The game's characters ----

    private static readonly Color ZombieSkin = Color.FromBytes(118, 158, 86);
    private static readonly Color[] RagColors =
    [
        Color.FromBytes(110, 96, 80), Color.FromBytes(92, 104, 120), Color.FromBytes(120, 80, 76),
        Color.FromBytes(96, 112, 84), Color.FromBytes(130, 122, 100),
    ];
    private static readonly Color[] ShirtColors =
    [
        Color.FromBytes(70, 110, 170), Color.FromBytes(190, 60, 60), Color.FromBytes(230, 200, 90),
        Color.FromBytes(90, 160, 110), Color.FromBytes(220, 220, 225), Color.FromBytes(150, 90, 170),
        Color.FromBytes(240, 140, 60),
    ];
    private static readonly Color[] TrouserColors =
    [
        Color.FromBytes(60, 60, 70), Color.FromBytes(50, 70, 120), Color.FromBytes(110, 85, 60), Color.FromBytes(40, 40, 40),
    ];
    private static readonly Color[] SkinTones =
    [
        Color.FromBytes(240, 200, 165), Color.FromBytes(222, 180, 140), Color.FromBytes(180, 130, 95), Color.FromBytes(120, 85, 60),
    ];
    private static readonly Color[] HairColors =
    [
        Color.FromBytes(60, 40, 25), Color.FromBytes(25, 20, 18), Color.FromBytes(200, 160, 90), Color.FromBytes(150, 60, 30),
        Color.FromBytes(170, 170, 170),
    ];

    private static Color Pick(Color[] palette, int variant) => palette[(variant % palette.Length + palette.Length) % palette.Length];

    /// <summary>A horde zombie: green skin, torn clothes, arms out in front.</summary>
    public static CharacterLook Zombie(int variant = 0) => new()
    {
        SkinColor = ZombieSkin,
        ShirtColor = Pick(RagColors, variant),
        TrousersColor = Pick(TrouserColors, variant / 2).Scaled(0.8f),
        Torn = true,
        ArmsForward = true,
        Height = 1.75f + 0.05f * (variant % 3),
    };

    /// <summary>The horde's leader: a larger zombie with glowing eyes.</summary>
    public static CharacterLook Leader() => Zombie(2) with
    {
        Height = 2.3f,
        Bulk = 1.3f,
        ShirtColor = Color.FromBytes(80, 40, 40),
        EyeGlow = new Color(1f, 0.25f, 0.1f),
    };

    /// <summary>The soldier bonus zombie, in a helmet and fatigues.</summary>
    public static CharacterLook SoldierZombie() => Zombie() with
    {
        Hat = HatKind.Helmet,
        ShirtColor = Color.FromBytes(96, 110, 64),
        TrousersColor = Color.FromBytes(84, 96, 58),
        Bulk = 1.1f,
    };

    /// <summary>The second bonus zombie, in armour.</summary>
    public static CharacterLook ArmouredZombie() => Zombie(1) with
    {
        Armour = true,
        Bulk = 1.2f,
        Height = 1.9f,
    };

    /// <summary>The shaman: feathers on the head and a staff in hand.</summary>
    public static CharacterLook Shaman() => Zombie(3) with
    {
        Hat = HatKind.Feathers,
        Held = HeldItem.Staff,
        ArmsForward = false,
        ShirtColor = Color.FromBytes(120, 80, 50),
    };

    /// <summary>A townsperson; the variant picks clothes, skin, hair and height.</summary>
    public static CharacterLook Townsperson(int variant = 0) => new()
    {
        SkinColor = Pick(SkinTones, variant / 3),
        ShirtColor = Pick(ShirtColors, variant),
        TrousersColor = Pick(TrouserColors, variant / 2),
        HairColor = Pick(HairColors, variant / 4 + variant),
        Height = 1.65f + 0.05f * (variant % 5),
        Bulk = 0.9f + 0.05f * (variant % 4),
    };

    /// <summary>A townsperson carrying a torch.</summary>
    public static CharacterLook Torchbearer(int variant = 0) => Townsperson(variant) with { Held = HeldItem.Torch };

    /// <summary>A builder in a hard hat with a hammer.</summary>
    public static CharacterLook Builder(int variant = 0) => Townsperson(variant) with
    {
        Hat = HatKind.HardHat,
        Held = HeldItem.Hammer,
        ShirtColor = Color.FromBytes(245, 130, 30),
        TrousersColor = Color.FromBytes(50, 70, 120),
    };

    /// <summary>A cowboy with a hat and a shotgun.</summary>
    public static CharacterLook Cowboy(int variant = 0) => Townsperson(variant) with
    {
        Hat = HatKind.Cowboy,
        Held = HeldItem.Shotgun,
        ShirtColor = variant % 2 == 0 ? Color.FromBytes(170, 60, 50) : Color.FromBytes(200, 170, 120),
        TrousersColor = Color.FromBytes(50, 70, 120),
        Height = 1.85f,
    };

    /// <summary>The machine gunner: big, behind a minigun.</summary>
    public static CharacterLook MachineGunner() => Townsperson(1) with
    {
        Held = HeldItem.Minigun,
        Hat = HatKind.Helmet,
        ShirtColor = Color.FromBytes(150, 130, 90),
        TrousersColor = Color.FromBytes(80, 75, 60),
        Height = 2.05f,
        Bulk = 1.5f,
    };

    /// <summary>The demolisher with a bundle of dynamite.</summary>
    public static CharacterLook Demolisher() => Townsperson(5) with
    {
        Held = HeldItem.Dynamite,
        ShirtColor = Color.FromBytes(60, 60, 60),
        TrousersColor = Color.FromBytes(110, 85, 60),
        Bulk = 1.15f,
    };
}
