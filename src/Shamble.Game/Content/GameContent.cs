/*
 * Reads JSON texts embedded in the assembly as manifest resources, opening and decoding the
 * resource again on every property access, since nothing is cached.
 */
using System.Reflection;

namespace Shamble.Game.Content;

/// <summary>Text documents built into the game: the localisation tables.</summary>
public static class GameContent
{
    public static string RussianTexts => Read("RussianTexts.json");

    public static string EnglishTexts => Read("EnglishTexts.json");

    private static string Read(string fileName)
    {
        var assembly = typeof(GameContent).Assembly;
        // A null stream means no resource has exactly this name, case included.
        using var stream = assembly.GetManifestResourceStream("Shamble.Game.Content." + fileName)
            ?? throw new InvalidOperationException($"The game's content '{fileName}' is missing from the build.");
        using var reader = new StreamReader(stream);
        return reader.ReadToEnd();
    }
}
