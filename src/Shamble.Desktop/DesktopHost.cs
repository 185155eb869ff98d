using Raylib_cs;
using Shamble.Desktop.Devices;
using Shamble.Desktop.Rendering;
using Shamble.Desktop.Ui;
using Shamble.Platform.Core;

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
        Raylib.SetTargetFPS(FrameRateCap);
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
            var lastStats = DateTime.UtcNow;
            while (!Raylib.WindowShouldClose())
            {
                HandleWindow();
                input.Read(_world);
                _world.Step(Raylib.GetFrameTime());
                audio.Update(_world);

                Raylib.BeginDrawing();
                renderer.Draw(_world);
                ui.Draw(_world);
                frame++;
                bool last = _options.Game.Frames is int limit && frame >= limit || _world.App.QuitRequested;
                if (last && _options.ScreenshotPath != null && !SaveScreenshot(_options.ScreenshotPath))
                    exitCode = ScreenshotFailedExitCode;
                Raylib.EndDrawing();

                if (_options.DrawStats && (last || DateTime.UtcNow - lastStats >= statsEvery))
                {
                    lastStats = DateTime.UtcNow;
                    Console.WriteLine($"frame {frame}: {renderer.Stats}, {Raylib.GetFPS()} fps");
                }
                if (last)
                    break;
            }
        }
        finally
        {
            Raylib.CloseWindow();
        }
        return exitCode;
    }

    private void HandleWindow()
    {
        if (Raylib.IsKeyPressed(KeyboardKey.F11))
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
            var folder = Path.GetDirectoryName(Path.GetFullPath(path));
            if (folder != null)
                Directory.CreateDirectory(folder);
            if (Raylib.ExportImage(image, path))
            {
                _world.Log.Info($"Screenshot saved to '{path}'.");
                return true;
            }
            _world.Log.Error($"The screenshot could not be written to '{path}'.");
            return false;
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
}
