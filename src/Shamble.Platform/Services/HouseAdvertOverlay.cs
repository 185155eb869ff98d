using System.Numerics;
using Shamble.Platform.Core;
using Shamble.Platform.Rendering;
using Shamble.Platform.UI;

namespace Shamble.Platform.Services;

/// <summary>
/// The house advert on screen: a full-window panel above every other canvas, a title, a progress
/// bar, and a skip button that appears after the skip delay. Runs on real time, so it plays while
/// the game is paused; kept across scene loads.
/// </summary>
public sealed class HouseAdvertOverlay : Behaviour
{
    public const int SortOrder = 10_000;

    /// <summary>
    /// Null once a result has been reported, so later calls to Finish do nothing.
    /// </summary>
    private Action<ShowResult>? _ended;
    private float _duration;
    private float _skipAfter;
    private bool _closing;

    public float Elapsed { get; private set; }

    public string Placement { get; private set; } = "";

    /// <summary>The line of text the advert shows.</summary>
    public string Line { get; private set; } = "";

    public Button SkipButton { get; private set; } = null!;

    public Image Progress { get; private set; } = null!;

    internal static HouseAdvertOverlay Create(World world, string placement, HouseAdvertContent content, float duration, float skipAfter, Action<ShowResult> ended)
    {
        var canvas = world.Ui.CreateCanvas("HouseAdvert", SortOrder);
        // A portrait window scales by its width, so the widest line still fits across.
        canvas.ReferenceWidth = 960f;
        world.Scenes.DontDestroyOnLoad(canvas.GameObject);
        var root = canvas.Transform;

        var backdrop = UiFactory.CreateImage(root, "Backdrop", new Color(0.05f, 0.07f, 0.05f, 0.96f));
        backdrop.Stretch();
        var title = UiFactory.CreateText(root, "Title", content.Title, 72f);
        title.Place(new Vector2(0.5f, 0.62f), Vector2.Zero, new Vector2(900f, 110f), new Vector2(0.5f, 0.5f));
        title.Color = new Color(0.55f, 0.9f, 0.35f);
        var line = UiFactory.CreateText(root, "Line", content.Line, 32f);
        line.Place(new Vector2(0.5f, 0.47f), Vector2.Zero, new Vector2(900f, 120f), new Vector2(0.5f, 0.5f));
        line.Wrap = true;
        line.MinFontSize = 18f;

        var track = UiFactory.CreateImage(root, "ProgressTrack", new Color(1f, 1f, 1f, 0.15f));
        track.Place(new Vector2(0.5f, 0.3f), Vector2.Zero, new Vector2(600f, 12f), new Vector2(0.5f, 0.5f));
        var progress = UiFactory.CreateImage(track.Transform, "Progress", new Color(0.55f, 0.9f, 0.35f));
        progress.Stretch();
        progress.Fill = FillMethod.Horizontal;
        progress.FillAmount = 0f;

        var skip = UiFactory.CreateButton(root, "Skip", content.SkipLabel);
        skip.Place(new Vector2(1f, 1f), new Vector2(-24f, -24f), new Vector2(220f, 56f), new Vector2(1f, 1f));
        skip.GameObject.SetActive(false);

        var overlay = canvas.GameObject.AddComponent<HouseAdvertOverlay>();
        overlay._ended = ended;
        overlay._duration = duration;
        overlay._skipAfter = skipAfter;
        overlay.Placement = placement;
        overlay.Line = content.Line;
        overlay.SkipButton = skip;
        overlay.Progress = progress;
        skip.AddListener(overlay.OnSkip);
        return overlay;
    }

    public override void Update()
    {
        Elapsed += Time.UnscaledDeltaTime;
        // At 2.5 of 5 seconds this gives 0.5; a duration of zero or less shows a full bar instead
        // of dividing.
        Progress.FillAmount = _duration > 0f ? Elapsed / _duration : 1f;
        if (Elapsed >= _skipAfter && !SkipButton.GameObject.ActiveSelf)
            SkipButton.GameObject.SetActive(true);
        if (Elapsed >= _duration)
            Finish(ShowResult.Finished);
    }

    public override void OnDestroy()
    {
        // Taken away by something other than its own end: the showing failed.
        if (!_closing)
            Finish(ShowResult.Failed);
    }

    internal void Close()
    {
        // Set before Destroy because OnDestroy reads it. When a newer showing replaces this one,
        // Close runs while _ended is still set; without the flag, a late Failed report could end
        // the newer showing.
        _closing = true;
        World.Destroy(GameObject);
    }

    private void OnSkip() => Finish(ShowResult.Skipped);

    private void Finish(ShowResult result)
    {
        // Cleared before the call, since the callback leads back into Close and must not find a
        // result still to report.
        var ended = _ended;
        _ended = null;
        ended?.Invoke(result);
    }
}
