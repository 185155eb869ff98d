using Shamble.Platform.Core;

namespace Shamble.Game.Session;

/// <summary>
/// Time-scale commands for buttons and tutorials: the tutorials' near-freeze (the game crawls at
/// a thousandth of its speed behind a dialog; not a pause, nobody is told) and normal speed, and
/// the reset of the skill tutorials.
/// </summary>
public sealed class AdditionalFeatures : Behaviour
{
    /// <summary>The time scale of the near-freeze behind a tutorial's dialog.</summary>
    public const float NearFreeze = 0.001f;

    public void Pause() => World.Clock.TimeScale = NearFreeze;

    public void UnPause() => World.Clock.TimeScale = 1f;

    public static void SetPause(World world)
    {
        ArgumentNullException.ThrowIfNull(world);
        world.Clock.TimeScale = NearFreeze;
    }

    public static void SetNormal(World world)
    {
        ArgumentNullException.ThrowIfNull(world);
        world.Clock.TimeScale = 1f;
    }

    /// <summary>Resets each skill tutorial the scene has.</summary>
    public void ResetTutorials()
    {
        foreach (var tutorial in World.FindObjectsOfType<Tutorials.SkillTutorial>())
            tutorial.SetReset();
    }
}
