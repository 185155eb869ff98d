/*
 * Builds and runs one page of settings controls that reads and writes through PlayerSettings and
 * the World. Build adds the component to the content widget, lays the rows from top to bottom and
 * hooks each control's change event to a setter that applies it at once. Show carries values the
 * other way, from the settings into the controls, and runs when the page is enabled and after a
 * language button is pressed.
 */
using System.Numerics;
using Shamble.Game.Localisation;
using Shamble.Game.Session;
using Shamble.Platform.Core;
using Shamble.Platform.Rendering;

namespace Shamble.Game.Scenes;

/// <summary>
/// The settings page's controls, for the pause window and the main menu alike: the master, effects and
/// ambience volumes, shadows, fullscreen and the language. Every control shows the stored value
/// when the page opens and applies its change at once (<see cref="PlayerSettings"/>).
/// </summary>
public sealed class SettingsPage : Behaviour
{
    public Slider? MasterVolume;
    public Slider? EffectsVolume;
    public Slider? AmbienceVolume;
    public Toggle? Shadows;
    public Toggle? Fullscreen;

    /// <summary>The language buttons in the order of <see cref="TextLanguage"/>.</summary>
    public Button[] Languages = [];

    private static readonly Color Chosen = new(0.35f, 0.55f, 0.25f, 0.95f);

    /// <summary>Reads the stored values into the controls each time the page is shown.</summary>
    public override void OnEnable() => Show();

    /// <summary>
    /// Skips a control that is still null, and an empty Languages array, so it may run before Build
    /// has filled the fields. The WithoutNotify setters keep ValueChanged from firing, so loading a
    /// value does not write it back as if the player had changed it.
    /// </summary>
    public void Show()
    {
        MasterVolume?.SetValueWithoutNotify(PlayerSettings.Volume(World, SaveKeys.MasterVolume));
        EffectsVolume?.SetValueWithoutNotify(PlayerSettings.Volume(World, SaveKeys.EffectsVolume));
        AmbienceVolume?.SetValueWithoutNotify(PlayerSettings.Volume(World, SaveKeys.AmbienceVolume));
        // Shadows and fullscreen are read from the live rendering and screen state, while the
        // volumes and the language come from PlayerSettings.
        Shadows?.SetIsOnWithoutNotify(World.Rendering.Shadows == ShadowQuality.All);
        Fullscreen?.SetIsOnWithoutNotify(World.Screen.Fullscreen);
        var language = PlayerSettings.Language(World);
        // The index doubles as the TextLanguage value, so the array order must follow the enum.
        for (int i = 0; i < Languages.Length; i++)
            if (Languages[i].TargetGraphic is { } background)
                background.Color = i == (int)language ? Chosen : UiFactory.ButtonColor;
    }

    /// <summary>
    /// Fills <paramref name="content"/> (a page's area between its title and its back button, at
    /// least 400 × 260) with the controls, one row each, label on the left.
    /// </summary>
    public static SettingsPage Build(Widget content)
    {
        var world = content.World;
        var page = content.GameObject.AddComponent<SettingsPage>();
        var panel = content.Transform;

        // The vertical centre of the next row, measured down from the top of the panel. The row
        // helpers lower it by RowStep: volumes at -16, -58 and -100, toggles at -142 and -184,
        // languages at -226.
        float y = -16f;
        page.MasterVolume = VolumeRow(panel, "Master", "Settings_Master", SaveKeys.MasterVolume, ref y);
        page.EffectsVolume = VolumeRow(panel, "Effects", "Settings_Effects", SaveKeys.EffectsVolume, ref y);
        page.AmbienceVolume = VolumeRow(panel, "Ambience", "Settings_Ambience", SaveKeys.AmbienceVolume, ref y);
        page.Shadows = ToggleRow(panel, "Shadows", "Settings_Shadows", ref y);
        page.Shadows.ValueChanged += on => PlayerSettings.SetShadows(world, on);
        page.Fullscreen = ToggleRow(panel, "Fullscreen", "Settings_Fullscreen", ref y);
        page.Fullscreen.ValueChanged += on => PlayerSettings.SetFullscreen(world, on);

        RowLabel(panel, "LanguageLabel", "Settings_Language", y);
        var languages = new Button[3];
        string[] names = ["", "English", "Русский"];
        for (int i = 0; i < languages.Length; i++)
        {
            var language = (TextLanguage)i;
            var button = UiFactory.CreateButton(panel, "Language" + language, names[i]);
            // Buttons 80 wide start 84 apart, at 150, 234 and 318, so the last ends at 398, just
            // inside the 400 the content must offer.
            button.Place(new Vector2(0f, 1f), new Vector2(ControlsAt + 84f * i, y), new Vector2(80f, 36f), new Vector2(0f, 0.5f));
            button.TargetGraphic!.Sprite = CityHud.Rounded;
            var text = button.Transform.Find("Label")!.GameObject.GetComponent<Text>()!;
            text.FontSize = 14f;
            if (language == TextLanguage.System)
                Localized(text, "Settings_Language_System");
            // The handler captures language, declared inside the loop, and not i, which all
            // handlers would share and find at 3. Show then moves the highlight to the new choice.
            button.AddListener(() =>
            {
                PlayerSettings.SetLanguage(world, language);
                page.Show();
            });
            languages[i] = button;
        }
        page.Languages = languages;
        return page;
    }

    /// <summary>Where the controls begin, right of the row labels.</summary>
    private const float ControlsAt = 150f;

    private const float RowStep = 42f;

    /// <summary>
    /// Places a label and a slider on the row at y, then moves y to the next row. The listener is
    /// attached only after the slider exists, so its starting value of 1 is not sent to SetVolume.
    /// </summary>
    private static Slider VolumeRow(Transform panel, string name, string key, string setting, ref float y)
    {
        var world = panel.GameObject.World;
        RowLabel(panel, name + "Label", key, y);
        var slider = UiFactory.CreateSlider(panel, name + "Volume", 0f, 1f, 1f);
        slider.Place(new Vector2(0f, 1f), new Vector2(ControlsAt, y), new Vector2(240f, 24f), new Vector2(0f, 0.5f));
        slider.ValueChanged += value => PlayerSettings.SetVolume(world, setting, value);
        y -= RowStep;
        return slider;
    }

    /// <summary>
    /// Leaves ValueChanged to the caller, since the two toggles go to different setters.
    /// </summary>
    private static Toggle ToggleRow(Transform panel, string name, string key, ref float y)
    {
        RowLabel(panel, name + "Label", key, y);
        var toggle = UiFactory.CreateToggle(panel, name + "Toggle");
        toggle.Place(new Vector2(0f, 1f), new Vector2(ControlsAt, y), new Vector2(34f, 34f), new Vector2(0f, 0.5f));
        y -= RowStep;
        return toggle;
    }

    /// <summary>
    /// The pivot at mid-height lines the label up with the control placed at the same y. Its box
    /// runs from 4 to 146, stopping 4 short of the controls.
    /// </summary>
    private static void RowLabel(Transform panel, string name, string key, float y) =>
        Localized(Label(panel, name, 18f, new Vector2(4f, y), new Vector2(ControlsAt - 8f, 30f), TextAlign.Left, pivot: new Vector2(0f, 0.5f)), key);

    /// <summary>
    /// Anchors to the panel's top edge, at the middle for centred text and at the left otherwise.
    /// Without a pivot, position means the top centre of the box.
    /// </summary>
    private static Text Label(Transform panel, string name, float size, Vector2 position, Vector2 box, TextAlign align, Vector2? pivot = null)
    {
        var text = UiFactory.CreateText(panel, name, "", size, align);
        text.Place(new Vector2(align == TextAlign.Center ? 0.5f : 0f, 1f), position, box, pivot ?? new Vector2(0.5f, 1f));
        text.Wrap = false;
        text.RaycastTarget = false;
        return text;
    }

    private static Text Localized(Text text, string key)
    {
        text.GameObject.AddComponent<LocalizedText>().key = key;
        return text;
    }
}
