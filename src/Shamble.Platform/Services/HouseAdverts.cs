using Shamble.Platform.Application;
using Shamble.Platform.Core;

namespace Shamble.Platform.Services;

/// <summary>
/// The desktop's rewarded video: our own house advert, an in-game overlay that plays for
/// <see cref="AdvertSeconds"/> of real time with a skip button from <see cref="SkipAfterSeconds"/>.
/// It pauses the game while on screen (time scale 0, restored before the result is delivered) and
/// runs on unscaled time. Initialisation completes <see cref="InitializeDelaySeconds"/> of real
/// time after it is asked for.
/// </summary>
public sealed class HouseAdverts : IRewardedVideo
{
    public const float InitializeDelaySeconds = 0.5f;
    public const float AdvertSeconds = 5f;
    public const float SkipAfterSeconds = 2f;

    private readonly World _world;
    private readonly AdvertResultSlot _results;
    private double? _initializeRequestedAt;
    private HouseAdvertOverlay? _overlay;
    private Action<ShowResult>? _showingCallback;
    private float _timeScaleBefore = 1f;

    public HouseAdverts(World world)
    {
        _world = world;
        _results = new AdvertResultSlot(world);
    }

    public bool IsSupported { get; set; } = true;

    public bool IsInitialized => _initializeRequestedAt is { } at && _world.Clock.UnscaledTime >= at + InitializeDelaySeconds;

    public bool IsShowing => _overlay.Alive();

    public bool TestMode { get; private set; }

    public string GameId { get; private set; } = "";

    /// <summary>Whether a showing pauses the game (time scale 0) until it ends.</summary>
    public bool PausesGame { get; set; } = true;

    /// <summary>What the next showing shows; asked once per showing. The default is the game's name and slogan.</summary>
    public Func<HouseAdvertContent>? Content { get; set; }

    /// <summary>The overlay on screen, while one is.</summary>
    public HouseAdvertOverlay? Overlay => IsShowing ? _overlay : null;

    public void Initialize(string gameId, bool testMode)
    {
        if (!IsSupported)
        {
            _world.Log.Warning("Adverts are not supported here; not initialising.");
            return;
        }
        if (_initializeRequestedAt != null)
            return;
        if (!BuildSettings.IsDigits(gameId, 7))
        {
            _world.Log.Error($"Adverts not initialised: the game id \"{gameId}\" is not 7 digits.");
            return;
        }
        GameId = gameId;
        TestMode = testMode;
        _initializeRequestedAt = _world.Clock.UnscaledTime;
        _world.Log.Info($"Adverts initialising (test mode {(testMode ? "on" : "off")}).");
    }

    public void Show(string placementId) => Show(placementId, null);

    public void Show(string placementId, Action<ShowResult>? resultCallback)
    {
        _results.Flush();
        if (IsShowing)
        {
            _world.Log.Warning("A new advert was asked for while one was showing; the one showing ends as failed.");
            End(ShowResult.Failed);
            _results.Flush();
        }
        if (!IsInitialized)
        {
            _world.Log.Warning($"Advert '{placementId}' not shown: adverts are not initialised.");
            _results.Post(resultCallback, ShowResult.Failed);
            return;
        }
        _showingCallback = resultCallback;
        _timeScaleBefore = _world.Clock.TimeScale;
        if (PausesGame)
            _world.Clock.TimeScale = 0f;
        var content = Content?.Invoke() ?? new HouseAdvertContent(
            HouseAdvertContent.Default.Title,
            _world.App.Text("Advert_Line", HouseAdvertContent.Default.Line),
            _world.App.Text("Advert_Skip", HouseAdvertContent.Default.SkipLabel));
        _overlay = HouseAdvertOverlay.Create(_world, placementId, content, AdvertSeconds, SkipAfterSeconds, End);
    }

    /// <summary>Called by the overlay (or a newer showing) when the showing is over.</summary>
    private void End(ShowResult result)
    {
        var overlay = _overlay;
        if (overlay == null)
            return;
        _overlay = null;
        var callback = _showingCallback;
        _showingCallback = null;
        if (PausesGame)
            _world.Clock.TimeScale = _timeScaleBefore;
        overlay.Close();
        _world.Log.Info($"House advert ended: {result}.");
        _results.Post(callback, result);
    }
}
