namespace Shamble.Platform.Services;

/// <summary>What a house advert shows: a title, a line of text under it, and the skip button's label.</summary>
public sealed record HouseAdvertContent(string Title, string Line, string SkipLabel)
{
    public static readonly HouseAdvertContent Default = new("SHAMBLE", "Lead the horde. Take the city.", "Skip");
}
