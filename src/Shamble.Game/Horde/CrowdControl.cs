using Shamble.Platform.Core;
using Shamble.Platform.Physics;

namespace Shamble.Game.Horde;

/// <summary>The crowd volume around the leader: it widens by 0.065 m for each minion and first-kind bonus zombie.</summary>
public sealed class CrowdControl : Behaviour
{
    public const float BaseRadius = 1f;
    public const float RadiusPerZombie = 0.065f;

    public PlayerController? player;
    public SphereCollider? thisCollider;

    public override void Start() => thisCollider = GetComponent<SphereCollider>();

    public override void Update()
    {
        if (thisCollider == null || !player.Alive())
            return;
        thisCollider.Radius = RadiusFor(player!.Minions.Count, player.BonusCharacters.Count);
    }

    public static float RadiusFor(int minions, int firstKindBonus) => BaseRadius + (minions + firstKindBonus) * RadiusPerZombie;
}
