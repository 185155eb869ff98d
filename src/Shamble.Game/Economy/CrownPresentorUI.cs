using Shamble.Platform.Core;

namespace Shamble.Game.Economy;

/// <summary>The crown badge: the local player's rank tier, decided once when it appears; hidden without a rank.</summary>
public sealed class CrownPresentorUI : Behaviour
{
    public IReadOnlyList<CrownLook> _crowns = CrownLook.Tiers;

    public override void Start()
    {
        int rank = LeaderBord.GetRank(World);
        if (rank == 0)
            GameObject.SetActive(false);
        var image = GetComponent<Image>();
        if (image != null && _crowns.Count == CrownLook.Tiers.Count)
            _crowns[CrownLook.IndexFor(rank)].Paint(image);
    }
}
