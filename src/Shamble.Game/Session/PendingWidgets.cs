using Shamble.Platform.Core;

// Stand-ins for the engine's text label, fill image and interface group until the UI service
// lands; they carry only what the session code reads and writes.
namespace Shamble.Game.Session.PendingWidgets;

public sealed class Text : Component
{
    public string Value { get; set; } = "";
}

public sealed class Image : Component
{
    public float FillAmount { get; set; } = 1f;
}

public sealed class CanvasGroup : Component
{
    public float Alpha { get; set; } = 1f;

    public bool BlocksRaycasts { get; set; } = true;

    public bool Interactable { get; set; } = true;
}
