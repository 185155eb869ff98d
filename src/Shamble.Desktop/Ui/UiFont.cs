/*
 * Loads one font for the interface and measures and draws text with it. The constructor takes the
 * first candidate path that gives a usable font and otherwise falls back to raylib's own. Measure
 * and Draw both step by Advance, so a measured width agrees with what is drawn. Loading uploads a
 * texture, so the window must be open from construction until Dispose.
 */
using System.Numerics;
using System.Text;
using Raylib_cs;
using Shamble.Platform.Diagnostics;

namespace Shamble.Desktop.Ui;

/// <summary>
/// The interface font: a system font with Latin and Cyrillic letters, or raylib's built-in font
/// (Latin only) when none is found. Draws and measures text glyph by glyph, allocating nothing.
/// </summary>
internal sealed class UiFont : IDisposable
{
    /// <summary>Glyphs are rasterised at this size and scaled.</summary>
    public const int BaseSize = 64;

    /// <summary>Fonts tried in order; the first that exists is used.</summary>
    public static readonly string[] Candidates =
    [
        "/usr/share/fonts/truetype/dejavu/DejaVuSans-Bold.ttf",
        "/usr/share/fonts/truetype/dejavu/DejaVuSans.ttf",
        "/usr/share/fonts/TTF/DejaVuSans-Bold.ttf",
        "/usr/share/fonts/TTF/DejaVuSans.ttf",
        "/usr/share/fonts/dejavu/DejaVuSans-Bold.ttf",
        "/usr/share/fonts/dejavu/DejaVuSans.ttf",
        "/usr/share/fonts/truetype/liberation/LiberationSans-Bold.ttf",
        "/usr/share/fonts/truetype/noto/NotoSans-Bold.ttf",
        "/usr/share/fonts/noto/NotoSans-Bold.ttf",
        "/Library/Fonts/Arial Unicode.ttf",
        "C:\\Windows\\Fonts\\arialbd.ttf",
        "C:\\Windows\\Fonts\\arial.ttf",
    ];

    private readonly bool _owned;

    public UiFont(Log log)
    {
        foreach (var path in Candidates)
        {
            if (!File.Exists(path))
                continue;
            var codepoints = Codepoints();
            var font = Raylib.LoadFontEx(path, BaseSize, codepoints, codepoints.Length);
            if (font.GlyphCount <= 0 || font.Texture.Id == 0)
                continue;
            // Trilinear filtering reads the mip levels, so they are made first; they keep the
            // 64-pixel glyphs smooth at much smaller sizes. The font is a struct, so it is stored
            // in the property only after these changes.
            Raylib.GenTextureMipmaps(ref font.Texture);
            Raylib.SetTextureFilter(font.Texture, TextureFilter.Trilinear);
            Font = font;
            _owned = true;
            HasCyrillic = true;
            log.Info($"Interface font: {path}.");
            return;
        }
        Font = Raylib.GetFontDefault();
        log.Warning("No font with Cyrillic letters was found (looked for DejaVu Sans, Liberation Sans and Noto Sans); " +
                    "using the built-in font, so Russian text will not show. Install the fonts-dejavu-core package to fix this.");
    }

    public Font Font { get; }

    public bool HasCyrillic { get; }

    /// <summary>Pixels the pen moves for <paramref name="rune"/> at <paramref name="size"/> pixels.</summary>
    public float Advance(Rune rune, float size)
    {
        var font = Font;
        int index = Raylib.GetGlyphIndex(font, rune.Value);
        unsafe
        {
            float advance = font.Glyphs[index].AdvanceX;
            // The built-in font leaves AdvanceX at 0, so the glyph's width in the atlas is used
            // instead.
            if (advance == 0f)
                advance = font.Recs[index].Width;
            // Scales from the loaded font's own base size, as the built-in font's is not 64. An
            // advance of 40 at size 16 gives 40 * 16 / 64 plus a spacing of 16 / 24, about 10.7.
            return advance * size / font.BaseSize + Spacing(size);
        }
    }

    public float Measure(ReadOnlySpan<char> text, float size)
    {
        float width = 0f;
        foreach (var rune in text.EnumerateRunes())
            width += Advance(rune, size);
        return width;
    }

    public void Draw(ReadOnlySpan<char> text, Vector2 topLeft, float size, Raylib_cs.Color color)
    {
        var pen = topLeft;
        foreach (var rune in text.EnumerateRunes())
        {
            // A space draws nothing but still moves the pen. Line breaks get no treatment here, so
            // callers pass one line at a time.
            if (rune.Value != ' ')
                Raylib.DrawTextCodepoint(Font, rune.Value, pen, size, color);
            pen.X += Advance(rune, size);
        }
    }

    public void Dispose()
    {
        // The built-in font belongs to raylib, so only a font loaded here is unloaded.
        if (_owned)
            Raylib.UnloadFont(Font);
    }

    private static float Spacing(float size) => size / 24f;

    /// <summary>Printable ASCII, Latin-1, Cyrillic, and the punctuation and signs the game's texts use.</summary>
    private static int[] Codepoints()
    {
        // Only the characters listed here are put in the atlas, so a new symbol in the game's
        // texts must be added too. The upper bounds are exclusive: the ranges end at 126, 383 and
        // 0x45F.
        var list = new List<int>();
        for (int c = 32; c < 127; c++)
            list.Add(c);
        for (int c = 160; c < 384; c++)
            list.Add(c);
        for (int c = 0x400; c < 0x460; c++)
            list.Add(c);
        list.AddRange([0x2013, 0x2014, 0x2018, 0x2019, 0x201C, 0x201D, 0x201E, 0x2022, 0x2026, 0x2116, 0x20BD, 0x2190, 0x2191, 0x2192, 0x2193, 0x2261, 0x2605, 0x2713, 0x00D7]);
        return [.. list];
    }
}
