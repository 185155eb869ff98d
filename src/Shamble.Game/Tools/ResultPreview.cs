using Shamble.Game.Horde;
using Shamble.Game.Scenes;
using Shamble.Platform.Core;

namespace Shamble.Game.Tools;

/// <summary>Which result window <see cref="ResultPreview"/> brings up.</summary>
public enum ResultPreviewKind
{
    None,

    /// <summary>The leader falls: its whole death sequence, then the game-over window.</summary>
    Lose,

    /// <summary>The window of a won level, which no task opens yet.</summary>
    Win,
}

/// <summary>
/// A developer's aid for looking at the result window (<c>--show-result lose|win</c>): once the
/// city has run at full speed for <see cref="AfterSeconds"/> of real time (no dialog, pause or
/// window holding it), the leader dies or the level is won, once per application start. Lives on
/// an object kept across scenes.
/// </summary>
public sealed class ResultPreview : Behaviour
{
    public const float AfterSeconds = 1f;

    public ResultPreviewKind Kind;

    private double _runningSince = -1;
    private bool _done;

    public override void Awake() => World.Scenes.DontDestroyOnLoad(GameObject);

    public override void Update()
    {
        var leader = PlayerController.Instance;
        if (_done || Kind == ResultPreviewKind.None)
            return;
        bool running = World.Scenes.Active.BuildIndex == CityScene.BuildIndex && World.Clock.TimeScale == 1f
            && leader.Alive() && !leader!.Dead;
        double now = World.Clock.UnscaledTime;
        if (!running)
        {
            _runningSince = -1;
            return;
        }
        if (_runningSince < 0)
            _runningSince = now;
        if (now - _runningSince < AfterSeconds)
            return;
        _done = true;
        World.Log.Info($"Result preview: {Kind}.");
        if (Kind == ResultPreviewKind.Lose)
            leader!.Death();
        else
            leader!.ShowWinWindow();
    }
}
