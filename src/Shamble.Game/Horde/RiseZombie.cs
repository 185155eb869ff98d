using System.Collections;
using System.Numerics;
using Shamble.Game.City;
using Shamble.Game.Session;
using Shamble.Platform.Core;
using Shamble.Platform.Navigation;
using Shamble.Platform.Particles;

namespace Shamble.Game.Horde;

/// <summary>
/// The shaman's raise, on the main camera's parent. Pressing the ability button raises a batch of
/// minions out of the ground around the leader, one every 0.1 s: the count the button gives for
/// each shaman. Raised minions join the squad and count towards a crowd task, but not towards the
/// next raise.
/// </summary>
public sealed class RiseZombie : Behaviour
{
    /// <summary>Minions each shaman raises with one press of the button.</summary>
    public const int ZombiesPerShaman = 5;

    public GameObject? Player;
    public GameObject? ShamanTr;
    public Template? ZombieTr;
    public float Radius = 4f;
    public GameObject? ShamanParticlesButton;

    /// <summary>The ability button: clickable while the raise is ready. Shown once the squad has a shaman or the raise is ready.</summary>
    public Button? AbilityButton;

    private readonly List<ParticleEmitter> _emitters = [];

    /// <summary>The ability button's binding.</summary>
    public void RiseZombies(int ZombieCount)
    {
        SetButtonGlow(ShamanParticlesButton, false, _emitters);
        // Spent until the next 20 conversions make it ready again, so one readiness is one raise.
        if (AbilityButton.Alive())
            AbilityButton!.Interactable = false;
        var leader = Leader;
        if (leader == null)
            return;
        var manager = GetComponent<GameManager>();
        if (manager != null)
            manager.Counters.Raises++;
        int n = ZombieCount * Math.Max(1, leader.BonusCharacters3.Count);
        var from = leader.Transform.Position;
        for (int i = 0; i < n; i++)
        {
            var q = from + new Vector3(Random.Range(-Radius, Radius), 2f, Random.Range(-Radius, Radius));
            if (!World.Navigation.SamplePosition(q, out var hit, Radius, NavigationWorld.AllAreas))
                continue; // a gap in the rhythm
            StartCoroutine(InstantiateMinion(from - hit.Position, leader.Transform.Rotation, i * 0.1f));
        }
        leader.InstantiatedMinions -= ZombieCount;
        var shaman = ShamanTr.Alive() ? ShamanTr!.GetComponent<ZombieShaman>() : null;
        if (shaman != null)
            shaman.StartCoroutine(shaman.RiseZombies());
    }

    /// <summary>After <paramref name="Delay"/> s, one minion claws its way up at the mirror image of the sampled point through the leader.</summary>
    public IEnumerator InstantiateMinion(Vector3 pos, Quaternion rot, float Delay)
    {
        yield return new WaitForSeconds(Delay);
        var leader = Leader;
        if (leader == null || ZombieTr == null)
            yield break;
        var at = leader.Transform.Position + new Vector3(pos.X, 0f, pos.Z) + new Vector3(0f, 0.2f, 0f);
        var zombie = Instantiate(ZombieTr, at, rot).GetComponent<ZombieAI>();
        if (zombie != null)
        {
            leader.Minions.Add(zombie);
            zombie.Player = Player;
        }
        MainCameraParent.Find<GameManager>(World)?.CheckRuleRequirements(RuleType.GatherCrowdZombies, 1);
    }

    public override void Update()
    {
        if (!AbilityButton.Alive())
            return;
        var leader = Leader;
        bool show = AbilityButton!.Interactable || (leader.Alive() && leader!.BonusCharacters3.Count > 0);
        if (AbilityButton.GameObject.ActiveSelf != show)
            AbilityButton.GameObject.SetActive(show);
    }

    private PlayerController? Leader => Player.Alive() ? Player!.GetComponent<PlayerController>() : null;

    /// <summary>Switches the emission of every emitter under a button's glow object on or off.</summary>
    internal static void SetButtonGlow(GameObject? glow, bool on, List<ParticleEmitter> buffer)
    {
        if (!glow.Alive())
            return;
        buffer.Clear();
        glow!.GetComponentsInChildren(buffer);
        for (int i = 0; i < buffer.Count; i++)
            buffer[i].EmissionEnabled = on;
        buffer.Clear();
    }
}
