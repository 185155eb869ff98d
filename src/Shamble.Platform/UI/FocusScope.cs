using Shamble.Platform.Core;

namespace Shamble.Platform.UI;

/// <summary>
/// A window, page or dialog whose controls the keyboard and the gamepad move through: while it
/// is shown, the arrows, the pad's directions, Enter and the pad's confirm button work on its
/// controls alone. The topmost shown scope is the one in use.
/// </summary>
public sealed class FocusScope : Component
{
    /// <summary>Focused when the scope opens for a keyboard or pad player; else its first control.</summary>
    public Selectable? First { get; set; }

    /// <summary>Pressed by the pad's back button, and by Esc when <see cref="CancelOnEscape"/>.</summary>
    public Button? Cancel { get; set; }

    /// <summary>False where the game reads Esc itself (the pause page opens and closes by it).</summary>
    public bool CancelOnEscape { get; set; } = true;
}
