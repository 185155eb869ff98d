using System.Numerics;
using Shamble.Platform.Core;

namespace Shamble.Game.CameraHud;

/// <summary>
/// Keeps a window that the HUD does not lay out (a tutorial dialog) off the HUD's elements: after
/// every frame it stands where it was built when it covers none of them there, else at the nearest
/// height above or below that where it covers none, a layout gap clear of them, and stays inside
/// the window; else where it was built. A tall portrait window so moves a centred dialog under the
/// side buttons.
/// </summary>
public sealed class HudClearance : Behaviour
{
    public HudLayout? Hud;

    /// <summary>Markers it also keeps off while they show (a hint's hand and glow).</summary>
    public Widget[] AlsoAvoid = [];

    private Widget? _widget;
    private Vector2 _home;
    private readonly List<Widget> _placed = [];

    public override void Awake()
    {
        _widget = GetComponent<Widget>();
        if (_widget != null)
            _home = _widget.AnchoredPosition;
    }

    public override void LateUpdate() => Place();

    public void Place()
    {
        if (_widget == null || !Hud.Alive())
            return;
        Hud!.CollectPlaced(_placed);
        foreach (var marker in AlsoAvoid)
            if (marker.Alive() && marker.GameObject.ActiveInHierarchy)
                _placed.Add(marker);
        _widget.AnchoredPosition = _home;
        var home = _widget.ScreenRect;
        if (Free(home, 0f))
            return;
        // The heights worth trying: just under or just over each element, and at the window's edges.
        float scale = MathF.Max(1e-4f, _widget.CanvasScale);
        float gap = Hud.Gap * scale, margin = Hud.Margin * scale;
        float best = float.PositiveInfinity;
        for (int i = 0; i < _placed.Count; i++)
        {
            var rect = _placed[i].ScreenRect;
            Try(home, rect.YMin - gap - home.YMax, ref best);
            Try(home, rect.YMax + gap - home.YMin, ref best);
        }
        Try(home, margin - home.YMin, ref best);
        Try(home, World.Screen.Height - margin - home.YMax, ref best);
        if (!float.IsPositiveInfinity(best))
            _widget.AnchoredPosition = _home + new Vector2(0f, best / scale);
    }

    private void Try(Rect home, float shift, ref float best)
    {
        if (MathF.Abs(shift) < MathF.Abs(best) && Free(home, shift))
            best = shift;
    }

    private bool Free(Rect home, float shift)
    {
        var rect = home with { Y = home.Y + shift };
        return ScreenSpot.Inside(rect, new Rect(0f, 0f, World.Screen.Width, World.Screen.Height)) && !ScreenSpot.Covers(rect, _placed);
    }
}
