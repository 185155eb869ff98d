using System.Numerics;
using Shamble.Game.CameraHud;
using Shamble.Game.Economy;
using Shamble.Platform.Core;
using Shamble.Platform.Rendering;

namespace Shamble.Game.Scenes;

/// <summary>The zombie shop's buying widgets on the pause window's shop page, and the HUD's button that opens it.</summary>
public sealed record ShopWidgets(Text Dollars, MoneyPresentor DollarReadout, ShopOffer[] Offers, Button HudButton, GameObject AdvertOffer, Button AdvertButton);

// The zombie shop: on each row of the pause window's shop page the price of the next one, the
// coin it is paid in and a buy button; the dollar balance beside the badges; and a HUD button
// that opens the shop straight from the game.
public sealed partial class CityHud
{
    /// <summary>The HUD's shop button.</summary>
    public const string HudShopButtonName = "HudShopButton";

    private static readonly Color DollarGreen = new(0.45f, 0.9f, 0.45f);

    private static readonly ShopKind[] ShopKinds = [ShopKind.FirstBonus, ShopKind.SecondBonus, ShopKind.Shaman];

    /// <summary>The HUD's shop button under the badges; made before the windows, so that they cover it.</summary>
    private static Button BuildShopButton(Transform root, HudLayout layout)
    {
        var slot = UiFactory.CreatePanel(root, "ShopSlot");
        slot.Place(TopLeft, Vector2.Zero, new Vector2(206f, 52f));
        var hudButton = UiFactory.CreateButton(slot.Transform, HudShopButtonName);
        hudButton.Place(new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(180f, 46f));
        hudButton.TargetGraphic!.Sprite = Rounded;
        Localized(hudButton.Transform.Find("Label")!.GameObject.GetComponent<Text>()!, "Hud_Shop").FontSize = 20f;
        layout.Add(HudRegion.TopRight, slot);
        return hudButton;
    }

    private static ShopWidgets BuildShop(Button hudButton, PauseWindow pause)
    {
        // The balance row: badges, then dollars, then the advert that pays 50 badges.
        var balance = pause.Shop.Content.Transform.Find("ShopBadgeRow")!;
        var badges = balance.Find("ShopBadges")!.GameObject.GetComponent<Text>()!;
        badges.Place(new Vector2(0f, 0.5f), new Vector2(44f, 0f), new Vector2(70f, 36f));
        badges.Align = TextAlign.Left;
        DollarSign(balance, "DollarIcon", new Vector2(0f, 0.5f), new Vector2(118f, 0f), 30f);
        var dollars = Label(balance, "Dollars", "0", 24f, new Vector2(0f, 0.5f), new Vector2(154f, 0f), new Vector2(70f, 36f), TextAlign.Left);
        var readout = dollars.GameObject.AddComponent<MoneyPresentor>();
        readout._text = dollars;
        var advertOffer = UiFactory.CreatePanel(balance, "AdvertOffer");
        advertOffer.Place(new Vector2(1f, 0.5f), new Vector2(-4f, 0f), new Vector2(150f, 38f));
        var advert = UiFactory.CreateButton(advertOffer.Transform, "AdvertButton");
        advert.Stretch();
        advert.TargetGraphic!.Sprite = Rounded;
        advert.TargetGraphic.Color = new Color(0.5f, 0.38f, 0.08f, 0.95f);
        var advertLabel = Localized(advert.Transform.Find("Label")!.GameObject.GetComponent<Text>()!, "Advert_Badges");
        advertLabel.FontSize = 16f;
        advertLabel.MinFontSize = 11f;

        var offers = new ShopOffer[pause.ShopRows.Length];
        for (int i = 0; i < offers.Length; i++)
            offers[i] = ShopOffer(pause.ShopRows[i], ShopKinds[i]);
        return new ShopWidgets(dollars, readout, offers, hudButton, advertOffer.GameObject, advert);
    }

    /// <summary>The kind's name over its count on the left; the price, its coin and the buy button on the right.</summary>
    private static ShopOffer ShopOffer(Widget row, ShopKind kind)
    {
        var t = row.Transform;
        var name = t.Find("Name")!.GameObject.GetComponent<Text>()!;
        name.Place(new Vector2(0f, 1f), new Vector2(52f, -3f), new Vector2(150f, 26f));
        name.MinFontSize = 12f;
        var count = t.Find("Count")!.GameObject.GetComponent<Text>()!;
        count.Place(new Vector2(0f, 0f), new Vector2(52f, 3f), new Vector2(150f, 22f));
        count.FontSize = 16f;
        count.Color = new Color(1f, 1f, 1f, 0.7f);

        var price = Label(t, "Price", "", 22f, new Vector2(1f, 0.5f), new Vector2(-150f, 0f), new Vector2(80f, 32f), TextAlign.Right);
        price.Pivot = new Vector2(1f, 0.5f);
        price.MinFontSize = 12f;
        var badgeIcon = Icon(t, "PriceBadge", Gold, StarShape, new Vector2(1f, 0.5f), new Vector2(-134f, 0f), new Vector2(26f, 26f));
        badgeIcon.Pivot = new Vector2(0.5f, 0.5f);
        var dollarIcon = DollarSign(t, "PriceDollar", new Vector2(1f, 0.5f), new Vector2(-134f, 0f), 26f);
        dollarIcon.Pivot = new Vector2(0.5f, 0.5f);

        var buy = UiFactory.CreateButton(t, "BuyButton");
        buy.Place(new Vector2(1f, 0.5f), new Vector2(-6f, 0f), new Vector2(104f, 44f), new Vector2(1f, 0.5f));
        buy.TargetGraphic!.Sprite = Rounded;
        Localized(buy.Transform.Find("Label")!.GameObject.GetComponent<Text>()!, "Shop_Buy").FontSize = 18f;

        var offer = row.GameObject.AddComponent<ShopOffer>();
        offer.Kind = kind;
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
