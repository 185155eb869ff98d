namespace Shamble.Platform.UI;

/// <summary>The shapes the back end can draw for a sprite without pixels.</summary>
public enum SpriteShape
{
    Rectangle,
    RoundedRectangle,
    Circle,
    Ring,
    Crown,
    Star,
    Arrow,
    Hand,
    Pixels,
}
