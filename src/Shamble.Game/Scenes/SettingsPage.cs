using System.Numerics;
using Shamble.Game.Localisation;
using Shamble.Game.Session;
using Shamble.Platform.Core;
using Shamble.Platform.Rendering;

namespace Shamble.Game.Scenes;

/// <summary>
/// The settings page, for the pause window and the main menu alike: the master, effects and
/// ambience volumes, shadows, fullscreen and the language. Every control shows the stored value
/// when the page opens and applies its change at once (<see cref="PlayerSettings"/>).
/// </summary>
public sealed class SettingsPage : Behaviour
{
    public const float Width = 500f;
    public const float Height = 470f;

    public Slider? MasterVolume;
    public Slider? EffectsVolume;
    public Slider? AmbienceVolume;
    public Toggle? Shadows;
    public Toggle? Fullscreen;

    /// <summary>The language buttons in the order of <see cref="TextLanguage"/>.</summary>
    public Button[] Languages = [];

    /// <summary>Leaves the page (the caller binds it: back to the pause page, or to the menu).</summary>
    public Button? BackButton;

    private static readonly Color Chosen = new(0.35f, 0.55f, 0.25f, 0.95f);
    private static readonly Color Panel = new(0.12f, 0.14f, 0.12f, 0.97f);
    private static readonly Sprite Rounded = new("Rounded", SpriteShape.RoundedRectangle);

    /// <summary>Reads the stored values into the controls each time the page is shown.</summary>
    public override void OnEnable() => Show();

    public void Show()
    {
        MasterVolume?.SetValueWithoutNotify(PlayerSettings.Volume(World, SaveKeys.MasterVolume));
        EffectsVolume?.SetValueWithoutNotify(PlayerSettings.Volume(World, SaveKeys.EffectsVolume));
        AmbienceVolume?.SetValueWithoutNotify(PlayerSettings.Volume(World, SaveKeys.AmbienceVolume));
        Shadows?.SetIsOnWithoutNotify(World.Rendering.Shadows == ShadowQuality.All);
        Fullscreen?.SetIsOnWithoutNotify(World.Screen.Fullscreen);
        var language = PlayerSettings.Language(World);
        for (int i = 0; i < Languages.Length; i++)
            if (Languages[i].TargetGraphic is { } background)
                background.Color = i == (int)language ? Chosen : UiFactory.ButtonColor;
    }

    /// <summary>
    /// Builds the page under <paramref name="parent"/> (centred, its own panel), switched off. The
    /// caller shows it and binds <see cref="BackButton"/>.
    /// </summary>
    public static SettingsPage Build(Transform parent)
    {
        var world = parent.GameObject.World;
        var box = UiFactory.CreateImage(parent, "SettingsPage", Panel, Rounded);
        box.Place(new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(Width, Height));
        var obj = box.GameObject;
        obj.SetActive(false);
        var page = obj.AddComponent<SettingsPage>();
        var panel = box.Transform;

        Localized(Label(panel, "Title", 32f, new Vector2(0f, -22f), new Vector2(Width - 40f, 42f), TextAlign.Center), "Hud_Settings");

        float y = -84f;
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
            button.Place(new Vector2(0f, 1f), new Vector2(200f + 98f * i, y), new Vector2(92f, 40f), new Vector2(0f, 0.5f));
            button.TargetGraphic!.Sprite = Rounded;
            var text = button.Transform.Find("Label")!.GameObject.GetComponent<Text>()!;
            text.FontSize = 16f;
            if (language == TextLanguage.System)
                Localized(text, "Settings_Language_System");
            button.AddListener(() =>
            {
                PlayerSettings.SetLanguage(world, language);
                page.Show();
            });
            languages[i] = button;
        }
        page.Languages = languages;

        var back = UiFactory.CreateButton(panel, "BackButton");
        back.Place(new Vector2(0.5f, 0f), new Vector2(0f, 24f), new Vector2(220f, 52f), new Vector2(0.5f, 0f));
        back.TargetGraphic!.Sprite = Rounded;
        Localized(back.Transform.Find("Label")!.GameObject.GetComponent<Text>()!, "Hud_Back");
        page.BackButton = back;
        return page;
    }

    private const float RowStep = 50f;

    private static Slider VolumeRow(Transform panel, string name, string key, string setting, ref float y)
    {
        var world = panel.GameObject.World;
        RowLabel(panel, name + "Label", key, y);
        var slider = UiFactory.CreateSlider(panel, name + "Volume", 0f, 1f, 1f);
        slider.Place(new Vector2(0f, 1f), new Vector2(200f, y), new Vector2(270f, 26f), new Vector2(0f, 0.5f));
        slider.ValueChanged += value => PlayerSettings.SetVolume(world, setting, value);
        y -= RowStep;
        return slider;
    }

    private static Toggle ToggleRow(Transform panel, string name, string key, ref float y)
    {
        RowLabel(panel, name + "Label", key, y);
        var toggle = UiFactory.CreateToggle(panel, name + "Toggle");
        toggle.Place(new Vector2(0f, 1f), new Vector2(200f, y), new Vector2(40f, 40f), new Vector2(0f, 0.5f));
        y -= RowStep;
        return toggle;
    }

    private static void RowLabel(Transform panel, string name, string key, float y) =>
        Localized(Label(panel, name, 20f, new Vector2(28f, y), new Vector2(165f, 30f), TextAlign.Left, pivot: new Vector2(0f, 0.5f)), key);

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
