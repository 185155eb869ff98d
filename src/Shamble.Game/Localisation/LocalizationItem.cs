namespace Shamble.Game.Localisation;

/// <summary>One localised text.</summary>
public sealed class LocalizationItem
{
    public string key { get; set; } = "";

    public string value { get; set; } = "";
}

/// <summary>A localisation document: its items in order.</summary>
public sealed class LocalizationData
{
    public LocalizationItem[]? items { get; set; }
}
