using System.Globalization;
using Shamble.Platform.Core;

namespace Shamble.Game.Economy;

/// <summary>A dollar read-out: shows the stored balance when it appears and follows the wallet while it is shown.</summary>
public sealed class MoneyPresentor : Behaviour
{
    public Shop? _shop;
    public Text? _text;

    public override void OnEnable()
    {
        if (_text.Alive())
            _text!.Value = World.Settings.GetInt(Shop.DollarsKey).ToString(CultureInfo.InvariantCulture);
        if (_shop.Alive())
            _shop!.OnDolorsPurchased += DisplayCount;
    }

    public override void OnDisable()
    {
        if (_shop.Alive())
            _shop!.OnDolorsPurchased -= DisplayCount;
    }

    public void DisplayCount(int count)
    {
        if (_shop.Alive() && _text.Alive())
            _text!.Value = count.ToString(CultureInfo.InvariantCulture);
    }
}
