using System.Numerics;
using Shamble.Game.Session;
using Shamble.Platform.Core;
using Shamble.Platform.Rendering;
using static Shamble.Game.Scenes.CityHud;

namespace Shamble.Game.Scenes;

/// <summary>One page of the pause window: its object, the area to fill, and the buttons that open and close it.</summary>
/// <param name="Page">The page (switched off until opened).</param>
/// <param name="Content">The area below the page's title and above its back button, for the page's own widgets.</param>
/// <param name="OpenButton">The button on the plain pause page that opens it.</param>
/// <param name="BackButton">The page's button back to the plain pause page.</param>
public sealed record PausePage(GameObject Page, Widget Content, Button OpenButton, Button BackButton);

/// <summary>
/// The pause window of the city, with its <see cref="PauseMenu"/> on the window's object: a plain
/// page of buttons (resume, the shop, one button per added page, back to the menu) with the
/// badge-multiplier line, and the zombie shop page with the counts of the three bonus kinds and
/// the badge balance. Other pages are added with <see cref="AddPage"/>:
/// <code>
/// var settings = hud.Pause.AddPage("SettingsPage", titleKey: "Hud_Settings", buttonKey: "Hud_Settings");
/// var volume = UiFactory.CreateSlider(settings.Content.Transform, "Volume");   // fill settings.Content
/// </code>
/// The page's button opens it in place of the plain page, its back button and Esc go back. Each
/// page is a focus scope for the keyboard and the pad: its back button comes first until the page
/// sets <c>page.Page.GetComponent&lt;FocusScope&gt;().First</c> to a control of its own.
/// </summary>
public sealed class PauseWindow
{
    public const float Width = 440f;
    public const float Height = 440f;
    private const float ButtonHeight = 56f;

    public required PauseMenu Menu;

    /// <summary>The window's object (the dimmed backdrop that carries the menu).</summary>
    public required GameObject Window;

    /// <summary>The column of buttons on the plain pause page.</summary>
    public required VerticalList Buttons;
    public required Button ResumeButton;
    public required Button ShopButton;
    public required Button ExitButton;

    // The shop page; the buying buttons arrive with the shop.
    public required PausePage Shop;

    /// <summary>One row per bonus kind (first kind, second kind, shamans), each with its count label; room on the right for buttons.</summary>
    public required Widget[] ShopRows;

    private Transform _panel = null!;

    public static PauseWindow Build(Transform canvas)
    {
        var window = Window(canvas, "PauseWindow", new Vector2(Width, Height), out var panel);
        var menu = window.AddComponent<PauseMenu>();

        var page = UiFactory.CreatePanel(panel, "PausePage");
        page.Stretch();
        Localized(Label(page.Transform, "PauseTitle", "", 34f, new Vector2(0.5f, 1f), new Vector2(0f, -20f), new Vector2(Width - 40f, 44f)), "Hud_Pause");
        var buttons = UiFactory.CreateVerticalList(page.Transform, "PauseButtons", spacing: 12f);
        buttons.Place(new Vector2(0.5f, 1f), new Vector2(0f, -84f), new Vector2(280f, Height - 180f), new Vector2(0.5f, 1f));
        buttons.RaycastTarget = false;
        var coins = Label(page.Transform, "CoinsInfo", "", 16f, new Vector2(0.5f, 0f), new Vector2(0f, 20f), new Vector2(Width - 40f, 70f));
        coins.Wrap = true;
        coins.MinFontSize = 12f;
        coins.Color = Gold;

        var resume = ListedWindowButton(buttons, "ResumeButton", "Hud_Resume", ButtonHeight);
        var shopButton = ListedWindowButton(buttons, "ShopButton", "Hud_Shop", ButtonHeight);
        var shopGlow = Glows(shopButton.Transform, "ShopGlow", new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(300f, 76f), Gold);
        shopGlow.Transform.SetAsFirstSibling();
        var exit = ListedWindowButton(buttons, "MenuButton", "Hud_Menu", ButtonHeight);
        // The pause reads Esc itself (one step back); the pad's back button resumes.
        var scope = page.GameObject.AddComponent<FocusScope>();
        scope.First = resume;
        scope.Cancel = resume;
        scope.CancelOnEscape = false;

        var result = new PauseWindow
        {
            Menu = menu,
            Window = window,
            Buttons = buttons,
            ResumeButton = resume,
            ShopButton = shopButton,
            ExitButton = exit,
            Shop = null!,
            ShopRows = [],
            _panel = panel,
        };
        result.Shop = result.NewPage("ShopPage", "Hud_Shop", shopButton);
        result.ShopRows = [ShopRow(result.Shop, 0, "Hud_Bonus_Soldier", new Color(0.55f, 0.6f, 0.4f), out var first),
                           ShopRow(result.Shop, 1, "Hud_Bonus_Armoured", new Color(0.5f, 0.55f, 0.7f), out var second),
                           ShopRow(result.Shop, 2, "Hud_Bonus_Shaman", new Color(0.75f, 0.45f, 0.8f), out var third)];
        var badgeRow = Box(result.Shop.Content.Transform, "ShopBadgeRow", Panel, new Vector2(0.5f, 0f), new Vector2(0f, 4f), new Vector2(Width - 60f, 44f), Rounded);
        Icon(badgeRow.Transform, "BadgeIcon", Gold, StarShape, new Vector2(0f, 0.5f), new Vector2(10f, 0f), new Vector2(30f, 30f));
        var badges = Label(badgeRow.Transform, "ShopBadges", "0", 24f, new Vector2(1f, 0.5f), new Vector2(-14f, 0f), new Vector2(160f, 36f), TextAlign.Right);

        menu.PauseButtonsObj = page.GameObject;
        menu.ShopObj = result.Shop.Page;
        menu.ShopEffect = shopGlow;
        menu.CoinsInfo = coins;
        menu.FirstBonusMultiplier = first;
        menu.SecondBonusMultiplier = second;
        menu.ThirdBonusMultiplier = third;
        menu.Badges = badges;
        resume.AddListener(menu.PauseOff);
        exit.AddListener(menu.Exit);
        shopButton.AddListener(() => menu.EnableShop(false));
        result.Shop.BackButton.AddListener(menu.DisableShop);
        window.SetActive(false);
        return result;
    }

    /// <summary>
    /// Adds a page with a title (<paramref name="titleKey"/>) and a back button, and a button
    /// (<paramref name="buttonKey"/>) on the plain pause page, above the way back to the menu,
    /// that opens it. Fill the returned page's <see cref="PausePage.Content"/>.
    /// </summary>
    public PausePage AddPage(string name, string titleKey, string buttonKey)
    {
        var open = ListedWindowButton(Buttons, name + "Button", buttonKey, ButtonHeight);
        open.Transform.SetSiblingIndex(ExitButton.Transform.GetSiblingIndex());
        var page = NewPage(name, titleKey, open);
        Menu.Pages.Add(page.Page);
        open.AddListener(() => Menu.OpenPage(page.Page));
        page.BackButton.AddListener(Menu.ClosePage);
        return page;
    }

    private PausePage NewPage(string name, string titleKey, Button open)
    {
        var page = UiFactory.CreatePanel(_panel, name);
        page.Stretch();
        Localized(Label(page.Transform, name + "Title", "", 32f, new Vector2(0.5f, 1f), new Vector2(0f, -20f), new Vector2(Width - 40f, 44f)), titleKey);
        var content = UiFactory.CreatePanel(page.Transform, name + "Content");
        content.AnchorMin = Vector2.Zero;
        content.AnchorMax = Vector2.One;
        content.AnchoredPosition = new Vector2(0f, 14f);
        content.SizeDelta = new Vector2(-40f, -172f);
        var back = WindowButton(page.Transform, name + "Back", "Hud_Back", Vector2.Zero);
        back.Place(new Vector2(0.5f, 0f), new Vector2(0f, 20f), new Vector2(240f, ButtonHeight), new Vector2(0.5f, 0f));
        // The keyboard and the pad move through the page; its back button is the pad's back.
        var scope = page.GameObject.AddComponent<FocusScope>();
        scope.First = back;
        scope.Cancel = back;
        scope.CancelOnEscape = false;
        page.GameObject.SetActive(false);
        return new PausePage(page.GameObject, content, open, back);
    }

    /// <summary>A row of the shop: the kind's colour and name on the left, its owned count in the middle.</summary>
    private static Widget ShopRow(PausePage shop, int index, string nameKey, Color color, out Text count)
    {
        var row = Box(shop.Content.Transform, "ShopRow" + index, Panel, new Vector2(0.5f, 1f), new Vector2(0f, -10f - 64f * index), new Vector2(Width - 60f, 54f), Rounded);
        Icon(row.Transform, "Icon", color, Round, new Vector2(0f, 0.5f), new Vector2(12f, 0f), new Vector2(30f, 30f));
        Localized(Label(row.Transform, "Name", "", 20f, new Vector2(0f, 0.5f), new Vector2(52f, 0f), new Vector2(170f, 30f), TextAlign.Left), nameKey);
        count = Label(row.Transform, "Count", "0/10", 22f, new Vector2(0f, 0.5f), new Vector2(226f, 0f), new Vector2(80f, 30f), TextAlign.Left);
        return row;
    }
}
