using Shamble.Platform.Core;

namespace Shamble.Game.Economy;

/// <summary>The component behind an advert button; its rewards arrive with the rewarded adverts.</summary>
public sealed class ShowADS : Behaviour
{
    public AdsController? _ads;
}
