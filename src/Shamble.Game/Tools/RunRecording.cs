using System.Globalization;
using System.Reflection;
using System.Security.Cryptography;
using System.Text;
using Shamble.Platform.Input;
using Shamble.Platform.Storage;

namespace Shamble.Game.Tools;

/// <summary>What a recorded run started from: everything besides its input that decides how it goes.</summary>
public sealed record RunStart
{
    /// <summary>The build that made the recording; another build is refused (its rules may differ).</summary>
    public required string GameVersion { get; init; }

    public required ulong Seed { get; init; }

    /// <summary>The scene the run started in, or null for the game's first scene.</summary>
    public string? Scene { get; init; }

    public const string FullAutoplay = "on";
    public const string NaiveAutoplay = "naive";
    public const string LessonAutoplay = "lessons";

    /// <summary>The autoplay player's mode (<see cref="FullAutoplay"/>, <see cref="NaiveAutoplay"/> or <see cref="LessonAutoplay"/>), or null when a person played.</summary>
    public string? Autoplay { get; init; }

    /// <summary>The game's language ("Russian", "English").</summary>
    public string? Language { get; init; }

    /// <summary>The saved settings and progress at the start; a replay runs on a copy of them and writes nothing back.</summary>
    public IReadOnlyList<StoredSetting> Settings { get; init; } = [];
}

/// <summary>One device report and the frame (0 for the first) before which it was applied.</summary>
public readonly record struct RecordedInput(long Frame, InputEvent Event);

/// <summary>Why a run file cannot be played.</summary>
public sealed class RunFileException(string message) : Exception(message);

/// <summary>
/// A recorded run: how it started, every device event with its frame, and its length in frames.
/// The file is UTF-8 text, one record a line, fields separated by single spaces, numbers in the
/// invariant culture (floats as round-trip text), keys and strings percent-encoded:
/// <code>
/// shamble-run 1                 format and its version
/// game 1.0.0+abc123             the build that recorded it
/// seed 42
/// scene city                    or "-" for the game's first scene
/// autoplay -                    the autoplay mode, or "-"
/// language English              or "-"
/// setting i Level 3             stored values at the start: i int, f float, s string
/// input 0 Resize 1280 720 0 0   frame, kind, x, y, code, down (0/1)
/// frames 3600                   the run's length
/// sha256 9f86d08...             hash of every byte above this line
/// </code>
/// A file that is cut short, altered, of another format version or of another build is refused
/// as a whole before anything is played.
/// </summary>
public sealed class RunRecording
{
    public const string Magic = "shamble-run";
    public const int FormatVersion = 1;

    public RunRecording(RunStart start, IReadOnlyList<RecordedInput> inputs, long frames)
    {
        Start = start;
        Inputs = inputs;
        Frames = frames;
    }

    public RunStart Start { get; }

    /// <summary>In the order they were applied (frames never go down).</summary>
    public IReadOnlyList<RecordedInput> Inputs { get; }

    public long Frames { get; }

    /// <summary>This build's version, as written into recordings.</summary>
    public static string CurrentGameVersion { get; } =
        typeof(RunRecording).Assembly.GetCustomAttribute<AssemblyInformationalVersionAttribute>()?.InformationalVersion
        ?? typeof(RunRecording).Assembly.GetName().Version?.ToString() ?? "0";

    public string ToText()
    {
        var text = new StringBuilder();
        text.Append(Magic).Append(' ').Append(FormatVersion).Append('\n');
        Line(text, "game", Encode(Start.GameVersion));
        Line(text, "seed", Start.Seed.ToString(CultureInfo.InvariantCulture));
        Line(text, "scene", Optional(Start.Scene));
        Line(text, "autoplay", Optional(Start.Autoplay));
        Line(text, "language", Optional(Start.Language));
        foreach (var (key, value) in Start.Settings)
        {
            string? typed = value switch
            {
                int i => "i " + Encode(key) + " " + i.ToString(CultureInfo.InvariantCulture),
                float f => "f " + Encode(key) + " " + f.ToString("R", CultureInfo.InvariantCulture),
                string s => "s " + Encode(key) + " " + Encode(s),
                _ => null,
            };
            if (typed != null)
                Line(text, "setting", typed);
        }
        foreach (var (frame, e) in Inputs)
        {
            Line(text, "input", string.Join(' ',
                frame.ToString(CultureInfo.InvariantCulture),
                e.Kind.ToString(),
                e.X.ToString("R", CultureInfo.InvariantCulture),
                e.Y.ToString("R", CultureInfo.InvariantCulture),
                e.Code.ToString(CultureInfo.InvariantCulture),
                e.Down ? "1" : "0"));
        }
        Line(text, "frames", Frames.ToString(CultureInfo.InvariantCulture));
        Line(text, "sha256", Hash(text.ToString()));
        return text.ToString();
    }

    /// <summary>Reads a whole run file, or says why it cannot be played (<see cref="RunFileException"/>).</summary>
    public static RunRecording Load(string path)
    {
        string text;
        try
        {
            text = File.ReadAllText(path, Encoding.UTF8);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            throw new RunFileException($"the run file '{path}' cannot be read: {e.Message}");
        }
        return Parse(text);
    }

    public static RunRecording Parse(string text)
    {
        int hashAt = text.LastIndexOf("\nsha256 ", StringComparison.Ordinal);
        if (!text.StartsWith(Magic + " ", StringComparison.Ordinal) || hashAt < 0)
            throw new RunFileException("it is not a Shamble run file, or it is cut short.");
        string body = text[..(hashAt + 1)];
        string stored = text[(hashAt + 8)..].TrimEnd('\n');
        if (!string.Equals(stored, Hash(body), StringComparison.Ordinal))
            throw new RunFileException("the run file is damaged (its contents do not match its hash).");

        var lines = body.Split('\n', StringSplitOptions.RemoveEmptyEntries);
        var first = lines[0].Split(' ');
        if (first.Length != 2 || first[1] != FormatVersion.ToString(CultureInfo.InvariantCulture))
            throw new RunFileException($"the run file has format {(first.Length > 1 ? first[1] : "?")}; this build plays format {FormatVersion}.");

        string? version = null, scene = null, autoplay = null, language = null;
        ulong? seed = null;
        long? frames = null;
        var settings = new List<StoredSetting>();
        var inputs = new List<RecordedInput>();
        for (int n = 1; n < lines.Length; n++)
        {
            var f = lines[n].Split(' ');
            try
            {
                switch (f[0])
                {
                    case "game" when f.Length == 2: version = Decode(f[1]); break;
                    case "seed" when f.Length == 2: seed = ulong.Parse(f[1], NumberStyles.None, CultureInfo.InvariantCulture); break;
                    case "scene" when f.Length == 2: scene = OptionalBack(f[1]); break;
                    case "autoplay" when f.Length == 2: autoplay = OptionalBack(f[1]); break;
                    case "language" when f.Length == 2: language = OptionalBack(f[1]); break;
                    case "setting" when f.Length == 4: settings.Add(ParseSetting(f)); break;
                    case "input" when f.Length == 7: inputs.Add(ParseInput(f, inputs)); break;
                    case "frames" when f.Length == 2: frames = long.Parse(f[1], NumberStyles.None, CultureInfo.InvariantCulture); break;
                    default: throw new FormatException();
                }
            }
            catch (Exception e) when (e is FormatException or OverflowException or ArgumentException)
            {
                throw new RunFileException($"line {n + 1} of the run file cannot be read: '{Shorten(lines[n])}'.");
            }
        }
        if (version == null || seed == null || frames == null)
            throw new RunFileException("the run file lacks its game version, seed or length.");
        if (!string.Equals(version, CurrentGameVersion, StringComparison.Ordinal))
            throw new RunFileException($"the run was recorded by version {version} of the game; this is version {CurrentGameVersion}, whose rules may differ.");
        if (autoplay is not (null or RunStart.FullAutoplay or RunStart.NaiveAutoplay or RunStart.LessonAutoplay))
            throw new RunFileException($"the run file names an autoplay player this build does not have: '{Shorten(autoplay)}'.");
        if (inputs.Count > 0 && inputs[^1].Frame >= frames)
            throw new RunFileException("the run file has input after its last frame.");
        var start = new RunStart { GameVersion = version, Seed = seed.Value, Scene = scene, Autoplay = autoplay, Language = language, Settings = settings };
        return new RunRecording(start, inputs, frames.Value);
    }

    private static StoredSetting ParseSetting(string[] f)
    {
        string key = Decode(f[2]);
        object value = f[1] switch
        {
            "i" => int.Parse(f[3], NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture),
            "f" => float.Parse(f[3], NumberStyles.Float, CultureInfo.InvariantCulture),
            "s" => Decode(f[3]),
            _ => throw new FormatException(),
        };
        return new StoredSetting(key, value);
    }

    private static RecordedInput ParseInput(string[] f, List<RecordedInput> before)
    {
        long frame = long.Parse(f[1], NumberStyles.None, CultureInfo.InvariantCulture);
        if (before.Count > 0 && frame < before[^1].Frame)
            throw new FormatException();
        if (!Enum.TryParse<InputEventKind>(f[2], ignoreCase: false, out var kind) || !Enum.IsDefined(kind))
            throw new FormatException();
        float x = float.Parse(f[3], NumberStyles.Float, CultureInfo.InvariantCulture);
        float y = float.Parse(f[4], NumberStyles.Float, CultureInfo.InvariantCulture);
        int code = int.Parse(f[5], NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture);
        bool down = f[6] switch { "1" => true, "0" => false, _ => throw new FormatException() };
        return new RecordedInput(frame, new InputEvent(kind, x, y, code, down));
    }

    private static void Line(StringBuilder text, string name, string value) => text.Append(name).Append(' ').Append(value).Append('\n');

    private static string Optional(string? value) => value == null ? "-" : Encode(value);

    private static string? OptionalBack(string field) => field == "-" ? null : Decode(field);

    private static string Encode(string value) => value.Length == 0 ? "%" : Uri.EscapeDataString(value);

    private static string Decode(string field) => field == "%" ? "" : Uri.UnescapeDataString(field);

    private static string Hash(string body) => Convert.ToHexStringLower(SHA256.HashData(Encoding.UTF8.GetBytes(body)));

    private static string Shorten(string line) => line.Length <= 60 ? line : line[..60] + "…";
}
