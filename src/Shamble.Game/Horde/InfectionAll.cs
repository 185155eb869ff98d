using System.Numerics;
using Shamble.Game.Session;
using Shamble.Game.Townsfolk;
using Shamble.Platform.Core;
using Shamble.Platform.Particles;

namespace Shamble.Game.Horde;

/// <summary>
/// The mass-infection skill, bound to its button: a wave turns every townsperson within 15 m of
/// the leader into a minion at once. Defenders are spared. The first entry of the unit registry
/// is never visited. Using the skill spends its charge; every second collapse re-arms it.
/// </summary>
public sealed class InfectionAll : Behaviour
{
    /// <summary>Townsfolk strictly closer than this to the leader are converted.</summary>
    public const float Reach = 15f;

    /// <summary>Delay before converted townsfolk leave the unit registry.</summary>
    public const float ListRefreshDelay = 0.5f;

    public GameManager? gameManager;
    public PlayerController? player;
    public GameObject? InfectionButtonEffect;

    /// <summary>Parent of the wave's particle effects; each direct child carries one emitter.</summary>
    public GameObject? InfectionAllParticleEffect;

    public void Infection()
    {
        if (InfectionAllParticleEffect.Alive())
        {
            var wave = InfectionAllParticleEffect!.Transform;
            for (int i = 0; i < wave.ChildCount; i++)
                wave.GetChild(i).GameObject.GetComponent<ParticleEmitter>()?.Play();
        }
        if (InfectionButtonEffect.Alive())
            foreach (var emitter in InfectionButtonEffect!.GetComponentsInChildren<ParticleEmitter>())
                emitter.EmissionEnabled = false;

        if (gameManager.Alive() && player.Alive())
            ConvertTownsfolkNear(gameManager!.Units, player!);

        Invoke(updList, ListRefreshDelay);
        if (gameManager.Alive())
        {
            gameManager!.destroysbuilding = 0;
            // The charge is spent: the button waits for the next two collapses.
            gameManager.SetInfectionButtonInteractable(false);
        }
    }

    /// <summary>Drops the converted townsfolk from the unit registry, keeping the order of the rest.</summary>
    public void updList()
    {
        if (!gameManager.Alive())
            return;
        gameManager!.Units.RemoveGone();
    }

    private void ConvertTownsfolkNear(UnitRegistry units, PlayerController leader)
    {
        var centre = leader.Transform.Position;
        for (int i = units.Count - 1; i >= 1; i--)
        {
            var unit = units[i];
            var civil = unit.Alive() ? unit.GetComponent<Civil>() : null;
            if (civil == null)
                continue;
            var t = unit.Transform;
            if (Vector3.Distance(t.Position, centre) >= Reach)
                continue;
            // The list is cleaned by the delayed updList, as the skill always did.
            Conversion.Convert(civil, leader, null, t.Position, t.Rotation);
        }
    }
}
