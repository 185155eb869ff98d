using System.Numerics;
using Shamble.Platform.Core;
using Shamble.Platform.Maths;

namespace Shamble.Game.CameraHud;

/// <summary>
/// A marker drawn over its target, 3 m above it: it sits under the scene's canvas behind the HUD's
/// panels and trails the target's screen point, catching up within a few frames.
/// </summary>
public sealed class UiFollow : Behaviour
{
    /// <summary>Fraction of the way to the target's screen point covered per second.</summary>
    public const float CatchUp = 15f;

    public GameObject? Target;

    private Widget? _widget;

    public override void Awake()
    {
        _widget = GetComponent<Widget>();
        if (_widget == null)
            return;
        ScreenSpot.MoveUnderCanvas(_widget);
        if (Target.Alive() && ScreenSpot.TryProject(World, Target!.Transform.Position + ScreenSpot.Lift, out var screen))
            _widget.MoveTo(new Vector2(screen.X, screen.Y));
    }

    public override void LateUpdate()
    {
        if (_widget == null || !Target.Alive() || !ScreenSpot.TryProject(World, Target!.Transform.Position + ScreenSpot.Lift, out var screen))
            return;
        var at = _widget.ScreenPosition;
        float t = GameMath.Clamp01(CatchUp * Time.DeltaTime);
        _widget.MoveTo(at + (new Vector2(screen.X, screen.Y) - at) * t);
    }
}
