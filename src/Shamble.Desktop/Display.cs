namespace Shamble.Desktop;

/// <summary>Whether there is a display to open the window on.</summary>
public static class Display
{
    /// <summary>What to run instead, said in one line.</summary>
    public const string HowToRun =
        "run it in a desktop session (X11 or Wayland with OpenGL 3.3), under a virtual screen with "
        + "'xvfb-run -a dotnet run -c Release --project src/Shamble.Desktop', or without a window with --headless.";

    /// <summary>
    /// On Linux and the BSDs a window needs an X11 or Wayland session; without one the reason and
    /// what to do instead, else null. Elsewhere there is always a desktop.
    /// </summary>
    public static string? Missing(Func<string, string?> environment)
    {
        if (!OperatingSystem.IsLinux() && !OperatingSystem.IsFreeBSD())
            return null;
        if (!string.IsNullOrEmpty(environment("DISPLAY")) || !string.IsNullOrEmpty(environment("WAYLAND_DISPLAY")))
            return null;
        return "there is no display to open the game's window on (neither DISPLAY nor WAYLAND_DISPLAY is set); " + HowToRun;
    }
}
