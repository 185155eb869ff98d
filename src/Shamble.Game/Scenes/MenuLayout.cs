using System.Numerics;
using Shamble.Platform.Core;

namespace Shamble.Game.Scenes;

/// <summary>
/// Places the main menu for the window's shape: in a wide window the player's card stands at the
/// left and the commands at the right, leaving the street and its horde in the middle; in a narrow one the card sits under the title
/// and the commands at the bottom, above the web link in the corner (a 9:16 window has room for all of them with little to spare).
/// </summary>
public sealed class MenuLayout : Behaviour
{
    /// <summary>Canvas units across from which the card and the commands fit side by side.</summary>
    public const float SideBySideWidth = 900f;

    /// <summary>The web link's height and its distance from the window's bottom and right edges.</summary>
    public const float LinkHeight = 40f;
    public const float LinkMargin = 16f;

    public Widget? Title;
    public Widget? Tagline;
    public Widget? CharacterInfo;
    public Widget? Commands;

    private bool? _wide;

    /// <summary>The menu is laid out for a wide window.</summary>
    public bool Wide => _wide ?? true;

    public override void Start() => Arrange();

    public override void LateUpdate() => Arrange();

    private void Arrange()
    {
        var canvas = GetComponent<Canvas>();
        if (canvas == null || !CharacterInfo.Alive() || !Commands.Alive())
            return;
        bool wide = World.Screen.Width / canvas.ScaleFactor >= SideBySideWidth;
        if (wide == _wide)
            return;
        _wide = wide;
        var info = CharacterInfo!;
        var commands = Commands!;
        if (wide)
        {
            info.Place(new Vector2(0f, 0.5f), new Vector2(40f, -50f), info.SizeDelta);
            commands.Place(new Vector2(1f, 0.5f), new Vector2(-50f, -50f), commands.SizeDelta);
        }
        else
        {
            info.Place(new Vector2(0.5f, 1f), new Vector2(0f, -140f), info.SizeDelta);
            commands.Place(new Vector2(0.5f, 0f), new Vector2(0f, LinkMargin + LinkHeight + 12f), commands.SizeDelta);
        }
    }
}
