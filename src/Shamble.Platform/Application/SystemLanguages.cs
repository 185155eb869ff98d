namespace Shamble.Platform.Application;

/// <summary>Reads the system language from the locale environment (LC_ALL, LC_MESSAGES, LANG, LANGUAGE).</summary>
public static class SystemLanguages
{
    public const string Fallback = "English";

    private static readonly Dictionary<string, string> ByCode = new(StringComparer.OrdinalIgnoreCase)
    {
        ["ru"] = "Russian", ["en"] = "English", ["uk"] = "Ukrainian", ["be"] = "Belarusian", ["de"] = "German",
        ["fr"] = "French", ["es"] = "Spanish", ["it"] = "Italian", ["pt"] = "Portuguese", ["pl"] = "Polish",
        ["tr"] = "Turkish", ["zh"] = "Chinese", ["ja"] = "Japanese", ["ko"] = "Korean", ["nl"] = "Dutch",
        ["sv"] = "Swedish", ["fi"] = "Finnish", ["cs"] = "Czech", ["kk"] = "Kazakh",
    };

    /// <summary>The language's English name for the first locale variable that names one; <see cref="Fallback"/> otherwise.</summary>
    public static string Detect(Func<string, string?> environment)
    {
        foreach (var name in (string[])["LC_ALL", "LC_MESSAGES", "LANG", "LANGUAGE"])
        {
            var value = environment(name);
            if (string.IsNullOrWhiteSpace(value) || value is "C" or "POSIX" || value.StartsWith("C.", StringComparison.Ordinal))
                continue;
            var code = value.Split(':')[0].Split('_', '.', '@', '-')[0];
            return ByCode.TryGetValue(code, out var language) ? language : Fallback;
        }
        return Fallback;
    }
}
