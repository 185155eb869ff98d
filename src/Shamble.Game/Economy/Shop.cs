using Shamble.Platform.Core;

namespace Shamble.Game.Economy;

/// <summary>
/// The dollar wallet of the city. The balance is kept in the settings store under "Dollars"
/// and stored at every change, so it survives a restart of the game; every change is announced
/// to the dollar read-outs.
/// </summary>
public sealed class Shop : Behaviour
{
    public const string DollarsKey = "Dollars";

    /// <summary>Raised with the new balance after every change.</summary>
    public event Action<int>? OnDolorsPurchased;

    private int _dollars;

    public int Dollars => _dollars;

    public override void Awake()
    {
        var settings = World.Settings;
        SetCountDollar(settings.HasKey(DollarsKey) ? settings.GetInt(DollarsKey) : 0);
    }

    /// <summary>Adds <paramref name="count"/> (which may be negative) to the balance and stores it.</summary>
    public void SetCountDollar(int count)
    {
        _dollars += count;
        Changed();
    }

    /// <summary>Takes <paramref name="count"/> dollars if the balance allows; otherwise changes nothing.</summary>
    public bool WithdrawDollars(int count)
    {
        if (_dollars < count)
            return false;
        _dollars -= count;
        Changed();
        return true;
    }

    private void Changed()
    {
        World.Settings.SetInt(DollarsKey, _dollars);
        if (OnDolorsPurchased != null)
            OnDolorsPurchased(_dollars);
        else
            World.Log.Info("Dollar balance changed with no read-out listening.");
    }
}
