using System.Numerics;
using Shamble.Game.CameraHud;
using Shamble.Game.Localisation;
using Shamble.Game.Session;
using Shamble.Platform.Core;
using Shamble.Platform.Input;
using Shamble.Platform.Particles;
using Shamble.Platform.Rendering;

namespace Shamble.Game.Scenes;

/// <summary>
/// The city's HUD on a canvas 720 units high and at least 640 wide, arranged by its
/// <see cref="HudLayout"/> so it fits every window shape. Top left: the player level with its
/// experience bar, then the horde's health bar and number, the zombie counter and the bonus
/// counters. Top right: the badge balance and the pause button (glowing at 10 badges or more).
/// Top, between the corners: the city destruction bar with its counter and the task line. Right:
/// the mass-infection and shaman buttons with their glows. Bottom: the joystick hint. Hidden until needed: the building bar, the pause window,
/// the result window and the rate window. The floating joystick lies under everything else so
/// the buttons get their presses first.
/// </summary>
public sealed partial class CityHud
{
    internal static readonly Color Panel = new(0.08f, 0.1f, 0.08f, 0.72f);
    internal static readonly Color Track = new(0f, 0f, 0f, 0.55f);
    internal static readonly Color CityRed = new(0.85f, 0.22f, 0.18f);
    internal static readonly Color HealthGreen = new(0.45f, 0.85f, 0.3f);
    internal static readonly Color ExpBlue = new(0.35f, 0.65f, 1f);
    internal static readonly Color Gold = new(1f, 0.82f, 0.25f);
    private static readonly Color BuilderYellow = new(0.98f, 0.77f, 0.16f);
    /// <summary>
    /// One sprite instance per shape is shared by the widgets that show it, while the colour is
    /// given to each image separately. A circle can so serve as the zombie icon, a bonus marker or
    /// a round button.
    /// </summary>
    internal static readonly Sprite Round = new("Round", SpriteShape.Circle);
    internal static readonly Sprite Rounded = new("Rounded", SpriteShape.RoundedRectangle);
    internal static readonly Sprite StarShape = new("Star", SpriteShape.Star);
    internal static readonly Sprite HandShape = new("Hand", SpriteShape.Hand);

    /// <summary>Canvas units the HUD is wide at least (portrait windows scale by their width).</summary>
    public const float NarrowestCanvas = 640f;

    /// <summary>
    /// Both the anchor and the starting point of panels that go to the layout: X 0 is the left
    /// edge, Y 1 the top, so offsets downwards are negative.
    /// </summary>
    private static readonly Vector2 TopLeft = new(0f, 1f);

    /// <summary>
    /// The references are required members, so a new one does not compile until the initializer at
    /// the end of Build sets it too.
    /// </summary>
    public required Canvas Canvas;

    /// <summary>Where HUD elements go: add new panels to a region instead of placing them by hand.</summary>
    public required HudLayout Layout;

    public required Joystick Joystick;

    // Session manager's read-outs.
    public required Image CityBar;
    public required Text CityCounter;
    public required Text TaskLine;
    public required Text Level;
    /// <summary>
    /// Holds the coloured fill and not the track behind it, as CityBar and HealthBar do. Progress
    /// is shown through its FillAmount, which starts at 0.
    /// </summary>
    public required Image ExpBar;
    public required Text Badges;
    public required Button PauseButton;
    /// <summary>
    /// The group made by Glows. Its emitters sit on its two direct children, so code that switches
    /// the glow has to go through the children and not look on this object.
    /// </summary>
    public required GameObject PauseGlow;

    // Leader's read-outs.
    public required Image HealthBar;
    public required Text HealthNumber;
    public required Text ZombieCounter;
    public required Text BonusCounter;
    public required Text BonusCounter2;
    public required Text BonusCounter3;
    /// <summary>
    /// Build adds no listener to this button; whoever receives the finished CityHud has to connect
    /// it.
    /// </summary>
    public required Button InfectionButton;
    public required GameObject InfectionGlow;
    public required Button ShamanButton;
    public required GameObject ShamanGlow;
    public required GameObject JoystickHint;

    // Siege.
    public required GameObject BuildingBar;

    // Repairs: the bar over the wreck under repair; its second child carries the fill.
    public required GameObject WreckBar;

    // Windows.
    public required PauseWindow Pause;
    public required DeathMenu ResultWindow;
    public required Text KillsLine;
    public required Text TimeLine;
    public required Text BadgesLine;
    public required Text ScoreLine;
    public required Text CoefLine;
    public required Button RespawnButton;
    public required Button RestartButton;
    public required Button MenuButton;
    public required ProgressResetRow ProgressReset;
    public required GameObject RateWindow;
    public required Button RateButton;
    public required Button NoRateButton;

    // The zombie shop.
    public required ShopWidgets Shop;

    public static CityHud Build(World world)
    {
        var canvas = world.Ui.CreateCanvas("HUD");
        // Portrait windows scale by their width, so the HUD is always at least this wide.
        canvas.ReferenceWidth = NarrowestCanvas;
        var layout = canvas.GameObject.AddComponent<HudLayout>();
        var root = canvas.Transform;
        var joystick = UiFactory.CreateJoystick(root, "Joystick", radius: 90f);

        // ---- Top-left: the player level, then the horde ----
        var levelPanel = Box(root, "LevelPanel", Panel, TopLeft, Vector2.Zero, new Vector2(230f, 64f), Rounded);
        Localized(Label(levelPanel.Transform, "LevelCaption", "", 18f, new Vector2(0f, 1f), new Vector2(12f, -6f), new Vector2(120f, 24f), TextAlign.Left), "Hud_Level");
        var level = Label(levelPanel.Transform, "Level", "0", 26f, new Vector2(1f, 1f), new Vector2(-12f, -4f), new Vector2(80f, 30f), TextAlign.Right);
        var expBar = Bar(levelPanel.Transform, "ExpBar", ExpBlue, new Vector2(0.5f, 0f), new Vector2(0f, 10f), new Vector2(206f, 12f), out _);
        layout.Add(HudRegion.TopLeft, levelPanel);

        var hordePanel = Box(root, "HordePanel", Panel, TopLeft, Vector2.Zero, new Vector2(230f, 150f), Rounded);
        var healthBar = Bar(hordePanel.Transform, "HealthBar", HealthGreen, new Vector2(0.5f, 1f), new Vector2(0f, -12f), new Vector2(206f, 22f), out var healthTrack);
        var healthNumber = Label(healthTrack.Transform, "HealthNumber", "100 %", 18f, new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(200f, 22f));
        var counterPanel = UiFactory.CreatePanel(hordePanel.Transform, "ZombieCounterPanel");
        counterPanel.Place(new Vector2(0f, 1f), new Vector2(12f, -42f), new Vector2(206f, 40f));
        Icon(counterPanel.Transform, "ZombieIcon", HealthGreen, Round, new Vector2(0f, 0.5f), Vector2.Zero, new Vector2(30f, 30f));
        var zombieCounter = Label(counterPanel.Transform, "ZombieCounter", "0", 30f, new Vector2(0f, 0.5f), new Vector2(40f, 0f), new Vector2(160f, 40f), TextAlign.Left);
        var bonus1 = BonusLine(hordePanel.Transform, "BonusCounter", new Color(0.55f, 0.6f, 0.4f), 0);
        var bonus2 = BonusLine(hordePanel.Transform, "BonusCounter2", new Color(0.5f, 0.55f, 0.7f), 1);
        var bonus3 = BonusLine(hordePanel.Transform, "BonusCounter3", new Color(0.75f, 0.45f, 0.8f), 2);
        layout.Add(HudRegion.TopLeft, hordePanel);

        // ---- Top-right: the badges and the pause button in one row ----
        var badgeRow = UiFactory.CreatePanel(root, "BadgeRow");
        badgeRow.Place(TopLeft, Vector2.Zero, new Vector2(206f, 64f));
        var badgePanel = Box(badgeRow.Transform, "BadgePanel", Panel, new Vector2(0f, 0.5f), Vector2.Zero, new Vector2(134f, 56f), Rounded);
        Icon(badgePanel.Transform, "BadgeIcon", Gold, StarShape, new Vector2(0f, 0.5f), new Vector2(10f, 0f), new Vector2(36f, 36f));
        var badges = Label(badgePanel.Transform, "Badges", "0", 26f, new Vector2(1f, 0.5f), new Vector2(-12f, 0f), new Vector2(80f, 40f), TextAlign.Right);
        var pauseGlow = Glows(badgeRow.Transform, "PauseGlow", new Vector2(1f, 0.5f), Vector2.Zero, new Vector2(64f, 64f), Gold);
        var pauseButton = RoundButton(badgeRow.Transform, "PauseButton", "II", new Vector2(1f, 0.5f), new Vector2(-4f, 0f), new Vector2(56f, 48f));
        GlowBehind(pauseGlow, pauseButton);
        layout.Add(HudRegion.TopRight, badgeRow);

        // ---- Top: the city destruction bar and the task line, between the corners ----
        var cityPanel = Box(root, "CityPanel", Panel, TopLeft, Vector2.Zero, new Vector2(420f, 64f), Rounded);
        var cityBar = Bar(cityPanel.Transform, "CityBar", CityRed, new Vector2(0.5f, 1f), new Vector2(0f, -10f), new Vector2(390f, 18f), out var cityTrack);
        AcrossParent(cityTrack, 15f);
        var cityCounter = Label(cityPanel.Transform, "CityCounter", "", 20f, new Vector2(0.5f, 0f), new Vector2(0f, 6f), new Vector2(400f, 28f));
        AcrossParent(cityCounter, 8f);
        cityCounter.MinFontSize = 12f;
        layout.Add(HudRegion.Top, cityPanel, minWidth: 280f);

        var taskPanel = Box(root, "TaskPanel", Panel, TopLeft, Vector2.Zero, new Vector2(780f, 52f), Rounded);
        var taskLine = Label(taskPanel.Transform, "TaskLine", "", 20f, new Vector2(0.5f, 0.5f), Vector2.Zero, Vector2.Zero);
        taskLine.Stretch(6f);
        taskLine.Wrap = true;
        taskLine.MinFontSize = 12f;
        taskLine.Color = new Color(1f, 0.95f, 0.75f);
        layout.Add(HudRegion.Top, taskPanel, minWidth: 260f);

        // The banner of a completed task, where the task line was (it is hidden between tasks).
        var bannerPanel = Box(root, "TaskBanner", new Color(0.16f, 0.36f, 0.14f, 0.92f), TopLeft, Vector2.Zero, new Vector2(780f, 52f), Rounded);
        var bannerText = Label(bannerPanel.Transform, "TaskBannerText", "", 22f, new Vector2(0.5f, 0.5f), Vector2.Zero, Vector2.Zero);
        bannerText.Stretch(6f);
        bannerText.MinFontSize = 12f;
        bannerText.Color = new Color(0.9f, 1f, 0.8f);
        var banner = bannerPanel.GameObject.AddComponent<TaskBanner>();
        banner.label = bannerText;
        banner.group = bannerPanel.GameObject.AddComponent<CanvasGroup>();
        banner.group.BlocksRaycasts = false;
        layout.Add(HudRegion.Top, bannerPanel, minWidth: 260f);

        // ---- Right: the mass-infection and shaman buttons, each over its glow ----
        var infectionSlot = UiFactory.CreatePanel(root, "InfectionSlot");
        infectionSlot.Place(TopLeft, Vector2.Zero, new Vector2(128f, 128f));
        var infectionGlow = Glows(infectionSlot.Transform, "InfectionGlow", new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(128f, 128f), HealthGreen);
        var infection = RoundButton(infectionSlot.Transform, "InfectionButton", "", new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(112f, 112f));
        Localized(infection.Transform.Find("Label")!.GameObject.GetComponent<Text>()!, "Hud_Infection").FontSize = 16f;
        layout.Add(HudRegion.Right, infectionSlot);
        var shamanSlot = UiFactory.CreatePanel(root, "ShamanSlot");
        shamanSlot.Place(TopLeft, Vector2.Zero, new Vector2(128f, 96f));
        var shamanGlow = Glows(shamanSlot.Transform, "ShamanGlow", new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(96f, 96f), new Color(0.8f, 0.5f, 1f));
        var shaman = RoundButton(shamanSlot.Transform, "ShamanButton", "+", new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(84f, 84f));
        shaman.GameObject.SetActive(false);
        GlowBehind(shamanGlow, shaman);
        layout.Add(HudRegion.Right, shamanSlot);

        // ---- Bottom: the hint that asks for the first push ----
        var hint = UiFactory.CreatePanel(root, "JoystickHint");
        hint.Place(TopLeft, Vector2.Zero, new Vector2(520f, 90f));
        Icon(hint.Transform, "Hand", new Color(1f, 1f, 1f, 0.85f), HandShape, new Vector2(0.5f, 1f), Vector2.Zero, new Vector2(44f, 44f));
        var hintText = Localized(Label(hint.Transform, "HintText", "", 22f, new Vector2(0.5f, 0f), Vector2.Zero, new Vector2(520f, 40f)), "Hud_Joystick_Hint");
        AcrossParent(hintText, 0f);
        hintText.Wrap = true;
        hintText.MinFontSize = 12f;
        layout.Add(HudRegion.Bottom, hint, minWidth: 240f);

        // ---- Top, under the task line while saving fails ----
        SaveProblemNotice.Attach(canvas, layout);

        // ---- The building bar: its second child carries the fill ----
        var buildingBar = UiFactory.CreatePanel(root, "BuildingBar");
        buildingBar.Place(new Vector2(0f, 0f), Vector2.Zero, new Vector2(150f, 14f), new Vector2(0.5f, 0.5f));
        NoPress(UiFactory.CreateImage(buildingBar.Transform, "Background", Track)).Stretch();
        var buildingFill = NoPress(UiFactory.CreateImage(buildingBar.Transform, "Fill", CityRed));
        buildingFill.Stretch(2f);
        buildingFill.Fill = FillMethod.Horizontal;
        buildingBar.GameObject.SetActive(false);

        var wreckBar = UiFactory.CreatePanel(root, "WreckBar");
        wreckBar.Place(new Vector2(0f, 0f), Vector2.Zero, new Vector2(150f, 14f), new Vector2(0.5f, 0.5f));
        NoPress(UiFactory.CreateImage(wreckBar.Transform, "Background", Track)).Stretch();
        var wreckFill = NoPress(UiFactory.CreateImage(wreckBar.Transform, "Fill", BuilderYellow));
        wreckFill.Stretch(2f);
        wreckFill.Fill = FillMethod.Horizontal;
        wreckFill.FillAmount = 0f;
        wreckBar.GameObject.SetActive(false);

        var shopButton = BuildShopButton(root, layout);

        // ---- Windows, over everything above ----
        var pause = PauseWindow.Build(root);

        var resultObject = Window(root, "ResultWindow", new Vector2(460f, 540f), out var resultPanel);
        var headline = Label(resultPanel, "Headline", "", 38f, new Vector2(0.5f, 1f), new Vector2(0f, -22f), new Vector2(420f, 48f));
        headline.Color = Gold;
        headline.MinFontSize = 24f;
        var kills = Label(resultPanel, "Kills", "", 22f, new Vector2(0.5f, 1f), new Vector2(0f, -84f), new Vector2(420f, 30f));
        var time = Label(resultPanel, "Time", "", 22f, new Vector2(0.5f, 1f), new Vector2(0f, -116f), new Vector2(420f, 30f));
        var badgesGot = Label(resultPanel, "BadgesGot", "", 22f, new Vector2(0.5f, 1f), new Vector2(0f, -148f), new Vector2(420f, 30f));
        var score = Label(resultPanel, "Score", "", 22f, new Vector2(0.5f, 1f), new Vector2(0f, -180f), new Vector2(420f, 30f));
        var coef = Label(resultPanel, "Coef", "", 16f, new Vector2(0.5f, 1f), new Vector2(0f, -214f), new Vector2(420f, 44f));
        coef.Wrap = true;
        coef.MinFontSize = 12f;
        // The offer of a resurrection for an advert, then restart and menu, one under the other: while
        // the offer is hidden (a won level, or no advert to show) the other two move up into its place.
        var resultButtons = UiFactory.CreateVerticalList(resultPanel, "ResultButtons", spacing: 12f);
        resultButtons.Place(new Vector2(0.5f, 0.5f), new Vector2(0f, -4f), new Vector2(260f, 3 * 58f + 2 * 12f), new Vector2(0.5f, 1f));
        resultButtons.RaycastTarget = false;
        // Its button shows only while adverts can be shown.
        var respawnOffer = UiFactory.CreatePanel(resultButtons.Transform, "RespawnOffer");
        respawnOffer.SizeDelta = new Vector2(0f, 58f);
        var respawn = WindowButton(respawnOffer.Transform, "RespawnButton", "Hud_Respawn", Vector2.Zero);
        respawn.Stretch();
        respawn.TargetGraphic!.Color = new Color(0.25f, 0.45f, 0.2f, 0.95f);
        var restart = ListedWindowButton(resultButtons, "RestartButton", "Hud_Restart");
        var menu = ListedWindowButton(resultButtons, "ExitButton", "Hud_Menu");
        // Forgetting the progress stands apart at the window's foot, below the column.
        var progressReset = ProgressResetRow.Build(resultPanel, margin: 16f);
        var result = resultObject.AddComponent<DeathMenu>();
        result._description = headline;
        result._respawnButton = respawnOffer.GameObject;
        resultObject.SetActive(false);

        var shop = BuildShop(shopButton, pause);

        var rateWindow = Window(root, "RateWindow", new Vector2(460f, 300f), out var ratePanel);
        Localized(Label(ratePanel, "RateText", "", 24f, new Vector2(0.5f, 1f), new Vector2(0f, -24f), new Vector2(420f, 70f)), "Hud_Rate");
        var rate = WindowButton(ratePanel, "RateButton", "Hud_Rate_Yes", new Vector2(0f, 30f));
        var noRate = WindowButton(ratePanel, "NoRateButton", "Hud_Rate_No", new Vector2(0f, -42f));
        rateWindow.SetActive(false);

        return new CityHud
        {
            Canvas = canvas,
            Layout = layout,
            Joystick = joystick,
            CityBar = cityBar,
            CityCounter = cityCounter,
            TaskLine = taskLine,
            Level = level,
            ExpBar = expBar,
            Badges = badges,
            PauseButton = pauseButton,
            PauseGlow = pauseGlow,
            HealthBar = healthBar,
            HealthNumber = healthNumber,
            ZombieCounter = zombieCounter,
            BonusCounter = bonus1,
            BonusCounter2 = bonus2,
            BonusCounter3 = bonus3,
            InfectionButton = infection,
            InfectionGlow = infectionGlow,
            ShamanButton = shaman,
            ShamanGlow = shamanGlow,
            JoystickHint = hint.GameObject,
            BuildingBar = buildingBar.GameObject,
            WreckBar = wreckBar.GameObject,
            Pause = pause,
            ResultWindow = result,
            KillsLine = kills,
            TimeLine = time,
            BadgesLine = badgesGot,
            ScoreLine = score,
            CoefLine = coef,
            RespawnButton = respawn,
            RestartButton = restart,
            MenuButton = menu,
            ProgressReset = progressReset,
            RateWindow = rateWindow,
            RateButton = rate,
            NoRateButton = noRate,
            Shop = shop,
        };
    }

    // ---- Building blocks ----

    internal static T NoPress<T>(T widget) where T : Widget
    {
        // Switches off presses for this widget only, not for its children. The generic type lets
        // callers chain on the result as an Image or whatever they passed in.
        widget.RaycastTarget = false;
        return widget;
    }

    internal static Image Box(Transform parent, string name, Color color, Vector2 anchor, Vector2 position, Vector2 size, Sprite? sprite = null)
    {
        var image = NoPress(UiFactory.CreateImage(parent, name, color, sprite));
        image.Place(anchor, position, size);
        return image;
    }

    internal static Image Icon(Transform parent, string name, Color color, Sprite sprite, Vector2 anchor, Vector2 position, Vector2 size) =>
        Box(parent, name, color, anchor, position, size, sprite);

    internal static Text Label(Transform parent, string name, string value, float size, Vector2 anchor, Vector2 position, Vector2 box, TextAlign align = TextAlign.Center)
    {
        // Text is kept to one line by default; callers that want several lines set Wrap
        // afterwards.
        var text = UiFactory.CreateText(parent, name, value, size, align);
        text.Place(anchor, position, box);
        text.Wrap = false;
        return text;
    }

    internal static Text Localized(Text text, string key)
    {
        // The component has to sit on the label's own object, since it looks for its Text there,
        // and the key must be set before its Start reads it. A key missing from the table shows as
        // "LoadDataError".
        text.GameObject.AddComponent<LocalizedText>().key = key;
        return text;
    }

    /// <summary>Stretches <paramref name="widget"/> across its parent's width, <paramref name="inset"/> in from each side, keeping its height and row.</summary>
    private static void AcrossParent(Widget widget, float inset)
    {
        // Only the X parts change, so height and row stay as Place set them; call this after
        // Place. With the anchors on both edges, the size is a difference from the parent's width:
        // an inset of 8 gives -16, so 404 in a parent of 420.
        widget.AnchorMin = widget.AnchorMin with { X = 0f };
        widget.AnchorMax = widget.AnchorMax with { X = 1f };
        widget.Pivot = widget.Pivot with { X = 0.5f };
        widget.AnchoredPosition = widget.AnchoredPosition with { X = 0f };
        widget.SizeDelta = widget.SizeDelta with { X = -2f * inset };
    }

    /// <summary>A track with a horizontal fill inside it; returns the fill.</summary>
    internal static Image Bar(Transform parent, string name, Color color, Vector2 anchor, Vector2 position, Vector2 size, out Image track)
    {
        track = Box(parent, name + "Track", Track, anchor, position, size, Rounded);
        var fill = NoPress(UiFactory.CreateImage(track.Transform, name, color, Rounded));
        // Two units of track remain visible as a border: a track of 206 by 22 holds a fill of 202
        // by 18.
        fill.Stretch(2f);
        fill.Fill = FillMethod.Horizontal;
        fill.FillAmount = 0f;
        return fill;
    }

    private static Text BonusLine(Transform parent, string name, Color color, int row)
    {
        // Rows 0, 1 and 2 start at -86, -106 and -126. The last label reaches from -124 to -144,
        // inside the horde panel's 150; a fourth row would not fit.
        float y = -86f - 20f * row;
        Icon(parent, name + "Icon", color, Round, new Vector2(0f, 1f), new Vector2(16f, y), new Vector2(16f, 16f));
        return Label(parent, name, "0", 16f, new Vector2(0f, 1f), new Vector2(40f, y + 2f), new Vector2(120f, 20f), TextAlign.Left);
    }

    internal static Button RoundButton(Transform parent, string name, string label, Vector2 anchor, Vector2 position, Vector2 size)
    {
        var button = UiFactory.CreateButton(parent, name, label);
        button.Place(anchor, position, size);
        var background = button.TargetGraphic!;
        // Equal sides give a circle, as for 112 by 112; the pause button's 56 by 48 gets rounded
        // corners instead, since a circle would be squashed.
        background.Sprite = size.X == size.Y ? Round : Rounded;
        return button;
    }

    /// <summary>
    /// A glow behind a button: direct children that each carry a particle emitter (the switch the
    /// game turns) and an image that pulses while it is on.
    /// </summary>
    /// <summary>Ties a glow to the button it sits behind: hidden with the button.</summary>
    internal static void GlowBehind(GameObject glows, Button button)
    {
        foreach (var glow in glows.GetComponentsInChildren<ButtonGlow>(includeInactive: true))
            glow.button = button.GameObject;
    }

    /// <summary>
    /// A glow behind a button: direct children that each carry a particle emitter (the switch the
    /// game turns) and an image that pulses while it is on.
    /// </summary>
    internal static GameObject Glows(Transform parent, string name, Vector2 anchor, Vector2 position, Vector2 size, Color color)
    {
        var group = UiFactory.CreatePanel(parent, name);
        group.Place(anchor, position, size);
        for (int i = 0; i < 2; i++)
        {
            // Two layers: a disc set in by 6 and a ring at full size. In a group of 128 the disc
            // is 116 wide, 2 more on each side than the infection button. They start clear, and
            // ButtonGlow is given the real colour below.
            var ring = NoPress(UiFactory.CreateImage(group.Transform, name + i, Color.Clear, i == 0 ? Round : new Sprite("GlowRing", SpriteShape.Ring)));
            ring.Stretch(i == 0 ? 6f : 0f);
            var emitter = ring.GameObject.AddComponent<ParticleEmitter>();
            // With a rate of 0 the emitter gives off no particles over time; it serves as the on
            // and off state that ButtonGlow is handed.
            emitter.RateOverTime = 0f;
            emitter.PlayOnAwake = false;
            emitter.EmissionEnabled = false;
            var glow = ring.GameObject.AddComponent<ButtonGlow>();
            glow.emitter = emitter;
            glow.image = ring;
            glow.color = color;
        }
        return group.GameObject;
    }

    /// <summary>A centred window: a dimmed full-screen backdrop that takes every press, and its panel.</summary>
    internal static GameObject Window(Transform parent, string name, Vector2 size, out Transform panel)
    {
        var backdrop = UiFactory.CreateImage(parent, name, new Color(0f, 0f, 0f, 0.55f));
        backdrop.Stretch();
        // Opaque: whatever the window covers must not show through its text.
        var box = UiFactory.CreateImage(backdrop.Transform, name + "Panel", new Color(0.12f, 0.14f, 0.12f), Rounded);
        box.Place(new Vector2(0.5f, 0.5f), Vector2.Zero, size);
        panel = box.Transform;
        return backdrop.GameObject;
    }

    /// <summary>A window's button as a row of a list, which places it.</summary>
    internal static Button ListedWindowButton(VerticalList list, string name, string key, float height = 58f)
    {
        var button = WindowButton(list.Transform, name, key, Vector2.Zero);
        button.SizeDelta = new Vector2(0f, height);
        return button;
    }

    internal static Button WindowButton(Transform panel, string name, string key, Vector2 position)
    {
        var button = UiFactory.CreateButton(panel, name);
        // Anchored to the panel's middle but hung by the button's top edge: position Y is where
        // the top lies. At 30 the button covers 30 down to -28, and the next one at -42 leaves 14
        // between.
        button.Place(new Vector2(0.5f, 0.5f), position, new Vector2(260f, 58f), new Vector2(0.5f, 1f));
        button.TargetGraphic!.Sprite = Rounded;
        // Relies on CreateButton naming its text child "Label"; under another name Find would
        // yield nothing and building the HUD would fail here.
        Localized(button.Transform.Find("Label")!.GameObject.GetComponent<Text>()!, key);
        return button;
    }
}
