using Shamble.Platform.Core;
using Shamble.Platform.Hosting;
using Shamble.Platform.Storage;

namespace Shamble.Game.Tools;

/// <summary>
/// Records a run or plays one back around a host's frame loop, and prints the world's checksum
/// every <see cref="ChecksumEvery"/> frames and at the end, so a replay can be held against its
/// original line by line.
/// </summary>
public sealed class ReplayRun
{
    public const int ChecksumEvery = 600;

    private readonly World _world;
    private readonly GameOptions _options;
    private readonly PlayOptions _play;
    private readonly RunRecording? _replay;
    private readonly string? _recordPath;
    private readonly TextWriter _out;
    private RunRecorder? _recorder;
    private FrameLoop? _loop;

    public ReplayRun(World world, GameOptions options, PlayOptions play, RunRecording? replay, string? recordPath, TextWriter output)
    {
        _world = world;
        _options = options;
        _play = play;
        _replay = replay;
        _recordPath = recordPath;
        _out = output;
    }

    private bool Active => _replay != null || _recordPath != null;

    /// <summary>The host's options a recorded run starts with: its seed, scene and language, and no length of its own; the rest as asked.</summary>
    public static GameOptions OptionsOf(RunRecording replay, GameOptions asked) => asked with
    {
        Seed = replay.Start.Seed,
        SceneName = replay.Start.Scene,
        Language = replay.Start.Language,
        Frames = null,
    };

    /// <summary>The game's options a recorded run starts with: its autoplay; the rest (the statistics) as asked.</summary>
    public static PlayOptions PlayOf(RunRecording replay, PlayOptions asked) => asked with
    {
        Autoplay = replay.Start.Autoplay != null,
        NaiveAutoplay = replay.Start.Autoplay == RunStart.NaiveAutoplay,
        LessonAutoplay = replay.Start.Autoplay == RunStart.LessonAutoplay,
    };

    /// <summary>Sets the loop up before it runs: its frame limit, the playback or the recorder, the fixed frame time and the checksums.</summary>
    public void Configure(FrameLoop loop)
    {
        _loop = loop;
        loop.FrameLimit = _options.Frames;
        if (!Active)
            return;
        // A window steps by its clock; a recorded or replayed run steps like the headless host.
        loop.FixedDeltaTime = HeadlessHost.DefaultDeltaTime;
        if (_replay != null)
            loop.Playback = new RunPlayback(_replay);
        else
            _recorder = new RunRecorder(loop, StartOf(_world, _options, _play));
        loop.FrameEnded += frame =>
        {
            if (frame % ChecksumEvery == 0)
                PrintChecksum(frame);
        };
    }

    /// <summary>After the run: prints the last checksum and writes the recording. False if it could not be written.</summary>
    public bool Finish()
    {
        if (!Active || _loop == null)
            return true;
        if (_loop.Frame % ChecksumEvery != 0)
            PrintChecksum(_loop.Frame);
        if (_recorder == null || _recordPath == null)
            return true;
        try
        {
            OutputFile.WriteAllText(_recordPath, _recorder.Recording().ToText());
            _world.Log.Info($"The run was recorded to '{_recordPath}' ({_loop.Frame} frames).");
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            _world.Log.Error($"The run could not be recorded to '{_recordPath}': {e.Message}");
            return false;
        }
    }

    private void PrintChecksum(long frame) => _out.WriteLine($"checksum {frame}: {WorldChecksum.Format(WorldChecksum.Of(_world))}");

    private static RunStart StartOf(World world, GameOptions options, PlayOptions play) => new()
    {
        GameVersion = RunRecording.CurrentGameVersion,
        Seed = options.Seed,
        Scene = options.SceneName,
        Autoplay = !play.Autoplay ? null : play.NaiveAutoplay ? RunStart.NaiveAutoplay : play.LessonAutoplay ? RunStart.LessonAutoplay : RunStart.FullAutoplay,
        Language = world.App.SystemLanguage,
        Settings = world.Settings is ISettingsSnapshot snapshot ? snapshot.Entries() : [],
    };
}
