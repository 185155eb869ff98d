using Shamble.Game.Localisation;
using Shamble.Game.Scenes;
using Shamble.Game.Session;
using Shamble.Platform.Core;
using Shamble.Platform.Rendering;
using Shamble.Platform.Storage;
using Shamble.Platform.UI;

namespace Shamble.Game.Tools;

/// <summary>
/// The game shows itself: after <see cref="IdleSeconds"/> of real time in the main menu with no
/// mouse, touch, key or pad, the autoplay player starts a game of its own with a fresh seed, on a
/// copy of the player's progress (so nothing it does is kept), under a "demo" banner. Any input
/// ends it and brings the menu back with the player's own progress and session. Lives on an
/// object kept across scenes.
/// </summary>
public sealed class AttractMode : Behaviour
{
    public const float IdleSeconds = 30f;

    private long _lastInputFrame = -1;
    private double _idleSince;
    private Autoplay? _player;
    private ISettingsStore? _ownSettings;
    private GameSession? _ownSession;
    private Canvas? _banner;

    /// <summary>True while the game plays itself.</summary>
    public bool Running => _player != null;

    public override void Awake() => World.Scenes.DontDestroyOnLoad(GameObject);

    public override void Update()
    {
        var input = World.Input;
        long lastInput = Math.Max(input.LastMouseOrKeyboardFrame, input.Pad.LastUsedFrame);
        double now = World.Clock.UnscaledTime;
        bool touched = lastInput != _lastInputFrame;
        _lastInputFrame = lastInput;
        if (Running)
        {
            if (touched)
                Stop();
            return;
        }
        if (touched || World.Scenes.Active.BuildIndex != MenuScene.BuildIndex)
            _idleSince = now;
        else if (now - _idleSince >= IdleSeconds)
            Begin();
    }

    /// <summary>Hands the game to the autoplay player.</summary>
    public void Begin()
    {
        if (Running)
            return;
        ulong seed = ((ulong)Random.NextUInt() << 32) | Random.NextUInt();
        World.Random.Reseed(seed);
        World.Log.Info($"The game plays itself (seed {seed}) until a key, the mouse or a pad is used.");
        _ownSettings = World.Settings;
        World.Settings = World.Settings is ISettingsSnapshot snapshot ? MemorySettingsStore.From(snapshot.Entries()) : new MemorySettingsStore();
        _ownSession = GameSession.Current;
        GameSession.Restore(_ownSession.Aside());
        _player = GameObject.AddComponent<Autoplay>();
        _banner = Banner();
    }

    /// <summary>Gives the game back: the player's progress and session, and the menu.</summary>
    public void Stop()
    {
        if (!Running)
            return;
        World.Destroy(_player!);
        _player = null;
        if (_banner.Alive())
            World.Destroy(_banner!.GameObject);
        _banner = null;
        World.Settings = _ownSettings!;
        GameSession.Restore(_ownSession!);
        World.Clock.TimeScale = 1f;
        _idleSince = World.Clock.UnscaledTime;
        World.Scenes.LoadScene(MenuScene.BuildIndex);
    }

    private Canvas Banner()
    {
        var canvas = World.Ui.CreateCanvas("AttractBanner", sortOrder: 100);
        World.Scenes.DontDestroyOnLoad(canvas.GameObject);
        var strip = UiFactory.CreateDecoration(canvas.Transform, "Strip", new Color(0.05f, 0.05f, 0.05f, 0.75f));
        strip.Place(new(0.5f, 0f), new(0f, 70f), new(560f, 48f), new(0.5f, 0f));
        strip.RaycastTarget = false;
        var text = UiFactory.CreateText(strip.Transform, "Text", "Demo: press any key to play", 24f);
        text.Color = new Color(1f, 0.84f, 0.25f);
        text.Stretch();
        text.GameObject.AddComponent<LocalizedText>().key = "Attract_Banner";
        return canvas;
    }
}
