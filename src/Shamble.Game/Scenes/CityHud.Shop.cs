using System.Numerics;
using Shamble.Game.CameraHud;
using Shamble.Game.Economy;
using Shamble.Platform.Core;
using Shamble.Platform.Rendering;

namespace Shamble.Game.Scenes;

/// <summary>The zombie shop's widgets: the page itself, its rows and the buttons that open it.</summary>
public sealed record ShopWidgets(
    GameObject Window,
    Text Badges,
    Text Dollars,
    MoneyPresentor DollarReadout,
    ShopOffer[] Offers,
    Text[] Counts,
    Button CloseButton,
    Button HudButton,
    GameObject HudGlow,
    Button PauseButton);

// The zombie shop page of the pause window, and the HUD's shop button with its glow.
public sealed partial class CityHud
{
    /// <summary>The HUD's shop button, next to its glow (the pause menu's <c>ShopEffect</c>).</summary>
    public const string HudShopButtonName = "HudShopButton";

    /// <summary>The shop page's button back to the pause page or the game.</summary>
    public const string ShopCloseButtonName = "ShopCloseButton";

    private static readonly Color DollarGreen = new(0.45f, 0.9f, 0.45f);

    /// <summary>The three rows: name key, look of the kind's icon, and the count label's starting text.</summary>
    private static readonly (ShopKind Kind, string Key, Color Colour, string Limit)[] ShopRows =
    [
        (ShopKind.FirstBonus, "Shop_Bonus1", new Color(0.55f, 0.6f, 0.4f), "0/10"),
        (ShopKind.SecondBonus, "Shop_Bonus2", new Color(0.5f, 0.55f, 0.7f), "0/10"),
        (ShopKind.Shaman, "Shop_Shaman", new Color(0.75f, 0.45f, 0.8f), "0/5"),
    ];

    private static ShopWidgets BuildShop(Transform root, HudLayout layout, Transform pauseWindow, Transform pausePage)
    {
        // ---- The HUD's button, under the badges, glowing at 50 badges or more ----
        var slot = UiFactory.CreatePanel(root, "ShopSlot");
        slot.Place(TopLeft, Vector2.Zero, new Vector2(206f, 60f));
        var glow = Glows(slot.Transform, "ShopGlow", new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(200f, 60f), Gold);
        var hudButton = UiFactory.CreateButton(slot.Transform, HudShopButtonName);
        hudButton.Place(new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(180f, 48f));
        hudButton.TargetGraphic!.Sprite = Rounded;
        Localized(hudButton.Transform.Find("Label")!.GameObject.GetComponent<Text>()!, "Hud_Shop").FontSize = 20f;
        layout.Add(HudRegion.TopRight, slot);

        var pauseButton = WindowButton(pausePage, "ShopButton", "Hud_Shop", new Vector2(0f, 5f));

        // ---- The page: over the pause window's backdrop, in place of its plain page ----
        var page = UiFactory.CreatePanel(pauseWindow, "ShopPage");
        page.Stretch();
        var window = page.GameObject;
        var box = UiFactory.CreateImage(page.Transform, "ShopPanel", new Color(0.12f, 0.14f, 0.12f, 0.97f), Rounded);
        box.Place(new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(600f, 500f));
        var panel = box.Transform;
        var title = Localized(Label(panel, "ShopTitle", "", 34f, new Vector2(0.5f, 1f), new Vector2(0f, -16f), new Vector2(560f, 44f)), "Shop_Title");
        title.Color = Gold;

        var balances = UiFactory.CreatePanel(panel, "Balances");
        balances.Place(new Vector2(0.5f, 1f), new Vector2(0f, -66f), new Vector2(520f, 40f));
        var centre = new Vector2(0.5f, 0.5f);
        var badgeIcon = Icon(balances.Transform, "BadgeIcon", Gold, StarShape, new Vector2(0.25f, 0.5f), new Vector2(-40f, 0f), new Vector2(32f, 32f));
        badgeIcon.Pivot = centre;
        var badges = Label(balances.Transform, "Badges", "0", 26f, new Vector2(0.25f, 0.5f), new Vector2(-16f, 0f), new Vector2(120f, 36f), TextAlign.Left);
        badges.Pivot = new Vector2(0f, 0.5f);
        DollarSign(balances.Transform, "DollarIcon", new Vector2(0.75f, 0.5f), new Vector2(-40f, 0f), 32f).Pivot = centre;
        var dollars = Label(balances.Transform, "Dollars", "0", 26f, new Vector2(0.75f, 0.5f), new Vector2(-16f, 0f), new Vector2(120f, 36f), TextAlign.Left);
        dollars.Pivot = new Vector2(0f, 0.5f);
        var readout = dollars.GameObject.AddComponent<MoneyPresentor>();
        readout._text = dollars;

        var offers = new ShopOffer[ShopRows.Length];
        var counts = new Text[ShopRows.Length];
        for (int i = 0; i < ShopRows.Length; i++)
            offers[i] = ShopRow(panel, ShopRows[i], -116f - 84f * i, out counts[i]);

        var hint = Localized(Label(panel, "ShopHint", "", 17f, new Vector2(0.5f, 0f), new Vector2(0f, 100f), new Vector2(560f, 40f)), "Shop_Hint");
        hint.Wrap = true;
        hint.MinFontSize = 12f;
        hint.Color = new Color(1f, 1f, 1f, 0.75f);
        var close = WindowButton(panel, ShopCloseButtonName, "Shop_Close", new Vector2(0f, -180f));
        window.SetActive(false);

        return new ShopWidgets(window, badges, dollars, readout, offers, counts, close, hudButton, glow, pauseButton);
    }

    private static ShopOffer ShopRow(Transform panel, (ShopKind Kind, string Key, Color Colour, string Limit) row, float top, out Text count)
    {
        var box = Box(panel, "Row" + row.Kind, new Color(0f, 0f, 0f, 0.35f), new Vector2(0.5f, 1f), new Vector2(0f, top), new Vector2(540f, 74f), Rounded);
        box.Pivot = new Vector2(0.5f, 1f);
        var t = box.Transform;
        Icon(t, "KindIcon", row.Colour, Round, new Vector2(0f, 0.5f), new Vector2(14f, 0f), new Vector2(44f, 44f));
        Localized(Label(t, "Name", "", 22f, new Vector2(0f, 1f), new Vector2(70f, -8f), new Vector2(230f, 30f), TextAlign.Left), row.Key);
        count = Label(t, "Count", row.Limit, 18f, new Vector2(0f, 0f), new Vector2(70f, 8f), new Vector2(230f, 26f), TextAlign.Left);
        count.Color = new Color(1f, 1f, 1f, 0.7f);

        // The price, right-aligned, then the coin it is paid in, then the button.
        var price = Label(t, "Price", "", 24f, new Vector2(1f, 0.5f), new Vector2(-180f, 0f), new Vector2(110f, 34f), TextAlign.Right);
        price.Pivot = new Vector2(1f, 0.5f);
        price.MinFontSize = 14f;
        var badgeIcon = Icon(t, "PriceBadge", Gold, StarShape, new Vector2(1f, 0.5f), new Vector2(-158f, 0f), new Vector2(28f, 28f));
        badgeIcon.Pivot = new Vector2(0.5f, 0.5f);
        var dollarIcon = DollarSign(t, "PriceDollar", new Vector2(1f, 0.5f), new Vector2(-158f, 0f), 28f);
        dollarIcon.Pivot = new Vector2(0.5f, 0.5f);

        var buy = UiFactory.CreateButton(t, "BuyButton");
        buy.Place(new Vector2(1f, 0.5f), new Vector2(-12f, 0f), new Vector2(120f, 52f), new Vector2(1f, 0.5f));
        buy.TargetGraphic!.Sprite = Rounded;
        Localized(buy.Transform.Find("Label")!.GameObject.GetComponent<Text>()!, "Shop_Buy").FontSize = 20f;

        var offer = box.GameObject.AddComponent<ShopOffer>();
        offer.Kind = row.Kind;
        offer.PriceLabel = price;
        offer.BadgeIcon = badgeIcon;
        offer.DollarIcon = dollarIcon;
        offer.BuyButton = buy;
        buy.AddListener(offer.Buy);
        return offer;
    }

    /// <summary>A green coin with a dollar sign on it.</summary>
    private static Image DollarSign(Transform parent, string name, Vector2 anchor, Vector2 position, float size)
    {
        var coin = Icon(parent, name, DollarGreen, Round, anchor, position, new Vector2(size, size));
        var sign = Label(coin.Transform, "Sign", "$", size * 0.75f, new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(size, size));
        sign.Color = new Color(0.05f, 0.2f, 0.05f);
        sign.RaycastTarget = false;
        return coin;
    }
}
