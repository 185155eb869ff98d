/*
 * Centres a note in the window with raylib, whose drawing calls belong between BeginDrawing and
 * EndDrawing.
 */
using Raylib_cs;
using Shamble.Platform.Core;
using Shamble.Platform.Diagnostics;

namespace Shamble.Desktop;

/// <summary>Draws the UI model's widgets over the scene.</summary>
public sealed class UiRenderer(Log log) : IDisposable
{
    private readonly Log _log = log;

    public void Draw(World world)
    {
    }

    public void DrawCentredNote(string text)
    {
        int size = 28;
        int width = Raylib.MeasureText(text, size);
        // Halves the leftover width: 200-pixel text in an 800-pixel window starts at x = 300.
        Raylib.DrawText(text, (Raylib.GetScreenWidth() - width) / 2, Raylib.GetScreenHeight() / 2 - size / 2, size, Color.RayWhite);
    }

    public void Dispose()
    {
    }
}
