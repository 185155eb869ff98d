using Shamble.Platform.Core;
using Shamble.Platform.Particles;

namespace Shamble.Game.Session;

// What a collapsing building tells the session manager: every second collapse re-arms the
// mass-infection skill, and the tavern's first fall opens the zombie shop's lesson.
public sealed partial class GameManager
{
    /// <summary>Collapses needed to re-arm the mass-infection skill.</summary>
    public const int CollapsesPerInfection = 2;

    /// <summary>Badges paid when the tavern first falls.</summary>
    public const int TavernBadges = 30;

    /// <summary>Counts a collapse; every second one makes the infection button clickable and glowing again.</summary>
    public void BuildingDestroy()
    {
        destroysbuilding++;
        if (destroysbuilding != CollapsesPerInfection)
            return;
        destroysbuilding = 0;
        SetInfectionButtonInteractable(true);
        if (InfectionButtonEffect.Alive())
            foreach (var emitter in InfectionButtonEffect!.GetComponentsInChildren<ParticleEmitter>(includeInactive: true))
                emitter.EmissionEnabled = true;
    }

    /// <summary>The tavern fell: the first time after the city loads, 30 badges and the zombie shop's lesson.</summary>
    public void DestroyObstacle()
    {
        if (m_tutorBuyZStarted)
            return;
        m_destrObst++;
        if (m_destrObst == 0)
            return;
        m_tutorBuyZStarted = true;
        AddBadges(TavernBadges);
        World.FindObjectOfType<Tutorials.BuyZombies_Tutorial>()?.Begin();
    }

    /// <summary>Whether the mass-infection button takes clicks: spent by the skill, re-armed by collapses.</summary>
    public void SetInfectionButtonInteractable(bool interactable)
    {
        var button = InfectionButton.Alive() ? InfectionButton!.GetComponent<Button>() : null;
        if (button != null)
            button.Interactable = interactable;
    }
}
