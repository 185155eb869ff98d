using System.Diagnostics;
using Shamble.Platform.Core;
using Shamble.Platform.Diagnostics;

namespace Shamble.Platform.Application;

/// <summary>
/// What the game asks of the application: the system language, opening web addresses, quitting,
/// focus, the log stream, haptics and the build settings.
/// </summary>
public sealed class AppServices
{
    private readonly List<string> _openedUrls = [];

    public AppServices(World world)
    {
        World = world;
        Haptics = new Haptics(() => world.Clock.UnscaledTime);
        DetectedLanguage = SystemLanguages.Detect(Environment.GetEnvironmentVariable);
    }

    public World World { get; }

    public Haptics Haptics { get; }

    /// <summary>The game's identifiers at outside services; replace before start-up to use others.</summary>
    public BuildSettings Build { get; set; } = BuildSettings.Default;

    /// <summary>The language the system reports, as an English name ("Russian", "English", ...).</summary>
    public string DetectedLanguage { get; set; }

    /// <summary>Set to use a language other than the system's (a command-line option).</summary>
    public string? LanguageOverride { get; set; }

    /// <summary>
    /// The game's text for a key of its localised table, or null when it has none; the platform's
    /// own screens (leaderboard, adverts) look their texts up here. Set by the game.
    /// </summary>
    public Func<string, string?>? Texts { get; set; }

    /// <summary>The game's text for <paramref name="key"/>, else <paramref name="fallback"/>.</summary>
    public string Text(string key, string fallback) => Texts?.Invoke(key) ?? fallback;

    /// <summary>The language the game should speak: the override when set, else the system's.</summary>
    public string SystemLanguage
    {
        get => string.IsNullOrWhiteSpace(LanguageOverride) ? DetectedLanguage : LanguageOverride;
        set => LanguageOverride = value;
    }

    /// <summary>
    /// When false (headless hosts, tests) accepted addresses are only logged and recorded; the
    /// desktop host turns it on to hand them to the system's browser.
    /// </summary>
    public bool LaunchExternalPrograms { get; set; }

    /// <summary>Starts a program for an accepted address; replaceable for tests. Returns false when it could not start.</summary>
    public Func<ProcessStartInfo, bool> StartProcess { get; set; } = DefaultStartProcess;

    /// <summary>Every address that passed the checks, in order.</summary>
    public IReadOnlyList<string> OpenedUrls => _openedUrls;

    public bool QuitRequested { get; private set; }

    public event Action? QuitRequestedEvent;

    public bool HasFocus { get; private set; } = true;

    /// <summary>Every message of the log stream, as it is written.</summary>
    public event Action<LogEntry>? LogMessageReceived
    {
        add => World.Log.MessageLogged += value;
        remove => World.Log.MessageLogged -= value;
    }

    /// <summary>Opens an http or https address in the system's browser; anything else is refused with a log line.</summary>
    public void OpenUrl(string url) => TryOpenUrl(url);

    /// <summary><see cref="OpenUrl"/>, telling whether the address was accepted and handed on.</summary>
    public bool TryOpenUrl(string? url)
    {
        if (!TryParseWebAddress(url, out var uri, out string reason))
        {
            World.Log.Warning($"Not opening the address \"{Printable(url)}\": {reason}");
            return false;
        }
        string address = uri.AbsoluteUri;
        _openedUrls.Add(address);
        if (!LaunchExternalPrograms)
        {
            World.Log.Info($"Would open {address} (external programs are off in this host).");
            return true;
        }
        var start = BrowserLaunch(address);
        bool started;
        try
        {
            started = StartProcess(start);
        }
        catch (Exception e) when (e is System.ComponentModel.Win32Exception or InvalidOperationException or PlatformNotSupportedException)
        {
            World.Log.Warning($"Could not open {address}: {e.Message}");
            return false;
        }
        if (!started)
            World.Log.Warning($"Could not open {address}: {start.FileName} did not start.");
        else
            World.Log.Info($"Opened {address}.");
        return started;
    }

    /// <summary>Asks the host to close the game at the end of this frame.</summary>
    public void Quit()
    {
        if (QuitRequested)
            return;
        QuitRequested = true;
        World.Log.Info("Quit requested.");
        QuitRequestedEvent?.Invoke();
    }

    /// <summary>Called by the host when the window gains or loses focus; behaviours hear of it.</summary>
    public void SetFocus(bool hasFocus)
    {
        if (HasFocus == hasFocus)
            return;
        HasFocus = hasFocus;
        if (!hasFocus)
            World.Input.ReleaseAll();
        World.NotifyFocus(hasFocus);
    }

    /// <summary>True for an absolute http or https address with a host and no spaces or control characters.</summary>
    public static bool TryParseWebAddress(string? url, out Uri uri, out string reason)
    {
        uri = null!;
        if (string.IsNullOrWhiteSpace(url))
        {
            reason = "it is empty.";
            return false;
        }
        foreach (char c in url)
            if (char.IsControl(c) || char.IsWhiteSpace(c))
            {
                reason = "it contains spaces or control characters.";
                return false;
            }
        if (!Uri.TryCreate(url, UriKind.Absolute, out var parsed))
        {
            reason = "it is not an absolute address.";
            return false;
        }
        if (parsed.Scheme != Uri.UriSchemeHttp && parsed.Scheme != Uri.UriSchemeHttps)
        {
            reason = $"only http and https addresses are opened, not {parsed.Scheme}.";
            return false;
        }
        if (string.IsNullOrEmpty(parsed.Host))
        {
            reason = "it has no host.";
            return false;
        }
        uri = parsed;
        reason = "";
        return true;
    }

    /// <summary>The system's opener for an address, run directly (no shell) with the address as its only argument.</summary>
    internal static ProcessStartInfo BrowserLaunch(string address)
    {
        string program = OperatingSystem.IsWindows() ? "explorer.exe" : OperatingSystem.IsMacOS() ? "open" : "xdg-open";
        var start = new ProcessStartInfo(program) { UseShellExecute = false, CreateNoWindow = true };
        start.ArgumentList.Add(address);
        return start;
    }

    private static bool DefaultStartProcess(ProcessStartInfo start)
    {
        using var process = Process.Start(start);
        return process != null;
    }

    private static string Printable(string? text)
    {
        if (text == null)
            return "";
        var chars = text.Length > 200 ? text[..200].ToCharArray() : text.ToCharArray();
        for (int i = 0; i < chars.Length; i++)
            if (char.IsControl(chars[i]))
                chars[i] = '?';
        return new string(chars);
    }
}
