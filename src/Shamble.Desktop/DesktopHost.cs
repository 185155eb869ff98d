using System.Diagnostics;
using Raylib_cs;
using Shamble.Desktop.Devices;
using Shamble.Desktop.Rendering;
using Shamble.Desktop.Ui;
using Shamble.Platform.Core;
using Shamble.Platform.Hosting;
using Shamble.Platform.Input;
using Shamble.Platform.Storage;

namespace Shamble.Desktop;

/// <summary>
/// The game in a window: the window back end of the one <see cref="FrameLoop"/>. Each frame the
/// devices are read, the world steps by the real frame time (or the fixed one while a run is recorded
/// or replayed), then the scene and the UI are drawn.
/// </summary>
public sealed class DesktopHost(World world, DesktopOptions options)
{
    public const int FrameRateCap = 60;

    /// <summary>No window could be opened: there is no display.</summary>
    public const int NoDisplayExitCode = 6;

    /// <summary>The screenshot asked for could not be saved.</summary>
    public const int ScreenshotFailedExitCode = 4;

    /// <summary>
    /// Frames a recorded or replayed run draws before its screenshot; the frames before them are
    /// stepped as fast as the game runs, undrawn (the game steps the same whether drawn or not).
    /// </summary>
    public const int FramesDrawnBeforeScreenshot = 60;

    private readonly World _world = world;
    private readonly DesktopOptions _options = options;

    /// <summary>Runs until the window closes, the frame limit is reached or the game quits; returns the exit code.</summary>
    public int Run(int scene, Action<FrameLoop> configure)
    {
        // A display that is named but cannot be reached makes the window library complain at
        // length; the one line below says it instead.
        Raylib.SetTraceLogLevel(TraceLogLevel.Error);
        Raylib.SetConfigFlags(ConfigFlags.ResizableWindow | ConfigFlags.Msaa4xHint);
        Raylib.InitWindow(_options.Width, _options.Height, "Shamble");
        if (!Raylib.IsWindowReady())
        {
            Console.Error.WriteLine("shamble: the game's window could not be opened (no display, or no OpenGL 3.3); " + Display.HowToRun);
            return NoDisplayExitCode;
        }
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        Raylib.SetExitKey(KeyboardKey.Null); // Esc pauses the game; closing the window quits
        // The host paces frames itself, polling the devices while it waits (see WaitForNextFrame).
        Raylib.SetTargetFPS(0);
        _world.App.LaunchExternalPrograms = true;
        try
        {
            using var window = new Window(_world, _options);
            var loop = new FrameLoop(_world, window);
            configure(loop);
            window.FirstDrawnFrame = FirstDrawnFrame(loop);
            window.DrawLoadingFrame();
            loop.Run(scene);
            return window.ScreenshotFailed ? ScreenshotFailedExitCode : 0;
        }
        finally
        {
            Raylib.CloseWindow();
        }
    }

    /// <summary>
    /// The first frame to draw: a screenshot of a run that steps a fixed frame time and knows its
    /// length needs only the last frames drawn; every other run draws them all.
    /// </summary>
    private long FirstDrawnFrame(FrameLoop loop)
    {
        long? end = loop.FrameLimit ?? loop.Playback?.FrameCount;
        if (_options.ScreenshotPath == null || loop.FixedDeltaTime == null || end == null)
            return 0;
        return Math.Max(0, end.Value - FramesDrawnBeforeScreenshot);
    }

    /// <summary>The window's clock, devices and drawing.</summary>
    private sealed class Window : IHostBackend, IDisposable
    {
        private readonly World _world;
        private readonly DesktopOptions _options;
        private readonly SceneRenderer _renderer;
        private readonly UiRenderer _ui;
        private readonly AudioBackend _audio;
        private readonly InputBackend _input = new();
        private readonly Stopwatch _clock = Stopwatch.StartNew();
        private TimeSpan _frameStart;
        private TimeSpan _lastStats;
        private long _lastStatsFrame;
        private bool _focused = true;
        private bool _fullscreen;
        private int _width;
        private int _height;

        public Window(World world, DesktopOptions options)
        {
            _world = world;
            _options = options;
            _renderer = new SceneRenderer(world.Log);
            world.Rendering.IsDrawn = true;
            _ui = new UiRenderer(world.Log);
            _audio = new AudioBackend(world);
            _frameStart = _lastStats = _clock.Elapsed;
            // The first frame reports the window's size (as a device event, so a recording has
            // it too) before the first scene is built.
        }

        public bool ScreenshotFailed { get; private set; }

        /// <summary>Frames before this one are stepped without drawing or waiting.</summary>
        public long FirstDrawnFrame { get; set; }

        private bool _undrawn;

        public bool CloseRequested => Raylib.WindowShouldClose();

        public float NextDeltaTime()
        {
            var now = _clock.Elapsed;
            float dt = (float)(now - _frameStart).TotalSeconds;
            _frameStart = now;
            return dt;
        }

        public void ReadDevices(World world, DeviceInput devices)
        {
            _input.Read(world, devices);
            if (world.Input.WasKeyPressed(Key.F11))
                world.Screen.Fullscreen = !world.Screen.Fullscreen;
            bool focused = Raylib.IsWindowFocused();
            if (focused != _focused)
            {
                _focused = focused;
                devices.Apply(InputEvent.FocusChange(focused));
            }
            int width = Raylib.GetScreenWidth(), height = Raylib.GetScreenHeight();
            if (width != _width || height != _height)
            {
                _width = width;
                _height = height;
                devices.Apply(InputEvent.ResizeTo(width, height));
            }
        }

        public void Present(World world, long frame, bool last)
        {
            _undrawn = frame < FirstDrawnFrame && !last;
            if (_undrawn)
            {
                // Still read the window's events, so closing it ends the run.
                Raylib.PollInputEvents();
                return;
            }
            // A replay sets the game's screen size; the window follows it.
            if (world.Screen.Width != Raylib.GetScreenWidth() || world.Screen.Height != Raylib.GetScreenHeight())
                Raylib.SetWindowSize(world.Screen.Width, world.Screen.Height);
            if (world.Screen.Fullscreen != _fullscreen)
            {
                _fullscreen = world.Screen.Fullscreen;
                Raylib.ToggleBorderlessWindowed();
            }
            _audio.Update();
            Raylib.BeginDrawing();
            _renderer.Draw(world);
            _ui.Draw(world);
            if (last && _options.ScreenshotPath != null && !SaveScreenshot(_options.ScreenshotPath))
                ScreenshotFailed = true;
            Raylib.EndDrawing();

            if (_options.DrawStats && (last || _clock.Elapsed - _lastStats >= TimeSpan.FromSeconds(1)))
            {
                double fps = (frame - _lastStatsFrame) / Math.Max(1e-6, (_clock.Elapsed - _lastStats).TotalSeconds);
                _lastStats = _clock.Elapsed;
                _lastStatsFrame = frame;
                Console.WriteLine($"frame {frame}: {_renderer.Stats}, {fps:F0} fps");
            }
        }

        /// <summary>
        /// Holds the frame rate at the cap, reading the devices about once a millisecond meanwhile so
        /// that presses shorter than a frame are not lost.
        /// </summary>
        public void WaitForNextFrame()
        {
            if (_undrawn)
                return;
            var due = _frameStart + TimeSpan.FromSeconds(1.0 / FrameRateCap);
            while (_clock.Elapsed < due)
            {
                _input.Poll();
                var left = due - _clock.Elapsed;
                if (left > TimeSpan.FromMilliseconds(1.5))
                    Thread.Sleep(1);
                else if (left > TimeSpan.Zero)
                    Thread.SpinWait(64);
            }
        }

        public void Dispose()
        {
            _audio.Dispose();
            _ui.Dispose();
            _renderer.Dispose();
        }

        /// <summary>One frame with a loading note, so the window shows something while the first scene is built.</summary>
        public void DrawLoadingFrame()
        {
            Raylib.BeginDrawing();
            Raylib.ClearBackground(new Raylib_cs.Color(20, 22, 28, 255));
            _ui.DrawCentredNote("Loading…");
            Raylib.EndDrawing();
        }

        private bool SaveScreenshot(string path)
        {
            Rlgl.DrawRenderBatchActive();
            var image = Raylib.LoadImageFromScreen();
            try
            {
                byte[]? encoded = EncodeImage(image, Path.GetExtension(path));
                if (encoded == null)
                {
                    _world.Log.Error($"The screenshot could not be written to '{path}': the image could not be encoded as '{Path.GetExtension(path)}' (use .png).");
                    return false;
                }
                OutputFile.WriteAllBytes(path, encoded);
                _world.Log.Info($"Screenshot saved to '{path}'.");
                return true;
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
            {
                _world.Log.Error($"The screenshot could not be written to '{path}': {e.Message}");
                return false;
            }
            finally
            {
                Raylib.UnloadImage(image);
            }
        }

        /// <summary>The image as a file of the kind its extension names (".png"), or null when raylib cannot make one.</summary>
        private static unsafe byte[]? EncodeImage(Image image, string extension)
        {
            if (extension.Length == 0)
                extension = ".png";
            int size = 0;
            byte* data;
            fixed (byte* type = System.Text.Encoding.ASCII.GetBytes(extension + "\0"))
                data = Raylib.ExportImageToMemory(image, (sbyte*)type, &size);
            if (data == null)
                return null;
            try
            {
                return size > 0 ? new ReadOnlySpan<byte>(data, size).ToArray() : null;
            }
            finally
            {
                Raylib.MemFree(data);
            }
        }
    }
}
