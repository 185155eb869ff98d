using System.Runtime.InteropServices;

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
    /// what to do instead, else null. Elsewhere there is always a desktop. <paramref name="canOpen"/>
    /// tells whether an X display answers (by default the X server is asked).
    /// </summary>
    public static string? Missing(Func<string, string?> environment, Func<string, bool>? canOpen = null)
    {
        if (!OperatingSystem.IsLinux() && !OperatingSystem.IsFreeBSD())
            return null;
        string? display = environment("DISPLAY");
        if (!string.IsNullOrEmpty(environment("WAYLAND_DISPLAY")))
            return null;
        if (string.IsNullOrEmpty(display))
            return "there is no display to open the game's window on (neither DISPLAY nor WAYLAND_DISPLAY is set); " + HowToRun;
        if (!(canOpen ?? X11.CanOpen)(display))
            return $"the display '{display}' cannot be reached; " + HowToRun;
        return null;
    }

    /// <summary>
    /// Asks the X server itself: the window library crashes instead of failing when DISPLAY names
    /// a server that is not there. Without the X library (a Wayland-only system) the answer is yes.
    /// </summary>
    private static class X11
    {
        public static bool CanOpen(string display)
        {
            try
            {
                var connection = XOpenDisplay(display);
                if (connection == IntPtr.Zero)
                    return false;
                XCloseDisplay(connection);
                return true;
            }
            catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
            {
                return true;
            }
        }

        [DllImport("libX11.so.6")]
        private static extern IntPtr XOpenDisplay([MarshalAs(UnmanagedType.LPUTF8Str)] string name);

        [DllImport("libX11.so.6")]
        private static extern int XCloseDisplay(IntPtr display);
    }
}
