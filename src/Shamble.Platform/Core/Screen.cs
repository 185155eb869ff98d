namespace Shamble.Platform.Core;

/// <summary>The size of the drawing surface in pixels, set by the host.</summary>
public sealed class Screen
{
    public int Width { get; private set; } = 1280;

    public int Height { get; private set; } = 720;

    private bool _fullscreen;

    public event Action? Resized;

    /// <summary>Raised when <see cref="Fullscreen"/> changes, by the game or by the window's key.</summary>
    public event Action<bool>? FullscreenChanged;

    /// <summary>Whether the game fills the screen; the window follows it.</summary>
    public bool Fullscreen
    {
        get => _fullscreen;
        set
        {
            if (value == _fullscreen)
                return;
            _fullscreen = value;
            FullscreenChanged?.Invoke(value);
        }
    }

    public void SetSize(int width, int height)
    {
        width = Math.Max(1, width);
        height = Math.Max(1, height);
        if (width == Width && height == Height)
            return;
        Width = width;
        Height = height;
        Resized?.Invoke();
    }
}
