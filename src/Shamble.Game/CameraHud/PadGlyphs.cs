using System.Numerics;
using Shamble.Game.Scenes;
using Shamble.Platform.Core;
using Shamble.Platform.Rendering;
using Shamble.Platform.UI;

namespace Shamble.Game.CameraHud;

/// <summary>
/// The gamepad's buttons on the HUD while a pad is what the player uses: a round badge with the
/// button's letter on the corner of each control it presses, and a strip at the bottom for the
/// siege (LB and RB move the mark, A marks and sends). Hidden again as soon as the mouse, a
/// touch or the keyboard is used, and while a window is open (its focus shows the way).
/// </summary>
public sealed class PadGlyphs : Behaviour
{
    public static readonly Color BadgeColor = new(0.1f, 0.1f, 0.1f, 0.85f);
    public static readonly Color LetterColor = new(1f, 0.84f, 0.25f);

    private readonly List<GameObject> _badges = [];
    private bool _shown = true;

    /// <summary>Puts a badge with <paramref name="glyph"/> on the top-left corner of <paramref name="control"/>.</summary>
    public void Badge(Widget control, string glyph)
    {
        var badge = UiFactory.CreateDecoration(control.Transform, "PadGlyph", BadgeColor, CityHud.Round);
        badge.Place(new Vector2(0f, 1f), new Vector2(6f, -6f), new Vector2(34f, 34f));
        var letter = UiFactory.CreateText(badge.Transform, "Letter", glyph, 20f);
        letter.Color = LetterColor;
        letter.RaycastTarget = false;
        letter.Stretch();
        _badges.Add(badge.GameObject);
    }

    /// <summary>The siege's strip, centred at the bottom of <paramref name="root"/>.</summary>
    public void SiegeStrip(Transform root)
    {
        var strip = UiFactory.CreateDecoration(root, "PadSiegeHint", BadgeColor, CityHud.Rounded);
        strip.Place(new Vector2(0.5f, 0f), new Vector2(0f, 16f), new Vector2(260f, 40f), new Vector2(0.5f, 0f));
        var text = UiFactory.CreateText(strip.Transform, "Letters", "LB ←   A   → RB", 22f);
        text.Color = LetterColor;
        text.RaycastTarget = false;
        text.Stretch();
        _badges.Add(strip.GameObject);
    }

    public override void LateUpdate()
    {
        bool show = World.Input.PadInUse && World.Ui.Focus.Scope == null;
        if (show == _shown)
            return;
        _shown = show;
        foreach (var badge in _badges)
            if (badge.Alive())
                badge.SetActive(show);
    }
}
