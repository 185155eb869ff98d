/*
 * Tests the text form of a recorded run: that it reads back as written, and that spoiled files are
 * refused with a telling message. Sample builds a small recording full of awkward values, which
 * the tests turn into text, alter and parse again. A trailing SHA-256 line protects the contents,
 * so Rehash renews it whenever a test wants to reach the checks behind it.
 */
using System.Numerics;
using Shamble.Game.Tools;
using Shamble.Platform.Input;
using Shamble.Platform.Storage;

namespace Shamble.Game.Tests.Tools;

public sealed class RunRecordingTests
{
    /// <summary>
    /// The values are chosen to break careless formatting: the largest 64-bit unsigned seed, floats
    /// that need all their digits, and strings with spaces, a percent sign and a line break. The
    /// last input falls on frame 42, so 43 frames is the smallest count that holds it. Without a
    /// version the current one is used, which Parse accepts.
    /// </summary>
    private static RunRecording Sample(string? version = null) => new(
        new RunStart
        {
            GameVersion = version ?? RunRecording.CurrentGameVersion,
            Seed = 18446744073709551615UL,
            Scene = "city",
            Autoplay = null,
            Language = "Russian",
            Settings = [new("LevelNumber", 4), new("Volume", 0.35f), new("Имя игрока", "a b%c\n"), new("Empty", "")],
        },
        [
            new(0, InputEvent.ResizeTo(1280, 720)),
            new(0, InputEvent.PointerAt(new Vector2(0.1f, 719.99994f), held: true)),
            new(17, InputEvent.KeyChange(Key.W, down: true)),
            new(17, InputEvent.PadStickAt(new Vector2(-1f, 0.333333343f))),
            new(42, InputEvent.Typed('ж')),
        ],
        frames: 43);

    [Fact]
    public void A_recording_reads_back_exactly_as_it_was_written()
    {
        var written = Sample();

        var read = RunRecording.Parse(written.ToText());

        Assert.Equal(written.Start.Seed, read.Start.Seed);
        Assert.Equal(written.Start.Scene, read.Start.Scene);
        Assert.Null(read.Start.Autoplay);
        Assert.Equal(written.Start.Language, read.Start.Language);
        // Settings and inputs are compared item by item, in order.
        Assert.Equal(written.Start.Settings, read.Start.Settings);
        Assert.Equal(written.Inputs, read.Inputs);
        Assert.Equal(43, read.Frames);
    }

    /// <summary>
    /// Each row holds a label, a way to spoil the text and a part of the expected message. Rows
    /// without Rehash must fail on the file's shape or its hash; rows with it carry a valid hash
    /// and must fail on their contents. The replaced strings have to match what ToText writes for
    /// Sample: a replacement that finds nothing leaves the file valid, and the test fails.
    /// </summary>
    public static TheoryData<string, Func<string, string>, string> Refused => new()
    {
        { "empty", _ => "", "not a Shamble run file" },
        { "something else", _ => "PNG\n\x1a\nsha256 00\n", "not a Shamble run file" },
        { "cut short", t => t[..(t.Length / 2)], "not a Shamble run file" },
        { "one input changed", t => t.Replace("input 17 Key", "input 18 Key"), "damaged" },
        { "hash missing its last digit", t => t.TrimEnd('\n')[..^1] + "\n", "damaged" },
        { "a newer format", t => Rehash(t.Replace("shamble-run 1\n", "shamble-run 2\n")), "format 2" },
        { "a line it does not know", t => Rehash(t.Replace("frames 43\n", "cheat on\nframes 43\n")), "line" },
        { "input after the end", t => Rehash(t.Replace("frames 43\n", "frames 42\n")), "after its last frame" },
        { "an unknown input kind", t => Rehash(t.Replace("Typed", "x").Replace(" Char ", " Teleport ")), "line" },
        { "frames going back", t => Rehash(t.Replace("input 42 Char", "input 3 Char")), "line" },
        { "an autoplay player it lacks", t => Rehash(t.Replace("autoplay -\n", "autoplay turbo\n")), "autoplay player" },
    };

    [Theory]
    [MemberData(nameof(Refused))]
    public void A_damaged_or_foreign_run_file_is_refused_whole_with_a_reason(string what, Func<string, string> spoil, string reason)
    {
        var e = Assert.Throws<RunFileException>(() => RunRecording.Parse(spoil(Sample().ToText())));

        // The label serves only to name the row when the check fails.
        Assert.True(e.Message.Contains(reason, StringComparison.OrdinalIgnoreCase), $"{what}: {e.Message}");
    }

    [Fact]
    public void A_run_recorded_by_another_build_is_refused_naming_both_versions()
    {
        // The file is otherwise whole and its hash is right, so the version alone causes the
        // refusal.
        var e = Assert.Throws<RunFileException>(() => RunRecording.Parse(Sample(version: "0.9.0+feedbeef").ToText()));

        Assert.Contains("0.9.0+feedbeef", e.Message);
        Assert.Contains(RunRecording.CurrentGameVersion, e.Message);
    }

    [Fact]
    public void A_missing_file_is_refused_as_unreadable()
    {
        // A fresh GUID in the name makes sure that no such file exists. Load must turn the file
        // error into a RunFileException.
        var e = Assert.Throws<RunFileException>(() => RunRecording.Load(Path.Combine(Path.GetTempPath(), $"no-such-{Guid.NewGuid():N}")));

        Assert.Contains("cannot be read", e.Message);
    }

    /// <summary>Puts a correct hash on altered contents, as a careful forger (or another build) would.</summary>
    private static string Rehash(string text)
    {
        // The added 1 keeps the line break before the hash line, which belongs to the hashed
        // contents.
        string body = text[..(text.LastIndexOf("\nsha256 ", StringComparison.Ordinal) + 1)];
        string hash = Convert.ToHexStringLower(System.Security.Cryptography.SHA256.HashData(System.Text.Encoding.UTF8.GetBytes(body)));
        return body + "sha256 " + hash + "\n";
    }
}
