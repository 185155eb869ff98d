using System.Numerics;
using Shamble.Platform.Core;
using Shamble.Platform.Rendering;

namespace Shamble.Game.Scenes;

/// <summary>
/// The result window's row that forgets the saved progress: a button, and in its place the
/// question with its two answers. Only a yes forgets; every opening of the window starts with
/// the button.
/// </summary>
public sealed class ProgressResetRow : Behaviour
{
    public const float Height = 42f;

    public Button? ResetButton;
    public GameObject? Question;
    public Button? Yes;
    public Button? No;

    /// <summary>Raised when the player has answered the question with yes.</summary>
    public event Action? Confirmed;

    public override void OnEnable() => Ask(false);

    /// <summary>Builds the row across the foot of <paramref name="panel"/>, <paramref name="margin"/> points above its bottom edge.</summary>
    public static ProgressResetRow Build(Transform panel, float margin)
    {
        var rowWidget = UiFactory.CreatePanel(panel, "ProgressReset");
        rowWidget.Place(new Vector2(0.5f, 0f), new Vector2(0f, margin), new Vector2(420f, Height), new Vector2(0.5f, 0f));
        var row = rowWidget.GameObject.AddComponent<ProgressResetRow>();

        var button = UiFactory.CreateButton(rowWidget.Transform, "ResetProgressButton");
        button.Place(new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(260f, Height), new Vector2(0.5f, 0.5f));
        button.TargetGraphic!.Sprite = CityHud.Rounded;
        var label = CityHud.Localized(button.Transform.Find("Label")!.GameObject.GetComponent<Text>()!, "Menu_Reset");
        label.FontSize = 18f;
        label.MinFontSize = 12f;

        var question = UiFactory.CreatePanel(rowWidget.Transform, "ResetQuestion");
        question.Stretch();
        var text = CityHud.Localized(CityHud.Label(question.Transform, "ResetQuestionText", "", 15f, new Vector2(0f, 0.5f), Vector2.Zero, new Vector2(240f, Height), TextAlign.Left), "Menu_Reset_Question");
        text.Pivot = new Vector2(0f, 0.5f);
        text.Wrap = true;
        text.MinFontSize = 11f;
        text.RaycastTarget = false;
        var yes = Answer(question.Transform, "ResetYes", "Menu_Reset_Yes", 248f);
        yes.TargetGraphic!.Color = new Color(0.5f, 0.16f, 0.12f, 0.95f);
        var no = Answer(question.Transform, "ResetNo", "Menu_Reset_No", 336f);

        button.AddListener(() => row.Ask(true));
        yes.AddListener(() =>
        {
            row.Confirmed?.Invoke();
            row.Ask(false);
        });
        no.AddListener(() => row.Ask(false));
        row.ResetButton = button;
        row.Question = question.GameObject;
        row.Yes = yes;
        row.No = no;
        row.Ask(false);
        return row;
    }

    /// <summary>Shows the question in place of the button, or the button again.</summary>
    private void Ask(bool ask)
    {
        if (Question.Alive())
            Question!.SetActive(ask);
        if (ResetButton.Alive())
            ResetButton!.GameObject.SetActive(!ask);
        // A keyboard or pad player keeps the focus on the row: on "no" while asked, back on the button after.
        var focus = World.Ui.Focus;
        if (focus.Visible && (focus.Current == ResetButton || focus.Current == Yes || focus.Current == No))
            focus.Focus(ask ? No : ResetButton);
    }

    private static Button Answer(Transform row, string name, string key, float x)
    {
        var button = UiFactory.CreateButton(row, name);
        button.Place(new Vector2(0f, 0.5f), new Vector2(x, 0f), new Vector2(80f, Height), new Vector2(0f, 0.5f));
        button.TargetGraphic!.Sprite = CityHud.Rounded;
        var label = CityHud.Localized(button.Transform.Find("Label")!.GameObject.GetComponent<Text>()!, key);
        label.FontSize = 16f;
        label.MinFontSize = 11f;
        return button;
    }
}
