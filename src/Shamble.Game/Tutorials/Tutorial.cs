using System.Numerics;
using Shamble.Game.CameraHud;
using Shamble.Game.Session;
using Shamble.Platform.Core;

namespace Shamble.Game.Tutorials;

/// <summary>
/// The destruction hint: from <see cref="StartDelay"/> seconds into the level its trigger
/// (<see cref="DestructionCol"/>) watches for a building near the horde; the hint then points a
/// hand at it and holds the game in the near-freeze until the player closes it or sends the
/// squad against a building. The first selection of a building marks it done for good.
/// </summary>
public sealed class Tutorial : Behaviour
{
    public const float StartDelay = 35f;

    public GameObject? PauseButton;
    public GameObject? TutorialWindow;
    public bool DestructionTutorialActive;
    public GameObject? DestructionCol;
    public GameObject? HandGO;
    public GameObject? GlowEffect;

    public override void Start()
    {
        if (World.Settings.GetInt(SaveKeys.DestructionTutorial) == 1)
        {
            Destroy(this);
            return;
        }
        Invoke(StartDestrCollider, StartDelay);
    }

    public void StartDestrCollider()
    {
        if (DestructionCol.Alive())
            DestructionCol!.SetActive(true);
    }

    /// <summary>Shows the hint over <paramref name="Building"/>.</summary>
    public void StartDestructionTutorial(GameObject Building)
    {
        ArgumentNullException.ThrowIfNull(Building);
        AdditionalFeatures.SetPause(World);
        DestructionTutorialActive = true;
        if (PauseButton.Alive())
            PauseButton!.SetActive(false);
        if (TutorialWindow.Alive())
            TutorialWindow!.SetActive(true);
        NewcomerHints.CountShown();
        if (!ScreenSpot.TryProject(World, Building.Transform.Position + ScreenSpot.Lift, out var target))
            return;
        var point = new Vector2(target.X, target.Y);
        // The hand rests beside the building's point, the glow sits on it.
        if (HandGO.Alive() && HandGO!.GetComponent<Widget>() is { } hand)
        {
            HandGO.SetActive(true);
            hand.MoveTo(point + HandOffset * hand.CanvasScale);
        }
        if (GlowEffect.Alive() && GlowEffect!.GetComponent<Widget>() is { } glow)
        {
            glow.MoveTo(point);
            GlowEffect.SetActive(true);
        }
    }

    /// <summary>Where the hand sits from the building's point, in canvas units (below and to the right).</summary>
    private static readonly Vector2 HandOffset = new(34f, -46f);

    /// <summary>Closes the hint without marking it done.</summary>
    public void HideDialog()
    {
        DestructionTutorialActive = false;
        if (PauseButton.Alive())
            PauseButton!.SetActive(true);
        if (TutorialWindow.Alive())
            TutorialWindow!.SetActive(false);
        if (HandGO.Alive())
            HandGO!.SetActive(false);
        if (GlowEffect.Alive())
            GlowEffect!.SetActive(false);
        AdditionalFeatures.SetNormal(World);
    }

    /// <summary>The player has sent the squad against a building: the hint closes and is done for good.</summary>
    public void DestructionTutorialEnded()
    {
        HideDialog();
        World.Settings.SetInt(SaveKeys.DestructionTutorial, 1);
    }
}
