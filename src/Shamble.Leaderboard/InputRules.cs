using System.Globalization;
using System.Text;
using System.Text.Json;

namespace Shamble.Leaderboard;

/// <summary>What the server accepts from a player; each check answers with the reason it failed, or null.</summary>
public static class InputRules
{
    public const long MaxScore = 1_000_000_000;
    public const int MaxNameLength = 24;
    public const int MaxPageSize = 100;
    public const int MaxRankFrom = 10_000_000;
    public const int MaxIdsPerRequest = 100;
    public const int MaxIdempotencyKeyLength = 64;

    /// <summary>The score as a whole number from 0 to <see cref="MaxScore"/>.</summary>
    public static string? CheckScore(JsonElement element, out long score)
    {
        score = 0;
        if (element.ValueKind != JsonValueKind.Number || !element.TryGetInt64(out score))
            return "score must be a whole number.";
        if (score < 0 || score > MaxScore)
            return $"score must be from 0 to {MaxScore}.";
        return null;
    }

    /// <summary>
    /// A display name: 1 to <see cref="MaxNameLength"/> characters of letters (any alphabet),
    /// digits, spaces inside and - _ . ' ; no control or invisible characters.
    /// </summary>
    public static string? CheckName(string? name)
    {
        if (string.IsNullOrEmpty(name))
            return "name must not be empty.";
        if (name.Length > MaxNameLength)
            return $"name must be at most {MaxNameLength} characters.";
        if (name[0] == ' ' || name[^1] == ' ')
            return "name must not start or end with a space.";
        foreach (var rune in name.EnumerateRunes())
        {
            bool allowed = Rune.IsLetterOrDigit(rune) || rune.Value is ' ' or '-' or '_' or '.' or '\'';
            if (!allowed)
                return "name may hold only letters, digits, spaces and - _ . '";
        }
        return null;
    }

    /// <summary>A page of ranks: <paramref name="fromText"/> from 1, <paramref name="countText"/> from 1 to <see cref="MaxPageSize"/>.</summary>
    public static string? CheckPage(string? fromText, string? countText, out int from, out int count)
    {
        from = 1;
        count = 10;
        if (fromText != null && (!int.TryParse(fromText, NumberStyles.None, CultureInfo.InvariantCulture, out from) || from < 1 || from > MaxRankFrom))
            return $"from must be a whole number from 1 to {MaxRankFrom}.";
        if (countText != null && (!int.TryParse(countText, NumberStyles.None, CultureInfo.InvariantCulture, out count) || count < 1 || count > MaxPageSize))
            return $"count must be a whole number from 1 to {MaxPageSize}.";
        return null;
    }

    /// <summary>A player id as the server makes them: 16 lower-case hex digits.</summary>
    public static bool IsPlayerId(string? id) => id is { Length: 16 } && id.All(char.IsAsciiHexDigitLower);

    /// <summary>An idempotency key: 1 to 64 letters, digits, '-' or '_'.</summary>
    public static string? CheckIdempotencyKey(string? key)
    {
        if (string.IsNullOrEmpty(key))
            return "the Idempotency-Key header is required.";
        if (key.Length > MaxIdempotencyKeyLength || !key.All(c => char.IsAsciiLetterOrDigit(c) || c is '-' or '_'))
            return $"Idempotency-Key must be 1 to {MaxIdempotencyKeyLength} letters, digits, '-' or '_'.";
        return null;
    }
}
