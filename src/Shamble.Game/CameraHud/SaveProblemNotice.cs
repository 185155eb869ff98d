using System.Numerics;
using Shamble.Game.Scenes;
using Shamble.Platform.Core;
using Shamble.Platform.Rendering;
using Shamble.Platform.UI;

namespace Shamble.Game.CameraHud;

/// <summary>
/// A line at the top of the HUD that tells the player when their progress cannot be saved
/// ("Progress cannot be saved: the disk is full"). The settings store keeps what is set and
/// saves it once it can; this only says so, once for each kind of failure, for a few seconds of
/// real time (so also while the game is paused).
/// </summary>
public sealed class SaveProblemNotice : Behaviour
{
    /// <summary>Seconds of real time the notice stays up.</summary>
    public float ShowFor = 8f;

    public GameObject? Panel;

    public Text? Line;

    private readonly HashSet<string> _told = new(StringComparer.Ordinal);
    private double _hideAt;

    /// <summary>Adds the notice, hidden, to the top of the HUD; it watches from the canvas's own object, which is always on.</summary>
    public static SaveProblemNotice Attach(Canvas canvas, HudLayout layout)
    {
        ArgumentNullException.ThrowIfNull(canvas);
        ArgumentNullException.ThrowIfNull(layout);
        var panel = UiFactory.CreateImage(canvas.Transform, "SaveProblemNotice", new Color(0.35f, 0.06f, 0.05f, 0.85f), CityHud.Rounded);
        panel.RaycastTarget = false;
        panel.Place(new Vector2(0f, 1f), Vector2.Zero, new Vector2(520f, 36f));
        var line = UiFactory.CreateText(panel.Transform, "Line", "", 20f);
        line.Stretch(4f);
        line.MinFontSize = 12f;
        var notice = canvas.GameObject.AddComponent<SaveProblemNotice>();
        notice.Panel = panel.GameObject;
        notice.Line = line;
        layout.Add(HudRegion.Top, panel, minWidth: 240f);
        panel.GameObject.SetActive(false);
        return notice;
    }

    public override void Update()
    {
        string? problem = World.Settings.WriteProblem;
        double now = World.Clock.UnscaledTime;
        if (problem != null && _told.Add(problem))
        {
            Line!.Value = Localisation.LocalizationManager.Text("Hud_Save_Problem") + problem;
            _hideAt = now + ShowFor;
            Panel!.SetActive(true);
        }
        else if (_hideAt > 0 && now >= _hideAt)
        {
            _hideAt = 0;
            Panel!.SetActive(false);
        }
    }
}
