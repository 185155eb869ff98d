/*
 * Builds the whole menu in code: Register hands Build to the world's scene list, and Build makes
 * the backdrop first and then the canvas with its card, commands and windows. A MainMenu component
 * on the canvas is the hub, so it is created before the widgets; the builders bind buttons to its
 * methods and store the texts, switches and loader it works with in its fields. The windows start
 * hidden and are opened by listeners on the command buttons, which is why the commands are built
 * before them. MenuLayout then positions the card and the commands, and MenuHorde moves the
 * walkers that BuildBackdrop parents to it.
 */
using System.Numerics;
using Shamble.Game.Economy;
using Shamble.Game.Content;
using Shamble.Game.Localisation;
using Shamble.Game.Session;
using Shamble.Game.Templates;
using Shamble.Platform.Core;
using Shamble.Platform.Animation;
using Shamble.Platform.Maths;
using Shamble.Platform.Physics;
using Shamble.Platform.Rendering;
using static Shamble.Game.Scenes.CityHud;

namespace Shamble.Game.Scenes;

/// <summary>
/// The menu scene (build index 0, "menu"), the game's first screen: behind the menu a horde
/// shambles down a street towards the player, its leader in front; in front, the title, the player's card (level and
/// experience, badges, zombie strength, the three starting bonuses with their prices and buy
/// buttons, the shadows and hard-core switches) and the column of commands (new game, resume,
/// levels, reset progress, quit). The level list, the reset question and the loading screen
/// open over it. Side by side in a wide window, one above the other in a tall one.
/// </summary>
public static class MenuScene
{
    public const int BuildIndex = 0;
    public const string Name = "menu";

    /// <summary>Badges one starting bonus of each kind costs.</summary>
    public const int FirstBonusPrice = 30;
    /// <summary>
    /// The three prices reach BonusRow as arguments, which both prints them on the buy button and
    /// passes them to the buy method.
    /// </summary>
    public const int SecondBonusPrice = 60;
    public const int ThirdBonusPrice = 100;

    private static readonly Color Title = new(0.55f, 0.92f, 0.35f);
    private static readonly Color StartGreen = new(0.22f, 0.45f, 0.18f, 0.95f);

    /// <summary>A switch's box: light enough that a switch that is off still reads as one on the dark card.</summary>
    private static readonly Color SwitchBox = new(0.48f, 0.52f, 0.48f, 0.95f);

    public static void Register(World world) => world.Scenes.Register(BuildIndex, Name, Build);

    public static void Build(World world)
    {
        // The returned object carries the level rules that BuildLevelList needs below, so this
        // call has to come before the interface is built.
        var tasks = CityScene.EnsureKeptObjects(world);
        BuildBackdrop(world);

        var canvas = world.Ui.CreateCanvas("MenuCanvas");
        canvas.ReferenceWidth = NarrowestCanvas;
        var root = canvas.Transform;

        var title = Label(root, "Title", "SHAMBLE", 72f, new Vector2(0.5f, 1f), new Vector2(0f, -24f), new Vector2(600f, 84f));
        title.Color = Title;
        var tagline = Label(root, "Tagline", "", 22f, new Vector2(0.5f, 1f), new Vector2(0f, -100f), new Vector2(600f, 30f));
        Localized(tagline, "Menu_Tagline");

        // The component must exist before the card and the commands are built, because both bind
        // its methods as click or change handlers and the card fills its fields.
        var menu = canvas.GameObject.AddComponent<MainMenu>();
        var info = BuildCharacterInfo(root, menu);
        // Four of the returned buttons have no click handler yet. Their windows need the commands
        // object as an argument or a window that does not exist at this point, so the handlers are
        // added further down.
        var commands = BuildCommands(root, menu, out var resume, out var levelsButton, out var resetButton, out var settingsButton, out var leaderboardButton);
        var levels = BuildLevelList(root, commands, tasks.rules);
        // Opening the list hides the commands. The controller sits on the window's own object, so
        // activating its GameObject shows the whole window.
        levelsButton.AddListener(() =>
        {
            commands.SetActive(false);
            levels.GameObject.SetActive(true);
        });
        // This window does not receive the commands object: the question opens while the commands
        // stay active, unlike the level list, settings and leaderboard, which take their place.
        BuildResetQuestion(root, menu, resetButton);
        BuildSettingsWindow(root, commands, settingsButton);
        // The call also switches the leaderboard button off and gives it to the board's loader, so
        // the menu first appears without that command.
        LeaderboardWindow.Build(root, commands, leaderboardButton);
        BuildLink(root, world);
        new GameObject(world, "SocialController").AddComponent<SocialController>();
        menu.ResumeButton = resume.GameObject;
        // The loader receives both the commands and the card, so it can be built only after them;
        // MainMenu reaches it through this field.
        menu.loader = BuildLoadingScreen(root, commands, info);

        // MenuLayout looks for the Canvas with GetComponent, so it must sit on the canvas object
        // itself. It places nothing until CharacterInfo and Commands are both set and alive.
        var layout = canvas.GameObject.AddComponent<MenuLayout>();
        layout.Title = title.GetComponent<Widget>();
        layout.Tagline = tagline;
        layout.CharacterInfo = info.GetComponent<Widget>();
        layout.Commands = commands.GetComponent<Widget>();
    }

    // ---- The player's card ----

    /// <summary>The card's height: its last switch ends 14 units above its bottom edge.</summary>
    public const float CardHeight = 500f;

    private static GameObject BuildCharacterInfo(Transform root, MainMenu menu)
    {
        // The centred position is provisional, since MenuLayout places the card again for the
        // window's shape. It passes the card's SizeDelta back unchanged, so the size given here is
        // the one that lasts.
        var card = Box(root, "CharacterInfo", Panel, new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(440f, CardHeight), Rounded);
        var t = card.Transform;

        Localized(Label(t, "LevelCaption", "", 22f, new Vector2(0f, 1f), new Vector2(20f, -16f), new Vector2(200f, 30f), TextAlign.Left), "Hud_Level");
        menu.CurrentLevel = Label(t, "Level", "0", 30f, new Vector2(1f, 1f), new Vector2(-20f, -14f), new Vector2(100f, 34f), TextAlign.Right);
        menu.ExpBar = Bar(t, "ExpBar", ExpBlue, new Vector2(0.5f, 1f), new Vector2(0f, -56f), new Vector2(400f, 14f), out _);

        Icon(t, "BadgeIcon", Gold, StarShape, new Vector2(0f, 1f), new Vector2(20f, -84f), new Vector2(34f, 34f));
        Localized(Label(t, "BadgesCaption", "", 20f, new Vector2(0f, 1f), new Vector2(62f, -86f), new Vector2(200f, 30f), TextAlign.Left), "Menu_Badges");
        menu.BadgesCountUI = Label(t, "Badges", "0", 28f, new Vector2(1f, 1f), new Vector2(-20f, -84f), new Vector2(120f, 34f), TextAlign.Right);
        menu.BadgesCountUI.Color = Gold;

        menu.ZombieInfo = Label(t, "ZombieInfo", "", 20f, new Vector2(0.5f, 1f), new Vector2(0f, -128f), new Vector2(400f, 28f));
        menu.ZombieInfo.Color = HealthGreen;

        Localized(Label(t, "BonusCaption", "", 18f, new Vector2(0.5f, 1f), new Vector2(0f, -166f), new Vector2(400f, 26f)), "Menu_Bonuses");
        // Each call returns the row's count text, which MainMenu keeps so that it can show the
        // current number. The index decides the row's place, and the buy method must belong to the
        // same bonus as the price beside it.
        menu.FirstBonusMultiplier = BonusRow(t, 0, "Hud_Bonus_Soldier", new Color(0.55f, 0.6f, 0.4f), FirstBonusPrice, menu.BuyFirstBonus);
        menu.SecondBonusMultiplier = BonusRow(t, 1, "Hud_Bonus_Armoured", new Color(0.5f, 0.55f, 0.7f), SecondBonusPrice, menu.BuySecondBonus);
        menu.ThirdBonusMultiplier = BonusRow(t, 2, "Hud_Bonus_Shaman", new Color(0.75f, 0.45f, 0.8f), ThirdBonusPrice, menu.BuyThirdBonus);

        // The two switches are returned to MainMenu because its handlers are called without the
        // new value.
        menu.ShadowsSwitch = SwitchRow(t, 0, "Menu_Shadows", menu.ShadowsToggle);
        menu.HardCoreSwitch = SwitchRow(t, 1, "Menu_HardCore", menu.HardCoreToggle);
        return card.GameObject;
    }

    /// <summary>A starting bonus: its colour and name, how many are bought over the limit, and the buy button with the price.</summary>
    private static Text BonusRow(Transform card, int index, string nameKey, Color color, int price, Action<int> buy)
    {
        // Rows are 50 high with a step of 58, which leaves gaps of 8. The tops lie at -198, -256
        // and -314, so the third row ends at -364, 26 units above the first switch at -390. A
        // fourth row would run into the switches.
        var row = Box(card, "BonusRow" + index, Track, new Vector2(0.5f, 1f), new Vector2(0f, -198f - 58f * index), new Vector2(400f, 50f), Rounded);
        Icon(row.Transform, "Icon", color, Round, new Vector2(0f, 0.5f), new Vector2(10f, 0f), new Vector2(28f, 28f));
        // The name spans 46 to 186 and the count starts at 190, so a longer translation has just 4
        // units to spare. The minimum font size sets how far the text may shrink to fit.
        Localized(Label(row.Transform, "Name", "", 18f, new Vector2(0f, 0.5f), new Vector2(46f, 0f), new Vector2(140f, 28f), TextAlign.Left), nameKey).MinFontSize = 12f;
        var count = Label(row.Transform, "Count", "0/10", 20f, new Vector2(0f, 0.5f), new Vector2(190f, 0f), new Vector2(70f, 28f), TextAlign.Left);
        var button = RoundButton(row.Transform, "Buy", "", new Vector2(1f, 0.5f), new Vector2(-6f, 0f), new Vector2(118f, 40f));
        var label = button.Transform.Find("Label")!.GameObject.GetComponent<Text>()!;
        // The invariant culture keeps the number the same in every system language; a price of 30
        // reads "+1  30".
        label.Value = "+1  " + price.ToString(System.Globalization.CultureInfo.InvariantCulture);
        label.FontSize = 18f;
        label.Color = Gold;
        // The closure captures the same price that the label shows, so the amount displayed and
        // the amount passed to MainMenu cannot drift apart.
        button.AddListener(() => buy(price));
        return count;
    }

    private static Toggle SwitchRow(Transform card, int index, string key, Action changed)
    {
        // Measured down from the card's top: the switches start at -390 and -442. The second is 44
        // high and ends at -486, which gives the 14 units of margin in a card of 500. Another
        // switch needs a taller card.
        float y = -390f - 52f * index;
        Localized(Label(card, "SwitchName" + index, "", 20f, new Vector2(0f, 1f), new Vector2(24f, y - 8f), new Vector2(300f, 30f), TextAlign.Left), key);
        var toggle = UiFactory.CreateToggle(card, "Switch" + index);
        toggle.Place(new Vector2(1f, 1f), new Vector2(-24f, y), new Vector2(44f, 44f));
        toggle.TargetGraphic!.Color = SwitchBox;
        // The new value is dropped here, so the handler has to read it from the toggle stored in
        // MainMenu.
        toggle.ValueChanged += _ => changed();
        return toggle;
    }

    // ---- The commands ----

    private static GameObject BuildCommands(Transform root, MainMenu menu, out Button resume, out Button levels, out Button reset, out Button settings, out Button leaderboard)
    {
        // Seven commands, close enough that a tall window keeps them between the player's card and the link.
        var list = UiFactory.CreateVerticalList(root, "MainMenuButtons", spacing: CommandSpacing);
        // Seven buttons of 52 and six gaps of 8 make 364 + 48 = 412 units. The counts are written
        // by hand, so adding or removing a command means changing both numbers. MenuLayout keeps
        // this size when it moves the list.
        list.Place(new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(320f, 7 * CommandHeight + 6 * CommandSpacing));
        // The list's own area takes no pointer hits, so the gaps between the buttons do not catch
        // clicks.
        list.RaycastTarget = false;
        // New game, resume and exit call MainMenu directly. The commands created with null open
        // windows, and whoever builds the window adds the listener.
        var start = Command(list.Transform, "NewGameButton", "Menu_NewGame", menu.StartGame);
        start.TargetGraphic!.Color = StartGreen;
        resume = Command(list.Transform, "ResumeButton", "Menu_Resume", menu.ResumeGame);
        levels = Command(list.Transform, "LevelsButton", "Menu_Levels", null);
        leaderboard = Command(list.Transform, "LeaderboardButton", "Hud_Leaderboard", null);
        reset = Command(list.Transform, "ResetButton", "Menu_Reset", null);
        settings = Command(list.Transform, "SettingsButton", "Hud_Settings", null);
        Command(list.Transform, "ExitButton", "Menu_Exit", menu.ExitGame);
        // The whole menu is one page for the keyboard and the pad: the commands and the card's buys and switches.
        var scope = root.GameObject.AddComponent<FocusScope>();
        // The scope sits on the canvas root, so it takes in the card as well as the commands, and
        // focus begins on the new game button.
        scope.First = start;
        return list.GameObject;
    }

    /// <summary>The game's web page, in a small button in the corner.</summary>
    private static void BuildLink(Transform root, World world)
    {
        var link = UiFactory.CreateButton(root, "LinkButton");
        // Height and margin come from MenuLayout because its narrow layout computes the commands'
        // place from them: 16 + 40 + 12 puts the list 68 units above the bottom edge. Changing the
        // link's size here alone would break that spacing.
        link.Place(new Vector2(1f, 0f), new Vector2(-MenuLayout.LinkMargin, MenuLayout.LinkMargin), new Vector2(170f, MenuLayout.LinkHeight));
        link.TargetGraphic!.Sprite = Rounded;
        Localized(link.Transform.Find("Label")!.GameObject.GetComponent<Text>()!, "Hud_Link").FontSize = 16f;
        var open = link.GameObject.AddComponent<OpenUrl>();
        // The address comes from the build's own settings, so it is not fixed in the scene.
        open.url = world.App.Build.StorePageUrl;
        link.AddListener(open.OpenURL);
    }

    private const float CommandHeight = 52f;
    private const float CommandSpacing = 8f;

    private static Button Command(Transform list, string name, string key, Action? click)
    {
        var button = WindowButton(list, name, key, Vector2.Zero);
        // Only the height is set; the zero leaves the width to the vertical list, as the zero
        // position leaves the placing to it.
        button.SizeDelta = new Vector2(0f, CommandHeight);
        if (click != null)
            button.AddListener(click);
        return button;
    }

    // ---- Settings ----

    /// <summary>The settings in a window of their own, in place of the menu's buttons; its back button (and the pad's back) returns.</summary>
    private static void BuildSettingsWindow(Transform root, GameObject commands, Button open)
    {
        var window = Window(root, "SettingsWindow", new Vector2(440f, 440f), out var panel);
        Localized(Label(panel, "SettingsTitle", "", 32f, new Vector2(0.5f, 1f), new Vector2(0f, -20f), new Vector2(400f, 44f)), "Hud_Settings");
        var content = UiFactory.CreatePanel(panel, "SettingsContent");
        content.AnchorMin = Vector2.Zero;
        content.AnchorMax = Vector2.One;
        content.AnchoredPosition = new Vector2(0f, 14f);
        // With the anchors on the panel's corners, the size is relative to the panel: 440 - 40 =
        // 400 wide and 440 - 172 = 268 high. Around a centred pivot, the shift of 14 puts the
        // content 72 below the top and 100 above the bottom, clear of the title, which ends at 64,
        // and of the back button, which ends at 76.
        content.SizeDelta = new Vector2(-40f, -172f);
        var page = SettingsPage.Build(content);
        var back = WindowButton(panel, "SettingsBack", "Hud_Back", Vector2.Zero);
        back.Place(new Vector2(0.5f, 0f), new Vector2(0f, 20f), new Vector2(240f, 56f), new Vector2(0.5f, 0f));
        open.AddListener(() =>
        {
            // The window and the commands swap places, and the back listener below reverses both
            // steps. If either half were missing, the player could be left with both showing or
            // with neither.
            commands.SetActive(false);
            window.SetActive(true);
        });
        back.AddListener(() =>
        {
            window.SetActive(false);
            commands.SetActive(true);
        });
        var scope = window.AddComponent<FocusScope>();
        scope.First = page.MasterVolume;
        // Cancel names the back button, so leaving by the pad goes through the same listener and
        // brings the commands back.
        scope.Cancel = back;
        window.SetActive(false);
    }

    // ---- The level list ----

    private static LevelsController BuildLevelList(Transform root, GameObject commands, LevelRule[] rules)
    {
        var window = Window(root, "LevelsWindow", new Vector2(440f, 600f), out var panel);
        Localized(Label(panel, "LevelsTitle", "", 32f, new Vector2(0.5f, 1f), new Vector2(0f, -20f), new Vector2(400f, 44f)), "Menu_Levels");
        var list = UiFactory.CreateVerticalList(panel, "LevelButtons", spacing: 8f);
        // The area of 340 holds six level buttons: 6 * 48 + 5 * 8 = 328. It ends 420 below the top
        // of the 600 high window, 4 units above the description, which reaches from 96 to 176
        // above the bottom.
        list.Place(new Vector2(0.5f, 1f), new Vector2(0f, -80f), new Vector2(300f, 340f), new Vector2(0.5f, 1f));
        var description = Label(panel, "LevelDescription", "", 18f, new Vector2(0.5f, 0f), new Vector2(0f, 96f), new Vector2(400f, 80f));
        description.Wrap = true;
        description.MinFontSize = 12f;
        var back = WindowButton(panel, "LevelsBack", "Hud_Back", Vector2.Zero);
        back.Place(new Vector2(0.5f, 0f), new Vector2(0f, 20f), new Vector2(240f, 56f), new Vector2(0.5f, 0f));

        var controller = window.AddComponent<LevelsController>();
        // The controller gets the commands and the back button because no listener is added to
        // that button here; returning to the menu is left to the controller.
        controller._menu = commands;
        controller._levelsGroup = list.GameObject;
        // The list is empty at this point. The controller receives the template and the rules to
        // make the buttons from.
        controller._levelButtonPrefab = LevelButton;
        controller._backButton = back;
        controller._description = description;
        controller._rules = rules;
        var scope = window.AddComponent<FocusScope>();
        // Focus starts on the back button because it is the one button that exists in the window
        // when the scope is set up.
        scope.First = back;
        scope.Cancel = back;
        window.SetActive(false);
        return controller;
    }

    /// <summary>A level's button in the list, numbered by the list.</summary>
    private static readonly Template LevelButton = new("LevelButton", row =>
    {
        // The outer widget gives the row its height in the list, and the button stretches to fill
        // it.
        var widget = row.AddComponent<Widget>();
        widget.SizeDelta = new Vector2(0f, 48f);
        var button = UiFactory.CreateButton(row.Transform, "Button", "1");
        button.Stretch();
        button.TargetGraphic!.Sprite = Rounded;
    });

    // ---- Reset progress, with a question first ----

    private static void BuildResetQuestion(Transform root, MainMenu menu, Button open)
    {
        var window = Window(root, "ResetWindow", new Vector2(440f, 300f), out var panel);
        var question = Localized(Label(panel, "ResetQuestion", "", 24f, new Vector2(0.5f, 1f), new Vector2(0f, -24f), new Vector2(400f, 90f)), "Menu_Reset_Question");
        question.Wrap = true;
        var yes = WindowButton(panel, "ResetYes", "Menu_Reset_Yes", new Vector2(0f, 10f));
        yes.TargetGraphic!.Color = new Color(0.5f, 0.16f, 0.12f, 0.95f);
        var no = WindowButton(panel, "ResetNo", "Menu_Reset_No", new Vector2(0f, -60f));
        // Two listeners share the yes button: one resets the progress, the other closes the
        // window. The no button only closes it.
        yes.AddListener(menu.ResetProgress);
        yes.AddListener(() => window.SetActive(false));
        no.AddListener(() => window.SetActive(false));
        open.AddListener(() => window.SetActive(true));
        var scope = window.AddComponent<FocusScope>();
        // Focus starts on no and cancel also leads there, so a hasty confirm or back press keeps
        // the player's progress.
        scope.First = no;
        scope.Cancel = no;
        window.SetActive(false);
    }

    // ---- The loading screen ----

    private static LevelLoader BuildLoadingScreen(Transform root, GameObject commands, GameObject info)
    {
        var screen = UiFactory.CreateImage(root, "LoadingScreen", new Color(0.04f, 0.06f, 0.04f, 0.88f));
        screen.Stretch();
        Localized(Label(screen.Transform, "LoadingText", "", 26f, new Vector2(0.5f, 0.5f), new Vector2(0f, 30f), new Vector2(600f, 36f)), "Menu_Loading");
        var slider = UiFactory.CreateSlider(screen.Transform, "LoadingSlider");
        slider.Place(new Vector2(0.5f, 0.5f), new Vector2(0f, -30f), new Vector2(480f, 22f));
        // The bar is driven by the loader, so the player must not be able to move it.
        slider.Interactable = false;
        slider.FillImage!.Color = HealthGreen;
        // A bar that only shows progress: no handle that looks as if it could be dragged.
        slider.Handle!.GameObject.SetActive(false);
        Localized(Label(screen.Transform, "LoadingHint", "", 18f, new Vector2(0.5f, 0.5f), new Vector2(0f, -90f), new Vector2(600f, 60f)), "Menu_Loading_Hint").Wrap = true;
        screen.GameObject.SetActive(false);

        // The component sits on the canvas root and not on the loading screen, which starts
        // inactive, so the loader's own object is active when a load begins.
        var loader = root.GameObject.AddComponent<LevelLoader>();
        loader.loadingScreen = screen.GameObject;
        loader.slider = slider;
        loader.MainMenuGO = commands;
        loader.CharacterInfoGO = info;
        return loader;
    }

    // ---- Behind the menu: a horde at dusk ----

    private static readonly Material Grass = Shapes.Flat("MenuGrass", 76, 112, 64);
    /// <summary>
    /// The materials are static and therefore created once and shared by every build of the scene;
    /// a change made to one at run time would carry over to the next visit.
    /// </summary>
    private static readonly Material Road = Shapes.Flat("MenuRoad", 70, 66, 64);
    private static readonly Material[] Walls = [Shapes.Flat("MenuWallA", 150, 92, 84), Shapes.Flat("MenuWallB", 170, 150, 112), Shapes.Flat("MenuWallC", 110, 120, 140)];
    private static readonly Material Roof = Shapes.Flat("MenuRoof", 120, 44, 38);
    private static readonly Material Window = new("MenuWindow", Color.FromBytes(255, 214, 120)) { Emission = Color.FromBytes(200, 150, 60) };

    private static void BuildBackdrop(World world)
    {
        var ground = new GameObject(world, "Ground") { Layer = Layers.Ground };
        // The grass box is 0.5 thick and centred at -0.25, so its top lies at height 0, where
        // MenuHorde places the walkers. The road rests on it with its top at 0.02, which keeps the
        // two surfaces from flickering through each other.
        Shapes.Part(ground, "Grass", PrimitiveShape.Box, new Vector3(0f, -0.25f, 0f), new Vector3(120f, 0.5f, 120f), Grass, castShadows: false);
        Shapes.Part(ground, "Road", PrimitiveShape.Box, new Vector3(0f, 0.01f, 20f), new Vector3(8f, 0.02f, 80f), Road, castShadows: false);

        // Houses down both sides of the road the horde comes along.
        for (int i = 0; i < 8; i++)
        {
            float side = i % 2 == 0 ? -1f : 1f;
            var house = new GameObject(world, "House" + i);
            // Integer division pairs the houses: 0 and 1 stand at z 4, 2 and 3 at 13, then 22 and
            // 31. Walls 7 wide centred 9.5 from the middle leave the inner face at 6, 2 units
            // outside the road's edge at 4. With a depth of 8 and a step of 9, neighbours stand 1
            // unit apart.
            house.Transform.Position = new Vector3(side * 9.5f, 0f, 4f + 9f * (i / 2));
            // The remainder gives a fixed variation without random numbers: the heights run 5, 8,
            // 7, 6 and then repeat.
            float height = 5f + (i * 7 % 4);
            Shapes.Part(house, "Walls", PrimitiveShape.Box, new Vector3(0f, height / 2f, 0f), new Vector3(7f, height, 8f), Walls[i % Walls.Length]);
            Shapes.Part(house, "Roof", PrimitiveShape.Box, new Vector3(0f, height + 0.3f, 0f), new Vector3(7.4f, 0.6f, 8.4f), Roof);
            // Two windows, at -2 and 2 along the wall that faces the road. The wall's face is 3.5
            // from the house's centre and the pane is centred at 3.52, so it stands slightly proud
            // of the wall and is not hidden inside it.
            for (int w = -1; w <= 1; w += 2)
                Shapes.Part(house, "Window", PrimitiveShape.Box, new Vector3(-side * 3.52f, height * 0.6f, 2f * w), new Vector3(0.05f, 1.2f, 1.2f), Window, castShadows: false);
        }

        var horde = new GameObject(world, "Horde");
        horde.AddComponent<MenuHorde>();
        var looks = new[] { CharacterLook.Zombie(0), CharacterLook.Zombie(1), CharacterLook.SoldierZombie(), CharacterLook.Zombie(2), CharacterLook.ArmouredZombie(), CharacterLook.Zombie(3), CharacterLook.Shaman() };
        for (int i = 0; i < MenuHorde.Walkers; i++)
        {
            // MenuHorde finds its walkers as the children of its transform and places them by
            // index, so the parent and the creation order matter: the first child is the leader at
            // the front of the wedge.
            var zombie = new GameObject(world, "Zombie" + i, horde.Transform);
            var clips = zombie.AddComponent<AnimationPlayer>();
            clips.AddClip("Walk", Clips.DefaultLength("Walk"), loop: true);
            // The leader's look is used for walker 0. The others take looks by remainder, so
            // walker 1 gets entry 1, walker 7 gets entry 0 and walker 8 gets entry 1 again.
            CharacterBuilder.Build(zombie, i == 0 ? CharacterLook.Leader() : looks[i % looks.Length]);
            clips.Play("Walk");
            // Staggers the walk cycles so that the horde does not march in step. The remainder
            // keeps the start inside the clip: walker 3 asks for 1.11, which in a clip of length 1
            // would become 0.11.
            clips["Walk"].Time = i * 0.37f % clips["Walk"].Length;
        }

        var cameraObject = new GameObject(world, "MainCamera") { Tag = Camera.MainCameraTag };
        // The camera stands at z -12, 3 units beyond MenuHorde's default Near of -9, where walkers
        // jump back to the far end. Moving either one can bring that jump into view.
        cameraObject.Transform.Position = new Vector3(0f, 4.2f, -12f);
        cameraObject.Transform.Rotation = GameMath.Euler(12f, 0f, 0f);
        cameraObject.AddComponent<Camera>().FieldOfView = 55f;

        var sun = new GameObject(world, "Dusk");
        sun.Transform.Rotation = GameMath.Euler(28f, -40f, 0f);
        sun.AddComponent<Light>().Color = new Color(1f, 0.72f, 0.5f);
        var sky = new GameObject(world, "Moon");
        // The second light is turned 180 degrees from the first about the vertical axis, so at
        // half intensity it gives a cool tint to the sides the warm light leaves dark.
        sky.Transform.Rotation = GameMath.Euler(50f, 140f, 0f);
        var moon = sky.AddComponent<Light>();
        moon.Color = new Color(0.45f, 0.5f, 0.8f);
        moon.Intensity = 0.5f;
    }
}
