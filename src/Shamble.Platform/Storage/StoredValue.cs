using System.Globalization;
using System.Text;

namespace Shamble.Platform.Storage;

/// <summary>The kinds of value the settings store keeps; the numbers are what the settings file stores.</summary>
public enum SettingKind
{
    Int = 0,
    Float = 1,
    String = 2,
}

/// <summary>One stored value. Ints and floats are both exact in <see cref="Number"/>; strings are in <see cref="Text"/>.</summary>
public readonly record struct StoredValue(SettingKind Kind, double Number, string? Text)
{
    /// <summary>Longest value the store keeps, in bytes of UTF-8; longer ones are refused when set and skipped when read.</summary>
    public const int MaxBytes = 64 * 1024;

    public static StoredValue Of(int value) => new(SettingKind.Int, value, null);

    public static StoredValue Of(float value) => new(SettingKind.Float, value, null);

    public static StoredValue Of(string value) => new(SettingKind.String, 0, value);

    /// <summary>The value as the settings file keeps it.</summary>
    public string ToText() => Kind switch
    {
        SettingKind.Int => ((int)Number).ToString(CultureInfo.InvariantCulture),
        SettingKind.Float => ((float)Number).ToString("R", CultureInfo.InvariantCulture),
        _ => Text ?? "",
    };

    /// <summary>The value as an int, a float or a string.</summary>
    public object Boxed() => Kind switch
    {
        SettingKind.Int => (int)Number,
        SettingKind.Float => (float)Number,
        _ => Text ?? "",
    };

    public static bool IsTooLong(string text) =>
        text.Length > MaxBytes / 3 && Encoding.UTF8.GetByteCount(text) > MaxBytes;

    /// <summary>Reads a value back from its text; on failure <paramref name="problem"/> says what was wrong with it.</summary>
    public static bool TryParse(SettingKind kind, string text, out StoredValue value, out string? problem)
    {
        value = default;
        problem = null;
        switch (kind)
        {
            case SettingKind.Int when int.TryParse(text, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out int i):
                value = Of(i);
                return true;
            case SettingKind.Float when float.TryParse(text, NumberStyles.Float, CultureInfo.InvariantCulture, out float f) && float.IsFinite(f):
                value = Of(f);
                return true;
            case SettingKind.String:
                value = Of(text);
                return true;
            case SettingKind.Int:
                problem = $"is not a whole number ('{Shorten(text)}')";
                return false;
            case SettingKind.Float:
                problem = $"is not a finite number ('{Shorten(text)}')";
                return false;
            default:
                problem = $"has an unknown kind {(int)kind}";
                return false;
        }
    }

    private static string Shorten(string text) => text.Length <= 40 ? text : text[..40] + "…";
}
