using System.Numerics;
using Shamble.Game.CameraHud;
using Shamble.Game.Horde;
using Shamble.Game.Tutorials;
using Shamble.Platform.Core;
using Shamble.Platform.Rendering;
using static Shamble.Game.Scenes.CityHud;

namespace Shamble.Game.Scenes;

// The overlays that teach the game: the task dialog, the destruction hint with its hand and glow,
// and the shop hint. The dialogs sit under the pause window (a pause covers them); the shop hint
// sits above everything, the shop page included.
public static partial class CityScene
{
    /// <summary>
    /// Shared by the task dialog, the skill dialogs and both hint windows, so a change here
    /// recolours them all; the newcomer's callout has its own colour.
    /// </summary>
    private static readonly Color DialogPanel = new(0.1f, 0.13f, 0.1f, 0.94f);

    private static void BuildTutorials(World world, CameraRig rig, CityHud hud, PlayerController leader)
    {
        var root = hud.Canvas.Transform;
        int underPause = hud.Pause.Window.Transform.GetSiblingIndex();

        int overlays = root.ChildCount;
        var dialog = BuildTaskDialog(root, hud.Layout);
        rig.Siege.tutorial = BuildDestructionHint(world, root, hud);
        BuildNewcomerHints(world, root, hud, dialog);
        BuildSkillTutorials(world, rig, hud, root, leader);
        // Everything just built moves under the pause window, in the order built.
        for (int i = overlays; i < root.ChildCount; i++)
            root.GetChild(i).SetSiblingIndex(underPause + i - overlays);

        var shopHint = BuildShopHint(root, hud, rig.Pause);
        rig.Pause.shopTutorial = shopHint;
        rig.Manager.shopTutorial = shopHint;
    }

    /// <summary>The task dialog: the description over the next button, low in the middle of the screen.</summary>
    private static TutorialMovement BuildTaskDialog(Transform root, HudLayout layout)
    {
        var panel = Box(root, "TaskDialog", DialogPanel, new Vector2(0.5f, 0.5f), new Vector2(0f, -40f), new Vector2(560f, 250f), Rounded);
        KeepOffHud(panel, layout);
        panel.GameObject.AddComponent<CanvasGroup>();
        var description = Label(panel.Transform, "TaskDialogText", "", 24f, new Vector2(0.5f, 1f), new Vector2(0f, -14f), new Vector2(524f, 160f));
        description.Pivot = new Vector2(0.5f, 1f);
        description.Wrap = true;
        description.MinFontSize = 14f;
        description.RaycastTarget = false;
        var next = UiFactory.CreateButton(panel.Transform, "TaskDialogNext");
        next.Place(new Vector2(0.5f, 0f), new Vector2(0f, 16f), new Vector2(220f, 56f), new Vector2(0.5f, 0f));
        next.TargetGraphic!.Sprite = Rounded;
        next.TargetGraphic.Color = new Color(0.25f, 0.45f, 0.2f, 0.95f);
        ButtonLabel(next, "Tutorial_Next");
        var scope = next.GameObject.AddComponent<FocusScope>();
        scope.First = next;
        scope.Cancel = next;
        var cursor = NoPress(Icon(panel.Transform, "TaskDialogCursor", new Color(1f, 1f, 1f, 0.9f), HandShape, new Vector2(0.5f, 0f), new Vector2(130f, 8f), new Vector2(44f, 44f)));

        var dialog = panel.GameObject.AddComponent<TutorialMovement>();
        dialog._cursor = cursor.GameObject;
        dialog._ruleDescription = description;
        dialog._buttonNext = next;
        dialog.Shown += () => cursor.GameObject.SetActive(next.GameObject.ActiveSelf);
        return dialog;
    }

    /// <summary>The destruction hint: its window at the top, the hand and the glow that find the building, and the trigger object.</summary>
    private static Tutorial BuildDestructionHint(World world, Transform root, CityHud hud)
    {
        var window = Box(root, "DestructionHint", DialogPanel, new Vector2(0.5f, 1f), new Vector2(0f, -190f), new Vector2(540f, 170f), Rounded);
        window.Pivot = new Vector2(0.5f, 1f);
        var clearance = KeepOffHud(window, hud.Layout);
        var text = Localized(Label(window.Transform, "DestructionHintText", "", 22f, new Vector2(0.5f, 1f), new Vector2(0f, -12f), new Vector2(500f, 96f)), "Hint_Destruction");
        text.Pivot = new Vector2(0.5f, 1f);
        text.Wrap = true;
        text.MinFontSize = 13f;
        text.RaycastTarget = false;
        var close = UiFactory.CreateButton(window.Transform, "DestructionHintClose");
        close.Place(new Vector2(0.5f, 0f), new Vector2(0f, 10f), new Vector2(180f, 46f), new Vector2(0.5f, 0f));
        close.TargetGraphic!.Sprite = Rounded;
        ButtonLabel(close, "Tutorial_Close");
        var scope = window.GameObject.AddComponent<FocusScope>();
        scope.First = close;
        scope.Cancel = close;
        window.GameObject.SetActive(false);

        var glow = NoPress(UiFactory.CreateImage(root, "DestructionGlow", new Color(1f, 0.85f, 0.3f, 0.35f), Round));
        // Both are moved by their middles.
        glow.Place(Vector2.Zero, Vector2.Zero, new Vector2(120f, 120f), new Vector2(0.5f, 0.5f));
        glow.GameObject.SetActive(false);
        var hand = NoPress(Icon(root, "DestructionHand", new Color(1f, 1f, 1f, 0.95f), HandShape, Vector2.Zero, Vector2.Zero, new Vector2(64f, 64f)));
        hand.Pivot = new Vector2(0.5f, 0.5f);
        hand.GameObject.SetActive(false);
        clearance.AlsoAvoid = [glow, hand];

        // The hint lives on an object of its own: it waits while its window is hidden.
        var hint = new GameObject(world, "DestructionTutorial").AddComponent<Tutorial>();
        hint.PauseButton = hud.PauseButton.GameObject;
        hint.Hud = hud.Layout;
        hint.TutorialWindow = window.GameObject;
        hint.HandGO = hand.GameObject;
        hint.GlowEffect = glow.GameObject;
        close.AddListener(hint.HideDialog);

        var trigger = new GameObject(world, "DestructionCol");
        trigger.AddComponent<DestructionTutorial>().tutorial = hint;
        trigger.AddComponent<DestructionHintTrigger>();
        trigger.SetActive(false);
        hint.DestructionCol = trigger;
        return hint;
    }

    /// <summary>A dialog button's label in the game's language: one line that shrinks to fit (a long Russian label would wrap out of the button).</summary>
    private static void ButtonLabel(Button button, string key)
    {
        var label = Localized(button.Transform.Find("Label")!.GameObject.GetComponent<Text>()!, key);
        label.Wrap = false;
        label.MinFontSize = 14f;
    }

    /// <summary>Keeps a dialog built at its place off the HUD's elements, whatever the window's shape.</summary>
    private static HudClearance KeepOffHud(Widget dialog, HudLayout layout)
    {
        var clearance = dialog.GameObject.AddComponent<HudClearance>();
        clearance.Hud = layout;
        return clearance;
    }

    /// <summary>The newcomer's callout: a small panel that lets every press through.</summary>
    private static void BuildNewcomerHints(World world, Transform root, CityHud hud, TutorialMovement dialog)
    {
        var callout = NoPress(Box(root, "NewcomerHint", new Color(0.16f, 0.2f, 0.1f, 0.94f), Vector2.Zero, Vector2.Zero, new Vector2(320f, 110f), Rounded));
        callout.Pivot = new Vector2(0.5f, 0.5f);
        var text = NoPress(Label(callout.Transform, "NewcomerHintText", "", 18f, new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(300f, 96f)));
        text.Wrap = true;
        text.MinFontSize = 12f;
        text.Color = new Color(1f, 0.95f, 0.75f);
        var hints = new GameObject(world, "NewcomerHints").AddComponent<NewcomerHints>();
        hints.TaskDialog = dialog;
        hints.InfectionButton = hud.InfectionButton;
        hints.InfectionGlow = hud.InfectionGlow;
        hints.Callout = callout;
        hints.CalloutText = text;
        hints.Hud = hud.Layout;
    }

    /// <summary>The shop hint: the explanation under the top row and a hand at the HUD's shop button.</summary>
    private static ShopTutorial BuildShopHint(Transform root, CityHud hud, Session.PauseMenu pause)
    {
        var window = Box(root, "ShopHint", DialogPanel, new Vector2(0.5f, 0.5f), new Vector2(0f, 120f), new Vector2(540f, 170f), Rounded);
        var clearance = KeepOffHud(window, hud.Layout);
        var text = Localized(Label(window.Transform, "ShopHintText", "", 22f, new Vector2(0.5f, 1f), new Vector2(0f, -12f), new Vector2(500f, 96f)), "Hint_Shop");
        text.Pivot = new Vector2(0.5f, 1f);
        text.Wrap = true;
        text.MinFontSize = 13f;
        text.RaycastTarget = false;
        var close = UiFactory.CreateButton(window.Transform, "ShopHintClose");
        close.Place(new Vector2(0.5f, 0f), new Vector2(0f, 10f), new Vector2(180f, 46f), new Vector2(0.5f, 0f));
        close.TargetGraphic!.Sprite = Rounded;
        ButtonLabel(close, "Tutorial_Close");
        var scope = window.GameObject.AddComponent<FocusScope>();
        scope.First = hud.Shop.HudButton;
        scope.Cancel = close;

        var hand = NoPress(Icon(root, "ShopHintHand", new Color(1f, 1f, 1f, 0.95f), HandShape, Vector2.Zero, Vector2.Zero, new Vector2(56f, 56f)));
        hand.Pivot = new Vector2(0.5f, 0.5f); // moved by its middle
        var holder = new GameObject(root.GameObject.World, "ShopTutorial");
        var hint = holder.AddComponent<ShopTutorial>();
        hint.ShopTutorialWindow1 = window.GameObject;
        hint.ShopTutorialWindow2 = hand.GameObject;
        hint._pauseMenu = pause;
        hint.ShopButton = hud.Shop.HudButton;
        hint.Hud = hud.Layout;
        clearance.AlsoAvoid = [hand];
        close.AddListener(() => hint.ShopTutorialDeactive(true));
        window.GameObject.SetActive(false);
        hand.GameObject.SetActive(false);
        return hint;
    }
}
