using Shamble.Game.City;
using Shamble.Game.Horde;
using Shamble.Game.Session;
using Shamble.Platform.Core;
using Shamble.Platform.Physics;

namespace Shamble.Game.Townsfolk;

/// <summary>
/// What a thrown weapon leaves where it lands: a short-lived ball of fire that burns the zombies
/// running into it (the torch), or an explosion (the dynamite) that shakes the camera and kills
/// zombies, shotgun defenders, demolishers and townsfolk in it and brings down any building it
/// touches. The machine gunner, the shaman and the leader are not hurt by it.
/// </summary>
public sealed class TorchlightExplosion : Behaviour
{
    public const string SparedBonusZombieMessage = "НЕ УДАЛОСЬ ВЗОРВАТЬ СУПЕР ЗОМБИ ПОТОМУ ЧТО ОБЫЧНЫЕ ЕЩЕ ЖИВЫ ";

    /// <summary>Damage of an explosion: enough for any building or defender.</summary>
    public const int BlastDamage = 999999;

    /// <summary>Seconds the effect object lives.</summary>
    public const float EffectLife = 3f;

    public bool DontDestroy;
    public float TriggerLife = 0.3f;
    public bool CanExplode;
    public GameObject? Player;

    public override void Start()
    {
        GameSounds.Play(World, CanExplode ? GameSound.Explosion : GameSound.Fire, Transform.Position);
        Player = World.FindWithTag("Player");
        var session = MainCameraParent.Session(World);
        if (CanExplode && session != null)
            session.Counters.Explosions++;
        if (DontDestroy)
            return;
        World.Release(GameObject, EffectLife);
        Invoke(_disableTrigger, TriggerLife);
    }

    public override void OnTriggerEnter(Collider other)
    {
        var body = other.GameObject;
        if (!CanExplode)
        {
            var burning = body.GetComponent<ZombieAI>();
            if (burning != null && !burning.Dead && CanKill(burning))
                burning.OnFireDeath();
            return;
        }

        World.Rendering.Shake.ShakeOnce(2f, 2f, 0.5f, 0.5f);
        var zombie = body.GetComponent<ZombieAI>();
        if (zombie != null)
        {
            if (zombie.Dead)
                return;
            if (!CanKill(zombie))
            {
                World.Log.Info(SparedBonusZombieMessage);
                return;
            }
            if (Random.Value() > 0.8f)
                zombie.OnFireDeath();
            else
                zombie.Death(true);
            return;
        }
        var building = body.GetComponent<Building>();
        if (building != null)
        {
            building.GetDamage(BlastDamage);
            return;
        }
        var victim = body.GetComponent<Victim>();
        if (victim != null && !victim.WithstandsBlasts)
            victim.GetDamage(BlastDamage, false);
    }

    private readonly Action _disableTrigger;

    public TorchlightExplosion() => _disableTrigger = DisableTrigger;

    /// <summary>For a fire or an explosion used again: its volume burns again, and it looks for the leader anew.</summary>
    public void ClearLife()
    {
        Player = null;
        var volume = GetComponent<SphereCollider>();
        if (volume != null)
            volume.Enabled = true;
    }

    private void DisableTrigger()
    {
        var volume = GetComponent<SphereCollider>();
        if (volume != null)
            volume.Enabled = false;
    }

    /// <summary>A bonus zombie is spared while ordinary minions live.</summary>
    private bool CanKill(ZombieAI zombie)
    {
        if (!zombie.BonusZombie)
            return true;
        var leader = Player.Alive() ? Player!.GetComponent<PlayerController>() : null;
        return leader == null || leader.Minions.Count == 0;
    }
}
