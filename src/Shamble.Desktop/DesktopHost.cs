using System.Diagnostics;
using Raylib_cs;
using Shamble.Desktop.Devices;
using Shamble.Desktop.Rendering;
using Shamble.Desktop.Ui;
using Shamble.Platform.Core;
using Shamble.Platform.Input;
using Shamble.Platform.Storage;

namespace Shamble.Desktop;

/// <summary>
/// The game in a window: each frame the devices are read into the input state, the world steps
/// by the real frame time, then the scene and the UI are drawn. Differs from the headless loop only
/// in the window, the drawing, the devices and the clock.
/// </summary>
public sealed class DesktopHost(World world, DesktopOptions options)
{
    public const int FrameRateCap = 60;

    /// <summary>The screenshot asked for could not be saved.</summary>
    public const int ScreenshotFailedExitCode = 4;

    private readonly World _world = world;
    private readonly DesktopOptions _options = options;
    private bool _focused = true;

    /// <summary>Runs until the window closes, the frame limit is reached or the game quits; returns the exit code.</summary>
    public int Run(int scene)
    {
        int exitCode = 0;
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        Raylib.SetConfigFlags(ConfigFlags.ResizableWindow | ConfigFlags.Msaa4xHint);
        Raylib.InitWindow(_options.Width, _options.Height, "Shamble");
        Raylib.SetExitKey(KeyboardKey.Null); // Esc pauses the game; closing the window quits
        // The host paces frames itself, polling the devices while it waits (see WaitForNextFrame).
        Raylib.SetTargetFPS(0);
        _world.App.LaunchExternalPrograms = true;
        try
        {
            using var renderer = new SceneRenderer(_world.Log);
            using var ui = new UiRenderer(_world.Log);
            using var audio = new AudioBackend(_world.Log);
            var input = new InputBackend();
            _world.Screen.SetSize(Raylib.GetScreenWidth(), Raylib.GetScreenHeight());

            DrawLoadingFrame(ui);
            _world.Scenes.LoadScene(scene);

            long frame = 0;
            var statsEvery = TimeSpan.FromSeconds(1);
            var clock = Stopwatch.StartNew();
            var lastStats = clock.Elapsed;
            long lastStatsFrame = 0;
            var frameStart = clock.Elapsed;
            while (!Raylib.WindowShouldClose())
            {
                var now = clock.Elapsed;
                float dt = (float)(now - frameStart).TotalSeconds;
                frameStart = now;

                input.Read(_world);
                HandleWindow();
                _world.Step(dt);
                audio.Update(_world);

                Raylib.BeginDrawing();
                renderer.Draw(_world);
                ui.Draw(_world);
                frame++;
                bool last = _options.Game.Frames is int limit && frame >= limit || _world.App.QuitRequested;
                if (last && _options.ScreenshotPath != null && !SaveScreenshot(_options.ScreenshotPath))
                    exitCode = ScreenshotFailedExitCode;
                Raylib.EndDrawing();

                if (_options.DrawStats && (last || clock.Elapsed - lastStats >= statsEvery))
                {
                    double fps = (frame - lastStatsFrame) / Math.Max(1e-6, (clock.Elapsed - lastStats).TotalSeconds);
                    lastStats = clock.Elapsed;
                    lastStatsFrame = frame;
                    Console.WriteLine($"frame {frame}: {renderer.Stats}, {fps:F0} fps");
                }
                if (last)
                    break;
                WaitForNextFrame(clock, frameStart, input);
            }
        }
        finally
        {
            Raylib.CloseWindow();
        }
        return exitCode;
    }

    /// <summary>
    /// Holds the frame rate at the cap, reading the devices about once a millisecond meanwhile so
    /// that presses shorter than a frame are not lost.
    /// </summary>
    private static void WaitForNextFrame(Stopwatch clock, TimeSpan frameStart, InputBackend input)
    {
        var due = frameStart + TimeSpan.FromSeconds(1.0 / FrameRateCap);
        while (clock.Elapsed < due)
        {
            input.Poll();
            var left = due - clock.Elapsed;
            if (left > TimeSpan.FromMilliseconds(1.5))
                Thread.Sleep(1);
            else if (left > TimeSpan.Zero)
                Thread.SpinWait(64);
        }
    }

    private void HandleWindow()
    {
        if (_world.Input.WasKeyPressed(Key.F11))
            Raylib.ToggleBorderlessWindowed();
        bool focused = Raylib.IsWindowFocused();
        if (focused != _focused)
        {
            _focused = focused;
            _world.App.SetFocus(focused);
        }
        _world.Screen.SetSize(Raylib.GetScreenWidth(), Raylib.GetScreenHeight());
    }

    /// <summary>One frame with a loading note, so the window shows something while the first scene is built.</summary>
    private static void DrawLoadingFrame(UiRenderer ui)
    {
        Raylib.BeginDrawing();
        Raylib.ClearBackground(new Raylib_cs.Color(20, 22, 28, 255));
        ui.DrawCentredNote("Loading…");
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
    private static unsafe byte[]? EncodeImage(Raylib_cs.Image image, string extension)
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
