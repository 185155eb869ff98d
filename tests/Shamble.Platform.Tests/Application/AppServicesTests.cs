/*
 * Checks the services a world offers for opening web addresses, finding the system language and
 * reacting to lost focus. The address tests replace StartProcess with a delegate that records the
 * call, so no real program runs, and they read the result back from the returned flag, OpenedUrls
 * and the log. The language and focus tests set values on the same App object and read the outcome
 * at once.
 */
using System.Diagnostics;
using System.Numerics;
using Shamble.Platform.Core;
using Shamble.Platform.Input;
using Shamble.Platform.Application;

namespace Shamble.Platform.Tests.Application;

public sealed class AppServicesTests
{
    [Theory]
    [InlineData("file:///etc/passwd")]
    [InlineData("javascript:alert(1)")]
    [InlineData("ftp://example.org/file")]
    [InlineData("mailto:someone@example.org")]
    [InlineData("--help")]
    [InlineData("example.org")]
    [InlineData("https://example.org/a b")]
    [InlineData("https://example.org/\n--flag")]
    [InlineData("")]
    [InlineData(null)]
    public void An_address_that_is_not_plain_http_or_https_is_not_opened(string? url)
    {
        var host = TestWorlds.Host();
        var app = host.World.App;
        var started = new List<ProcessStartInfo>();
        // Launching is switched on so that an empty list proves the address itself was refused,
        // not that the host declined to launch.
        app.LaunchExternalPrograms = true;
        app.StartProcess = s =>
        {
            started.Add(s);
            return true;
        };

        Assert.False(app.TryOpenUrl(url));

        Assert.Empty(started);
        // A refused address is not recorded as opened either; the log entry is its only trace.
        Assert.Empty(app.OpenedUrls);
        Assert.Contains(host.World.Log.Recent(), e => e.Message.StartsWith("Not opening the address", StringComparison.Ordinal));
    }

    /// <summary>
    /// The first address holds &amp; and ;, which a shell would treat as separators. It must arrive
    /// whole as a single ArgumentList entry, with the Arguments string left empty.
    /// </summary>
    [Theory]
    [InlineData("https://example.org/store?id=shamble&x=1;rm")]
    [InlineData("http://example.org/")]
    public void A_web_address_is_handed_to_the_opener_as_one_argument_without_a_shell(string url)
    {
        var host = TestWorlds.Host();
        var app = host.World.App;
        var started = new List<ProcessStartInfo>();
        app.LaunchExternalPrograms = true;
        app.StartProcess = s =>
        {
            started.Add(s);
            return true;
        };

        Assert.True(app.TryOpenUrl(url));

        var start = Assert.Single(started);
        Assert.False(start.UseShellExecute);
        // The expected value goes through Uri as well, because the opener receives the normalised
        // form of the address.
        Assert.Equal([new Uri(url).AbsoluteUri], start.ArgumentList);
        Assert.Equal("", start.Arguments);
    }

    [Fact]
    public void A_headless_host_logs_the_address_instead_of_launching()
    {
        var host = TestWorlds.Host();
        var app = host.World.App;
        bool launched = false;
        // The assignment yields true, so the delegate reports success and notes the call in one
        // expression.
        app.StartProcess = _ => launched = true;

        // With LaunchExternalPrograms left at its default, the call still returns true and records
        // the address, but StartProcess is not reached.
        Assert.True(app.TryOpenUrl(app.Build.StorePageUrl));

        Assert.False(launched);
        Assert.Equal([new Uri(app.Build.StorePageUrl).AbsoluteUri], app.OpenedUrls);
    }

    [Theory]
    [InlineData("ru_RU.UTF-8", null, "Russian")]
    [InlineData("en_GB.UTF-8", null, "English")]
    [InlineData("C.UTF-8", null, "English")]
    [InlineData("de_DE", "Russian", "Russian")]
    [InlineData(null, null, "English")]
    public void The_language_comes_from_the_locale_unless_overridden(string? lang, string? languageOverride, string expected)
    {
        var host = TestWorlds.Host();
        var app = host.World.App;
        // Detect reads the environment through the function it is given, so the test answers for
        // LANG alone and the machine's own locale plays no part. With ru_RU.UTF-8 the result is
        // Russian; a missing locale or C.UTF-8 falls back to English.
        app.DetectedLanguage = SystemLanguages.Detect(name => name == "LANG" ? lang : null);
        // The override wins over detection: de_DE with the override Russian gives Russian.
        app.LanguageOverride = languageOverride;
        Assert.Equal(expected, app.SystemLanguage);
    }

    [Fact]
    public void Losing_focus_releases_held_input_and_tells_the_behaviours()
    {
        var host = TestWorlds.Host();
        var listener = new GameObject(host.World, "Listener").AddComponent<FocusListener>();
        host.World.Input.SetKey(Key.W, true);
        host.World.Input.SetPointer(new Vector2(10f, 10f), held: true);
        host.Step();

        // No Step follows, so the release of key and pointer and the call to the behaviours must
        // happen inside SetFocus.
        host.World.App.SetFocus(false);

        Assert.Equal([false], listener.Changes);
        Assert.False(host.World.Input.IsKeyDown(Key.W));
        Assert.False(host.World.Input.PointerHeld);
    }

    private sealed class FocusListener : Behaviour
    {
        public List<bool> Changes { get; } = [];

        public override void OnApplicationFocus(bool hasFocus) => Changes.Add(hasFocus);
    }
}
