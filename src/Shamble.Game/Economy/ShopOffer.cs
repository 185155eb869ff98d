using System.Globalization;
using Shamble.Game.Localisation;
using Shamble.Game.Session;
using Shamble.Platform.Core;
using Shamble.Platform.Rendering;

namespace Shamble.Game.Economy;

/// <summary>The three kinds the zombie shop sells.</summary>
public enum ShopKind
{
    FirstBonus,
    SecondBonus,
    Shaman,
}

/// <summary>
/// One row of the zombie shop: its buy button passes the row's price to the pause menu, and its
/// price tag shows what the next one costs: badges under the first limit, dollars under the
/// second, "sold out" beyond. The button is live only while the player can pay.
/// </summary>
public sealed class ShopOffer : Behaviour
{
    public static readonly Color BadgeColour = new(1f, 0.82f, 0.25f);
    public static readonly Color DollarColour = new(0.45f, 0.9f, 0.45f);

    public PauseMenu? pause;
    public Shop? shop;
    public ShopKind Kind;
    public int Price;
    public Text? PriceLabel;
    public Image? BadgeIcon;
    public Image? DollarIcon;
    public Button? BuyButton;

    private Action<int>? _balanceChanged;

    public override void Awake() => _balanceChanged = _ => Refresh();

    // The row follows every order and every change of either balance (an advert's badges too).
    public override void OnEnable()
    {
        if (pause.Alive())
        {
            pause!.OnShopChanged += Refresh;
            if (pause.gameManager.Alive())
                pause.gameManager!.onChangeBadgesCount += _balanceChanged;
        }
        if (shop.Alive())
            shop!.OnDolorsPurchased += _balanceChanged;
        Refresh();
    }

    public override void OnDisable()
    {
        if (pause.Alive())
        {
            pause!.OnShopChanged -= Refresh;
            if (pause.gameManager.Alive())
                pause.gameManager!.onChangeBadgesCount -= _balanceChanged;
        }
        if (shop.Alive())
            shop!.OnDolorsPurchased -= _balanceChanged;
    }

    /// <summary>The buy button's binding.</summary>
    public void Buy()
    {
        if (!pause.Alive())
            return;
        switch (Kind)
        {
            case ShopKind.FirstBonus:
                pause!.BuyFirstBonus(Price);
                break;
            case ShopKind.SecondBonus:
                pause!.BuySecondtBonus(Price);
                break;
            default:
                pause!.BuyThirdBonus(Price);
                break;
        }
    }

    public ShopTier Tier => !pause.Alive() ? ShopTier.None : Kind switch
    {
        ShopKind.FirstBonus => pause!.FirstBonusTier,
        ShopKind.SecondBonus => pause!.SecondBonusTier,
        _ => pause!.ThirdBonusTier,
    };

    /// <summary>Whether the next one can be paid for now.</summary>
    public bool Affordable => Tier switch
    {
        ShopTier.Badges => World.Settings.GetInt("Badges") >= Price,
        ShopTier.Dollars => shop.Alive() && shop!.Dollars >= Price,
        _ => false,
    };

    public void Refresh()
    {
        var tier = Tier;
        if (PriceLabel.Alive())
        {
            PriceLabel!.Value = tier == ShopTier.None ? LocalizationManager.Text("Shop_SoldOut") : Price.ToString(CultureInfo.InvariantCulture);
            PriceLabel.Color = tier == ShopTier.Dollars ? DollarColour : BadgeColour;
        }
        if (BadgeIcon.Alive())
            BadgeIcon!.GameObject.SetActive(tier == ShopTier.Badges);
        if (DollarIcon.Alive())
            DollarIcon!.GameObject.SetActive(tier == ShopTier.Dollars);
        if (BuyButton.Alive())
        {
            BuyButton!.GameObject.SetActive(tier != ShopTier.None);
            BuyButton.Interactable = Affordable;
        }
    }
}
