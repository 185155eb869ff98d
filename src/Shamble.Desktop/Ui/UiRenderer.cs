/*
 * Turns a world's widgets into raylib draw calls each frame. Draw notes the screen height,
 * collects the draw list, keeps the scissor in step with the widgets' clips and sends images to
 * DrawImage and texts to DrawText, with the focus frame last. Images end in DrawSprite or
 * DrawRadial; texts pass through the shared TextLayout and UiFont. ToScreen relies on the height
 * noted by Draw, so the methods that use it belong inside that call. Dispose frees textures and
 * must run before the window closes.
 */
using System.Numerics;
using Raylib_cs;
using Shamble.Platform.Core;
using Shamble.Platform.Diagnostics;
using Shamble.Platform.UI;
using Color = Shamble.Platform.Rendering.Color;
using Image = Shamble.Platform.UI.Image;
using RlColor = Raylib_cs.Color;

namespace Shamble.Desktop.Ui;

/// <summary>
/// Draws the widgets of the UI model over the scene, back to front in the model's draw order,
/// each clipped to the list it sits in. Screen rectangles come bottom-left and y up; raylib
/// draws top-left and y down, so every rectangle is flipped here.
/// </summary>
public sealed class UiRenderer : IDisposable
{
    private readonly UiFont _font;
    private readonly List<Widget> _drawList = [];
    /// <summary>
    /// One texture per Sprite object, matched by reference and kept until Dispose. Pixels changed
    /// after a sprite's first drawing are not uploaded again.
    /// </summary>
    private readonly Dictionary<Sprite, Texture2D> _pixelSprites = new(ReferenceEqualityComparer.Instance);
    /// <summary>
    /// Holds only the lines of the latest Break, so a text must be drawn before the next one is
    /// laid out.
    /// </summary>
    private readonly TextLayout _layout;
    private int _screenHeight;

    public UiRenderer(Log log)
    {
        _font = new UiFont(log);
        _layout = new TextLayout(_font.Measure);
    }

    public void Draw(World world)
    {
        _screenHeight = Raylib.GetScreenHeight();
        Rlgl.DisableBackfaceCulling();
        world.Ui.CollectDrawList(_drawList);
        var fullScreen = new Rect(0f, 0f, Raylib.GetScreenWidth(), _screenHeight);
        Rect? scissor = null;
        foreach (var widget in _drawList)
        {
            if (widget is not (Image or Text))
                continue;
            var clip = widget.ClipRect;
            bool clipped = clip.Width < fullScreen.Width || clip.Height < fullScreen.Height;
            // Touches the scissor only when the wanted clip differs from the current one. For
            // widgets clipped to A, A and the full screen, it begins at the first, stays for the
            // second and ends at the third.
            if (clipped ? scissor != clip : scissor != null)
            {
                if (scissor != null)
                    Raylib.EndScissorMode();
                scissor = clipped ? clip : null;
                // Measures the clip's upper edge from the top of the window: with a height of 720
                // and a YMax of 500, the scissor starts at 220.
                if (clipped)
                    Raylib.BeginScissorMode((int)clip.X, (int)(_screenHeight - clip.YMax), (int)MathF.Ceiling(clip.Width), (int)MathF.Ceiling(clip.Height));
            }
            float alpha = widget.EffectiveAlpha;
            if (alpha <= 0f)
                continue;
            if (widget is Image image)
                DrawImage(image, alpha);
            else if (widget is Text text)
                DrawText(text, alpha);
        }
        // Closes a clip left open by the last widget, which would otherwise cut the focus frame
        // too.
        if (scissor != null)
            Raylib.EndScissorMode();
        _drawList.Clear();
        if (world.Ui.Focus is { Visible: true, Current: { IsActiveAndEnabled: true } focused })
            DrawFocusFrame(focused.ScreenRect);
        Rlgl.EnableBackfaceCulling();
    }

    /// <summary>The keyboard's and the pad's focus: a gold frame on a dark one, readable on any background.</summary>
    private void DrawFocusFrame(Rect control)
    {
        var rect = ToScreen(control);
        // Both frames are 3 pixels thick and grow inwards from their rectangles. The outer covers
        // 7 to 4 pixels outside the control and the inner 4 to 1, so they touch without
        // overlapping and leave a gap of 1.
        var outer = new Rectangle(rect.X - 7f, rect.Y - 7f, rect.Width + 14f, rect.Height + 14f);
        var inner = new Rectangle(rect.X - 4f, rect.Y - 4f, rect.Width + 8f, rect.Height + 8f);
        Raylib.DrawRectangleLinesEx(outer, 3f, new RlColor(20, 16, 10, 200));
        Raylib.DrawRectangleLinesEx(inner, 3f, new RlColor(255, 214, 64, 255));
    }

    /// <summary>A line of text in the middle of the window (the loading note).</summary>
    public void DrawCentredNote(string text)
    {
        // In window pixels, with no canvas scale. The method reads the window size itself, so it
        // needs no Draw before it.
        const float size = 32f;
        float width = _font.Measure(text, size);
        _font.Draw(text, new Vector2((Raylib.GetScreenWidth() - width) / 2f, (Raylib.GetScreenHeight() - size) / 2f), size, RlColor.RayWhite);
    }

    public void Dispose()
    {
        foreach (var texture in _pixelSprites.Values)
            Raylib.UnloadTexture(texture);
        _pixelSprites.Clear();
        _font.Dispose();
    }

    // ---- Images ----

    private void DrawImage(Image image, float alpha)
    {
        var color = image.Color;
        if (TintOf(image) is { } tint)
            color *= tint;
        var rl = ToRaylib(color, alpha);
        if (rl.A == 0)
            return;
        var rect = ToScreen(image.ScreenRect);
        if (rect.Width <= 0f || rect.Height <= 0f)
            return;
        float fill = image.Fill == FillMethod.None ? 1f : image.FillAmount;
        if (fill <= 0f)
            return;

        // Only a part-filled radial becomes a pie; a full one goes on below and is drawn as its
        // whole sprite.
        if (image.Fill == FillMethod.Radial && fill < 1f)
        {
            DrawRadial(rect, fill, rl, image.Sprite?.Shape ?? SpriteShape.Rectangle);
            return;
        }
        // Horizontal keeps the left part. Vertical fills from the bottom, so its top edge moves as
        // well: a height of 100 at 0.3 gives a strip 30 high that starts 70 down.
        var shown = image.Fill switch
        {
            FillMethod.Horizontal => rect with { Width = rect.Width * fill },
            FillMethod.Vertical => new Rectangle(rect.X, rect.Y + rect.Height * (1f - fill), rect.Width, rect.Height * fill),
            _ => rect,
        };
        bool partial = shown.Width < rect.Width || shown.Height < rect.Height;
        if (partial && image.Sprite is { Shape: not SpriteShape.Rectangle })
        {
            // A shaped sprite is cut, not squeezed: draw it whole inside the shown part only.
            Rlgl.DrawRenderBatchActive();
            Raylib.BeginScissorMode((int)shown.X, (int)shown.Y, (int)MathF.Ceiling(shown.Width), (int)MathF.Ceiling(shown.Height));
            DrawSprite(image.Sprite, rect, rl);
            Raylib.EndScissorMode();
            return;
        }
        DrawSprite(image.Sprite, shown, rl, image.Angle);
    }

    private void DrawSprite(Sprite? sprite, Rectangle rect, RlColor color, float angle = 0f)
    {
        var centre = new Vector2(rect.X + rect.Width / 2f, rect.Y + rect.Height / 2f);
        // Half the shorter side, so circles, rings and stars stay undistorted in a long rectangle,
        // while crowns and arrows stretch with it.
        float radius = MathF.Min(rect.Width, rect.Height) / 2f;
        switch (sprite?.Shape ?? SpriteShape.Rectangle)
        {
            case SpriteShape.RoundedRectangle:
                Raylib.DrawRectangleRounded(rect, 0.35f, 6, color);
                break;
            case SpriteShape.Circle:
                Raylib.DrawCircleV(centre, radius, color);
                break;
            case SpriteShape.Ring:
                Raylib.DrawRing(centre, radius * 0.8f, radius, 0f, 360f, 48, color);
                break;
            case SpriteShape.Star:
                Star(centre, radius, color);
                break;
            case SpriteShape.Crown:
                Crown(rect, color);
                break;
            case SpriteShape.Arrow:
                Arrow(rect, color, angle);
                break;
            case SpriteShape.Hand:
                Raylib.DrawCircleV(centre + new Vector2(0f, radius * 0.25f), radius * 0.55f, color);
                Raylib.DrawRectangleRec(new Rectangle(centre.X - radius * 0.15f, rect.Y + rect.Height * 0.05f, radius * 0.3f, rect.Height * 0.5f), color);
                break;
            // Without pixel data the guard fails and the sprite is drawn as a plain rectangle,
            // just as a null sprite is.
            case SpriteShape.Pixels when sprite!.Pixels != null:
                var texture = PixelTexture(sprite);
                Raylib.DrawTexturePro(texture, new Rectangle(0, 0, texture.Width, texture.Height), rect, Vector2.Zero, 0f, color);
                break;
            default:
                Raylib.DrawRectangleRec(rect, color);
                break;
        }
    }

    /// <summary>A clockwise pie from the top, <paramref name="fill"/> of the way round, cut to the image's rectangle.</summary>
    private static void DrawRadial(Rectangle rect, float fill, RlColor color, SpriteShape shape)
    {
        var centre = new Vector2(rect.X + rect.Width / 2f, rect.Y + rect.Height / 2f);
        // On a rectangle the pie must reach the corners, so its radius is half the diagonal: 50
        // for 60 by 80, where a circle takes 30. The scissor trims what sticks out.
        float reach = shape is SpriteShape.Circle or SpriteShape.Ring
            ? MathF.Min(rect.Width, rect.Height) / 2f
            : MathF.Sqrt(rect.Width * rect.Width + rect.Height * rect.Height) / 2f;
        // The same 0.8 as the whole ring in DrawSprite, so the band keeps its thickness when the
        // fill reaches 1.
        float inner = shape == SpriteShape.Ring ? reach * 0.8f : 0f;
        // Sends out the shapes batched so far, so that the scissor cuts the pie and not what came
        // before it.
        Rlgl.DrawRenderBatchActive();
        Raylib.BeginScissorMode((int)rect.X, (int)rect.Y, (int)MathF.Ceiling(rect.Width), (int)MathF.Ceiling(rect.Height));
        // Raylib's angles run clockwise on screen from +X; the top is -90 degrees.
        Raylib.DrawRing(centre, inner, reach, -90f, -90f + 360f * fill, 48, color);
        Raylib.EndScissorMode();
    }

    private static void Star(Vector2 centre, float radius, RlColor color)
    {
        for (int i = 0; i < 5; i++)
        {
            // Starts at -90 degrees, the top when y runs down, and steps by 72. The inner points
            // lie 36 degrees to either side at 0.45 of the radius, so neighbouring arms share
            // them.
            float a0 = -MathF.PI / 2f + i * 2f * MathF.PI / 5f;
            var tip = centre + new Vector2(MathF.Cos(a0), MathF.Sin(a0)) * radius;
            var left = centre + new Vector2(MathF.Cos(a0 - MathF.PI / 5f), MathF.Sin(a0 - MathF.PI / 5f)) * radius * 0.45f;
            var right = centre + new Vector2(MathF.Cos(a0 + MathF.PI / 5f), MathF.Sin(a0 + MathF.PI / 5f)) * radius * 0.45f;
            // This triangle and the next wind opposite ways, being on opposite sides of a shared
            // edge, so they depend on Draw having turned culling off.
            Raylib.DrawTriangle(tip, left, right, color);
            Raylib.DrawTriangle(centre, left, right, color);
        }
    }

    private static void Crown(Rectangle r, RlColor color)
    {
        float baseTop = r.Y + r.Height * 0.55f;
        Raylib.DrawRectangleRec(new Rectangle(r.X, baseTop, r.Width, r.Height * 0.45f), color);
        for (int i = 0; i < 3; i++)
        {
            // Float division gives 0, 0.5 and 1, where integers would give 0, 0 and 1. The clamp
            // then draws the outer tips in to 10% and 90% of the width.
            float x = r.X + r.Width * (i / 2f);
            var tip = new Vector2(Math.Clamp(x, r.X + r.Width * 0.1f, r.X + r.Width * 0.9f), r.Y);
            Raylib.DrawTriangle(tip, new Vector2(tip.X - r.Width * 0.22f, baseTop), new Vector2(tip.X + r.Width * 0.22f, baseTop), color);
        }
    }

    /// <summary>An arrow pointing up the image, turned <paramref name="angle"/> degrees anticlockwise about its centre.</summary>
    private static void Arrow(Rectangle r, RlColor color, float angle)
    {
        var centre = new Vector2(r.X + r.Width / 2f, r.Y + r.Height / 2f);
        // Screen y grows downwards here, so an anticlockwise turn on screen is a negative angle.
        float a = -angle * MathF.PI / 180f;
        var (sin, cos) = MathF.SinCos(a);
        Vector2 At(float x, float y)
        {
            // Takes fractions of the rectangle and scales them before turning, so the arrow keeps
            // its shape at any angle. At 90 degrees in a 100 by 100 box the tip's offset (0, -50)
            // becomes (-50, 0), pointing left.
            var d = new Vector2(x * r.Width, y * r.Height);
            return centre + new Vector2(d.X * cos - d.Y * sin, d.X * sin + d.Y * cos);
        }
        // Raylib wants the corners of a triangle anticlockwise as seen on screen.
        Raylib.DrawTriangle(At(0f, -0.5f), At(-0.5f, 0f), At(0.5f, 0f), color);
        Raylib.DrawTriangle(At(-0.2f, 0f), At(-0.2f, 0.5f), At(0.2f, 0.5f), color);
        Raylib.DrawTriangle(At(-0.2f, 0f), At(0.2f, 0.5f), At(0.2f, 0f), color);
    }

    private Texture2D PixelTexture(Sprite sprite)
    {
        if (_pixelSprites.TryGetValue(sprite, out var texture))
            return texture;
        var image = Raylib.GenImageColor(sprite.Width, sprite.Height, RlColor.Blank);
        var pixels = sprite.Pixels!;
        // The sprite's rows run from the bottom up and a raylib image's from the top down, so they
        // are flipped: in a sprite 16 high, row 0 goes to 15. The widget's alpha is left out here
        // and applied when drawing, so one texture serves any alpha.
        for (int y = 0; y < sprite.Height; y++)
            for (int x = 0; x < sprite.Width; x++)
                Raylib.ImageDrawPixel(ref image, x, sprite.Height - 1 - y, ToRaylib(pixels[y * sprite.Width + x], 1f));
        texture = Raylib.LoadTextureFromImage(image);
        Raylib.UnloadImage(image);
        Raylib.SetTextureFilter(texture, TextureFilter.Point);
        _pixelSprites[sprite] = texture;
        return texture;
    }

    /// <summary>The state tint of the control whose background this image is.</summary>
    private static Color? TintOf(Image image)
    {
        // Starts above the image and stops at the nearest control, so an icon inside a button gets
        // no tint unless it is that button's TargetGraphic.
        for (var t = image.Transform.Parent; t != null; t = t.Parent)
            if (t.GameObject.GetComponent<Selectable>() is { } control)
                return ReferenceEquals(control.TargetGraphic, image) ? control.CurrentTint : null;
        return null;
    }

    // ---- Text ----

    private void DrawText(Text text, float alpha)
    {
        if (string.IsNullOrEmpty(text.Value))
            return;
        var color = ToRaylib(text.Color, alpha);
        if (color.A == 0)
            return;
        var rect = ToScreen(text.ScreenRect);
        float scale = CanvasScale(text);
        float size = MathF.Max(1f, text.FontSize * scale);
        int lines = _layout.Break(text.Value, size, text.Wrap ? rect.Width : float.PositiveInfinity);
        if (text.MinFontSize > 0f)
        {
            // Too big for its box: smaller steps until it fits or reaches its smallest size.
            float smallest = MathF.Max(1f, MathF.Min(text.MinFontSize, text.FontSize) * scale);
            // The clamp to the smallest size ends the loop: from 20 with a smallest of 16, the
            // sizes are 18.4, 16.9 and 16. Text that still does not fit is drawn at that size.
            // Each step breaks the lines again, because Fits and the drawing below read them from
            // the layout.
            while (size > smallest && !Fits(lines, size, rect))
            {
                size = MathF.Max(smallest, size * 0.92f);
                lines = _layout.Break(text.Value, size, text.Wrap ? rect.Width : float.PositiveInfinity);
            }
        }
        float lineHeight = size * 1.15f;
        float blockHeight = lines * lineHeight;
        // Relies on TextAlign being numbered row by row from the top left: 7 gives column 1 and
        // row 2, the bottom centre.
        int column = (int)text.Align % 3; // 0 left, 1 centre, 2 right
        int row = (int)text.Align / 3; // 0 top, 1 middle, 2 bottom
        float y = row switch
        {
            0 => rect.Y,
            1 => rect.Y + (rect.Height - blockHeight) / 2f,
            _ => rect.Y + rect.Height - blockHeight,
        };
        var value = text.Value.AsSpan();
        for (int i = 0; i < lines; i++)
        {
            var (start, length, width) = _layout.Line(i);
            float x = column switch
            {
                0 => rect.X,
                1 => rect.X + (rect.Width - width) / 2f,
                _ => rect.X + rect.Width - width,
            };
            // Centres the glyphs in the line height, 1.5 pixels down at size 20, and rounds to
            // whole pixels for sharp text. The running y stays unrounded, so rounding errors do
            // not add up.
            _font.Draw(value.Slice(start, length), new Vector2(MathF.Round(x), MathF.Round(y + (lineHeight - size) / 2f)), size, color);
            y += lineHeight;
        }
    }

    /// <summary>True when the lines just broken fit the box in both directions.</summary>
    private bool Fits(int lines, float size, Rectangle rect)
    {
        // The 1.15 must match the line height in DrawText, or text judged to fit would spill over.
        // Half a pixel of excess is allowed.
        if (lines * size * 1.15f > rect.Height + 0.5f)
            return false;
        for (int i = 0; i < lines; i++)
            if (_layout.Line(i).Width > rect.Width + 0.5f)
                return false;
        return true;
    }

    private static float CanvasScale(Widget widget)
    {
        // Screen rectangles are already in pixels but font sizes are not, so the nearest canvas at
        // or above the widget gives the scale; with none it is 1.
        for (var t = widget.Transform; t != null; t = t.Parent)
            if (t.GameObject.GetComponent<Canvas>() is { } canvas)
                return canvas.ScaleFactor;
        return 1f;
    }

    // ---- Plumbing ----

    private Rectangle ToScreen(Rect r) => new(r.X, _screenHeight - r.YMax, r.Width, r.Height);

    private static RlColor ToRaylib(Color c, float alpha) => Rendering.SceneRenderer.ToRaylib(c.WithAlpha(c.A * alpha));
}
