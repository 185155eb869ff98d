/*
 * Builds four tutorial components on one "SkillTutorials" object and wires each to the HUD, the
 * shop page and its own dialogs. BuildTutorials calls this once the HUD, camera rig and leader
 * exist, and before it moves the new children of the canvas under the pause window. Dialogs and
 * the progress bar hang from that canvas root, while the arrows hang from the shop buttons they
 * point at. Nothing is shown here: the pieces are left hidden, and the tutorials hold the
 * references to them.
 */
using System.Numerics;
using Shamble.Game.CameraHud;
using Shamble.Game.Economy;
using Shamble.Game.Horde;
using Shamble.Game.Tutorials;
using Shamble.Platform.Core;
using Shamble.Platform.Rendering;
using static Shamble.Game.Scenes.CityHud;

namespace Shamble.Game.Scenes;

// The chain of skill tutorials: their dialogs (one at a time, where the task dialog shows), the
// progress bar they share above the joystick hint, and the arrows on the shop page.
public static partial class CityScene
{
    /// <summary>
    /// Each component is added before its dialogs, because the dialog buttons take that instance's
    /// methods as handlers. The order within Dialogs pairs each text with the step its button runs.
    /// </summary>
    private static void BuildSkillTutorials(World world, CameraRig rig, CityHud hud, Transform root, PlayerController leader)
    {
        var bar = SkillProgressBar(root, hud.Layout);
        // BuildShop and BuildLeader have already added ShowADS components by now; the search also
        // covers inactive objects.
        var ads = world.FindObjectOfType<ShowADS>(includeInactive: true);
        var holder = new GameObject(world, "SkillTutorials");
        var offers = hud.Shop.Offers;
        var shopBack = hud.Pause.Shop.BackButton;

        var buy = holder.AddComponent<BuyZombies_Tutorial>();
        // Offers are picked by position, in the same order BuildShop uses for its prices: 0 and 1
        // are the two bonus offers, 2 is the shaman. Reordering them would misplace the arrows.
        buy.m_soldierArrow = Arrow(offers[0].BuyButton);
        buy.m_reverserArrow = Arrow(offers[1].BuyButton);
        buy.m_exitFromShop = Arrow(shopBack);
        buy.m_injectButton = hud.InfectionButton;
        var layout = hud.Layout;
        buy.Dialogs = [SkillDialog(root, layout, "Skill_BuyZombies_1", buy.CloseDialog), SkillDialog(root, layout, "Skill_BuyZombies_2", buy.End)];

        var gold = holder.AddComponent<GoldUp_Tutorial>();
        gold.m_arrowBuyShaman = Arrow(offers[2].BuyButton);
        // A second hand on the same back button, separate from the one made above, so each
        // tutorial switches its own.
        gold.m_arrowBackShop = Arrow(shopBack);
        // BuildRaise has already tied this button to RiseZombies and left it not interactable.
        gold.m_riseButton = hud.ShamanButton;
        gold.Dialogs =
        [
            SkillDialog(root, layout, "Skill_GoldUp_1", gold.CloseDialog),
            SkillDialog(root, layout, "Skill_GoldUp_2", gold.End),
            SkillDialog(root, layout, "Skill_GoldUp_3", gold.CloseDialog),
            SkillDialog(root, layout, "Skill_GoldUp_4", gold.ObShopClick, "Hud_Shop"),
        ];

        var grow = holder.AddComponent<GrowSquad_Tutorial>();
        grow.m_playerController = leader;
        grow.Dialogs =
        [
            SkillDialog(root, layout, "Skill_GrowSquad_1", grow.CloseDialog),
            SkillDialog(root, layout, "Skill_GrowSquad_2", grow.PrepareSecondPart),
            SkillDialog(root, layout, "Skill_GrowSquad_3", grow.End),
        ];

        var hunt = holder.AddComponent<DemomanHunt_Tutorial>();
        hunt.Dialogs = [SkillDialog(root, layout, "Skill_Demoman_1", hunt.CloseDialog), SkillDialog(root, layout, "Skill_Demoman_2", hunt.End)];

        foreach (SkillTutorial tutorial in (SkillTutorial[])[buy, gold, grow, hunt])
        {
            tutorial._ads = ads;
            tutorial.m_pauseMenu = rig.Pause;
        }
        // The shop's lesson counts nothing: its arrows show the way.
        foreach (SkillTutorial tutorial in (SkillTutorial[])[gold, grow, hunt])
            tutorial.m_progressBar = bar;
    }

    /// <summary>A dialog of the chain: its text over one button, hidden until its tutorial shows it.</summary>
    private static CanvasGroup SkillDialog(Transform root, HudLayout layout, string key, Action onButton, string buttonKey = "Tutorial_Next")
    {
        var panel = Box(root, key, DialogPanel, new Vector2(0.5f, 0.5f), new Vector2(0f, -40f), new Vector2(560f, 230f), Rounded);
        KeepOffHud(panel, layout);
        var text = Localized(Label(panel.Transform, "Text", "", 24f, new Vector2(0.5f, 1f), new Vector2(0f, -16f), new Vector2(524f, 130f)), key);
        // Hung from its top edge, the text covers 16 to 146 of the panel's 230 height; the button,
        // 56 high and 16 off the bottom, starts at 158, leaving a gap of 12.
        text.Pivot = new Vector2(0.5f, 1f);
        text.Wrap = true;
        text.MinFontSize = 14f;
        text.RaycastTarget = false;
        var button = UiFactory.CreateButton(panel.Transform, "Button");
        button.Place(new Vector2(0.5f, 0f), new Vector2(0f, 16f), new Vector2(220f, 56f), new Vector2(0.5f, 0f));
        button.TargetGraphic!.Sprite = Rounded;
        button.TargetGraphic.Color = new Color(0.25f, 0.45f, 0.2f, 0.95f);
        ButtonLabel(button, buttonKey);
        button.AddListener(onButton);
        var scope = panel.GameObject.AddComponent<FocusScope>();
        // With a single button, first focus and cancel both go to it.
        scope.First = button;
        scope.Cancel = button;
        var group = panel.GameObject.AddComponent<CanvasGroup>();
        panel.GameObject.SetActive(false);
        return group;
    }

    /// <summary>A hand just right of a shop button, clear of the price before it; hidden until a tutorial shows it.</summary>
    private static GameObject? Arrow(Widget? target)
    {
        if (target == null)
            return null;
        // As a child of the button, the hand can show only while the button does. Centred 20 past
        // the right edge and 32 wide, it spans 4 to 36 beyond it.
        var hand = NoPress(Icon(target.Transform, "TutorialArrow", new Color(1f, 0.9f, 0.4f, 0.95f), HandShape, new Vector2(1f, 0.5f), new Vector2(20f, 0f), new Vector2(32f, 32f)));
        hand.Pivot = new Vector2(0.5f, 0.5f);
        hand.GameObject.SetActive(false);
        return hand.GameObject;
    }

    /// <summary>The chain's progress bar: what it counts over a fill and its count, at the bottom above the joystick hint.</summary>
    private static UICustomProgressBar SkillProgressBar(Transform root, HudLayout layout)
    {
        var panel = Box(root, "SkillProgress", DialogPanel, new Vector2(0.5f, 0f), Vector2.Zero, new Vector2(380f, 70f), Rounded);
        var group = panel.GameObject.AddComponent<CanvasGroup>();
        var caption = Label(panel.Transform, "Caption", "", 18f, new Vector2(0.5f, 1f), new Vector2(0f, -6f), new Vector2(360f, 24f));
        caption.MinFontSize = 12f;
        caption.Color = new Color(1f, 0.95f, 0.75f);
        var track = Box(panel.Transform, "Track", Track, new Vector2(0.5f, 0f), new Vector2(0f, 8f), new Vector2(360f, 28f), Rounded);
        var fill = NoPress(UiFactory.CreateImage(track.Transform, "Fill", HealthGreen, Rounded));
        fill.Stretch(3f);
        fill.Fill = FillMethod.Horizontal;
        // Created after the fill, so the count is drawn over it.
        var count = NoPress(Label(track.Transform, "Count", "", 18f, new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(340f, 26f)));
        var bar = panel.GameObject.AddComponent<UICustomProgressBar>();
        bar.m_lineFill = fill;
        bar.m_counterText = count;
        bar.m_captionText = NoPress(caption);
        bar.m_group = group;
        // Hidden through the bar's own method, after its references are set, rather than by
        // deactivating the object as the dialogs are.
        bar.Hide();
        layout.Add(HudRegion.Bottom, panel);
        return bar;
    }
}
