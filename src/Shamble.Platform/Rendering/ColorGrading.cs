namespace Shamble.Platform.Rendering;

/// <summary>The colour-grading look the renderer applies: which lookup table is in use.</summary>
public sealed class ColorGrading
{
    /// <summary>Lookup tables the renderer knows, by index: 0 neutral, 1 warm, 2 cold, 3 night.</summary>
    public const int LookupCount = 4;

    private int _lookupIndex;

    public bool Enabled { get; set; } = true;

    /// <summary>The lookup table in use; values outside the known ones fall back to 0 (neutral).</summary>
    public int LookupIndex
    {
        get => _lookupIndex;
        set => _lookupIndex = value >= 0 && value < LookupCount ? value : 0;
    }
}
