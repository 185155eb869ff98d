/*
 * Records a run under a simulated window, plays the file back headless and compares the results.
 * Play is the shared path for both: it resets the session, builds the world, attaches a ReplayRun
 * and drives the frames through either a FrameLoop with a back end or a HeadlessHost.
 * RandomDevices supplies the uneven clock and the input from a seeded generator. Checksums are
 * picked out of the run's text output, and the report comes from the game's statistics.
 */
using System.Numerics;
using Shamble.Game.Scenes;
using Shamble.Game.Session;
using Shamble.Game.Tests.Session;
using Shamble.Game.Tools;
using Shamble.Platform.Core;
using Shamble.Platform.Hosting;
using Shamble.Platform.Input;
using Shamble.Platform.Storage;

namespace Shamble.Game.Tests.Tools;

/// <summary>
/// A run recorded with a window's habits (an uneven clock, a resize, a person's hands on the mouse,
/// keys and a gamepad) and played back headless must end in the same world, frame for frame.
/// </summary>
[Collection("Game")]
public sealed class ReplayTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance for each test case, so each gets its own folder, and Dispose
    /// removes it.
    /// </summary>
    private readonly string _folder = Directory.CreateTempSubdirectory("shamble-replay-tests-").FullName;

    public void Dispose() => Directory.Delete(_folder, recursive: true);

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_recorded_minute_of_random_input_replays_headless_to_the_same_statistics_and_checksums(bool autoplay)
    {
        string path = Path.Combine(_folder, "run.shamble-run");
        var options = new GameOptions { Seed = 7, SceneName = "city", Frames = 3600 };

        var original = Play(options, autoplay, new RandomDevices(seed: 99), replay: null, recordPath: path);
        // Autoplay is passed as false even when the recording used it, so the replay must take
        // that from the file.
        var replayed = Play(options, autoplay: false, backend: null, RunRecording.Load(path), recordPath: null);

        // Without recorded input the two runs could agree while proving nothing about replay.
        Assert.NotEmpty(RunRecording.Load(path).Inputs);
        // Random presses may find the pause, the menu and its quit button: the run can end early, the replay with it.
        long frames = original.Report.frames;
        Assert.True(frames >= 1800, $"the run ended after {frames} frames");
        // Division rounded up: 3600 frames give 6 checksums, 1801 give 4, three full stretches and
        // the end.
        Assert.Equal((int)((frames + 599) / 600), original.Checksums.Count);   // one every 600 frames and the last
        Assert.Equal(original.Checksums, replayed.Checksums);
        Assert.Equal(original.Report, replayed.Report);
    }

    [Fact]
    public void A_replay_uses_the_recorded_progress_and_leaves_its_own_store_alone()
    {
        string path = Path.Combine(_folder, "run.shamble-run");
        var options = new GameOptions { Seed = 3, SceneName = "city", Frames = 120 };
        var store = new MemorySettingsStore();
        store.SetInt("LevelNumber", 2);
        // Cyrillic letters, a space and a percent sign test that the file's text form carries a
        // value unharmed.
        store.SetString("Name", "Зомби 100%");
        // Only the file matters here, so the outcome is dropped.
        Play(options, autoplay: false, new RandomDevices(seed: 1), replay: null, recordPath: path, settings: store);

        var recording = RunRecording.Load(path);

        Assert.Contains(new StoredSetting("LevelNumber", 2), recording.Start.Settings);
        Assert.Contains(new StoredSetting("Name", "Зомби 100%"), recording.Start.Settings);
    }

    private sealed record Outcome(RunReport Report, List<string> Checksums);

    /// <summary>Runs the city through the same frame loop the desktop host runs, with or without a window-like back end.</summary>
    private Outcome Play(GameOptions options, bool autoplay, IHostBackend? backend, RunRecording? replay, string? recordPath, ISettingsStore? settings = null)
    {
        // One test may call this twice, and the second run must not inherit the first one's static
        // session.
        GameSession.Reset();
        var play = new PlayOptions { Autoplay = autoplay, StatsPath = Path.Combine(_folder, "stats.json") };
        // Must come before the world is built, since the world takes its seed from these options.
        if (replay != null)
        {
            options = ReplayRun.OptionsOf(replay, options);
            play = ReplayRun.PlayOf(replay, play);
        }
        var world = new World(new WorldOptions { Seed = options.Seed, RethrowExceptions = true });
        // A recording's settings come first, then the caller's store, then an empty one.
        world.Settings = replay != null ? MemorySettingsStore.From(replay.Start.Settings) : settings ?? new MemorySettingsStore();
        var game = GameSetup.Register(world, play);
        var output = new StringWriter();
        var run = new ReplayRun(world, options, play, replay, recordPath, output);

        if (backend == null)
        {
            new HeadlessHost(world).Run(CityScene.BuildIndex, run.Configure);
        }
        else
        {
            var loop = new FrameLoop(world, backend);
            // The loop is configured before it runs; the headless host is given the same method to
            // call.
            run.Configure(loop);
            loop.Run(CityScene.BuildIndex);
        }
        // Called before the output is read, so that whatever it writes is included below.
        Assert.True(run.Finish());

        // The output may hold other lines too, so only those with the checksum prefix are kept, in
        // order.
        var checksums = output.ToString().Split('\n', StringSplitOptions.RemoveEmptyEntries).Where(l => l.StartsWith("checksum ")).ToList();
        return new Outcome(game.Statistics!.Report(), checksums);
    }

    /// <summary>
    /// A window as the frame loop sees it, with a restless player: the clock never ticks evenly,
    /// the window is resized, loses focus, the mouse drags and clicks, keys go down and up and a
    /// gamepad comes and goes mid-press.
    /// </summary>
    private sealed class RandomDevices(int seed) : IHostBackend
    {
        private static readonly Key[] Keys = [Key.W, Key.A, Key.S, Key.D, Key.Up, Key.Left, Key.Escape, Key.Space, Key.Digit1];
        /// <summary>
        /// The clock and the devices draw from this one generator, so an added or reordered draw
        /// changes the whole run that a seed gives.
        /// </summary>
        private readonly Random _random = new(seed);
        private readonly HashSet<Key> _down = [];
        private Vector2 _screen = new(1280, 720);
        private Vector2 _pointer = new(640, 360);
        private bool _held;
        private bool _pad;
        private long _frame;

        /// <summary>
        /// The window never asks to close, so a run ends at its frame limit or when the game quits.
        /// </summary>
        public bool CloseRequested => false;

        /// <summary>
        /// Between 0.008 and 0.038 s a frame, roughly 125 down to 26 frames a second.
        /// </summary>
        public float NextDeltaTime() => 0.008f + (float)_random.NextDouble() * 0.03f;

        public void ReadDevices(World world, DeviceInput devices)
        {
            // The first frame reports the window's size before any other input.
            if (_frame++ == 0)
                devices.Apply(InputEvent.ResizeTo((int)_screen.X, (int)_screen.Y));
            // One roll from 0 to 99 picks at most one kind of action. Rolls from 60 up do nothing,
            // and neither do 48 to 57 while no gamepad is plugged in.
            int roll = _random.Next(100);
            if (roll < 30)
            {
                // Moves up to 40 pixels either way on each axis and stays within the current
                // window.
                _pointer = Vector2.Clamp(_pointer + new Vector2(_random.Next(-40, 41), _random.Next(-40, 41)), Vector2.Zero, _screen);
                devices.Apply(InputEvent.PointerAt(_pointer, _held));
            }
            else if (roll < 34)
            {
                _held = !_held;
                devices.Apply(InputEvent.PointerAt(_pointer, _held));
                // Letting go also counts as a tap at the same spot.
                if (!_held)
                    devices.Apply(InputEvent.TapAt(_pointer));
            }
            else if (roll < 44)
            {
                var key = Keys[_random.Next(Keys.Length)];
                // Toggles the key. If it was up, Add succeeds and the result is true; if it was
                // down, Add fails, Remove takes it out and the result is false.
                bool down = _down.Add(key) || !_down.Remove(key);
                devices.Apply(InputEvent.KeyChange(key, down));
            }
            else if (roll < 46)
            {
                devices.Apply(InputEvent.ScrollBy(_random.Next(-2, 3)));
            }
            else if (roll < 48)
            {
                _pad = !_pad;
                devices.Apply(InputEvent.PadPlugged(_pad));
            }
            else if (roll < 58 && _pad)
            {
                // Each axis falls between -1 and 1.
                devices.Apply(InputEvent.PadStickAt(new Vector2((float)_random.NextDouble() * 2 - 1, (float)_random.NextDouble() * 2 - 1)));
                devices.Apply(InputEvent.PadButtonChange((PadButton)_random.Next(4), _random.Next(2) == 0));
            }
            else if (roll == 58)
            {
                _screen = _random.Next(2) == 0 ? new Vector2(800, 600) : new Vector2(720, 1280);
                devices.Apply(InputEvent.ResizeTo((int)_screen.X, (int)_screen.Y));
            }
            else if (roll == 59)
            {
                devices.Apply(InputEvent.FocusChange(_random.Next(2) == 0));
            }
        }

        /// <summary>
        /// Nothing is drawn, and the method below does not wait, so the run goes as fast as the
        /// machine allows.
        /// </summary>
        public void Present(World world, long frame, bool last)
        {
        }

        public void WaitForNextFrame()
        {
        }
    }
}
