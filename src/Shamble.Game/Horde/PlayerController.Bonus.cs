using System.Collections;
using System.Numerics;
using Shamble.Game.City;
using Shamble.Platform.Core;
using Shamble.Platform.Particles;

namespace Shamble.Game.Horde;

/// <summary>Bought squad members: bonus zombies of two kinds, who take the formation's front slots, and shamans.</summary>
public partial class PlayerController
{
    private readonly List<ParticleEmitter> _emitterBuffer = [];

    /// <summary>Places a bonus zombie within 2 m of the leader at ground height and enrols it. Runs to its end at once.</summary>
    public IEnumerator InstantiateBonusZombie(Template? bonusTr, float delay)
    {
        if (bonusTr == null)
            yield break;
        var t = Transform;
        int a = Random.Inclusive(-2, 1);
        int b = Random.Inclusive(-2, 1);
        var spawned = Instantiate(bonusTr, new Vector3(t.Position.X + a, 0f, t.Position.Z + b), t.Rotation);
        var zombie = spawned.GetComponent<ZombieAI>();
        if (zombie == null)
            yield break;
        if (ReferenceEquals(bonusTr, BonusZomibe))
            BonusCharacters.Add(zombie);
        else if (ReferenceEquals(bonusTr, BonusZomibe2))
            BonusCharacters2.Add(zombie);
        AllBonusCharacters.Add(zombie);
        zombie.Player = GameObject;
        ShowBonusCounts();
    }

    /// <summary>Places a shaman 1 m to the leader's right and hands it to the raise helper. The caller renumbers the line.</summary>
    public void InstantiateBonusShaman()
    {
        if (BonusZomibe3 == null)
            return;
        var t = Transform;
        var spawned = Instantiate(BonusZomibe3, t.Position + t.Right, t.Rotation);
        var shaman = spawned.GetComponent<ZombieShaman>();
        if (shaman == null)
            return;
        shaman.Player = GameObject;
        activeShaman = spawned;
        var raise = MainCameraParent.Find<RiseZombie>(World);
        if (raise != null)
        {
            raise.Player = GameObject;
            raise.ShamanTr = spawned;
        }
        BonusCharacters3.Add(shaman);
        ShowBonusCounts();
    }

    public void UpdateShamanLine()
    {
        for (int i = 0; i < BonusCharacters3.Count; i++)
            BonusCharacters3[i].NumberInSquad = i;
    }

    /// <summary>The shaman's ability becomes ready: the conversion count restarts and its button lights up.</summary>
    public void ActiveRiseZombies()
    {
        InstantiatedMinions = 0;
        var button = ShamanBonusButton.Alive() ? ShamanBonusButton!.GetComponent<Button>() : null;
        if (button != null)
            button.Interactable = true;
        RiseZombie.SetButtonGlow(ShamanParticlesButton, true, _emitterBuffer);
    }
}
