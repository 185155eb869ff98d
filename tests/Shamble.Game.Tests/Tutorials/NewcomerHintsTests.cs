/*
 * Checks the hints a new player gets once per profile: health decay in the first task dialog, the
 * infection button's first light and the first defender in view. A hint counts as shown when its
 * flag is saved in the settings. City can take an existing store, so loading a second city with
 * the same one plays a later game of the same profile, and deleting the store's contents makes the
 * profile new again.
 */
using System.Numerics;
using Shamble.Game.Horde;
using Shamble.Game.Scenes;
using Shamble.Game.Session;
using Shamble.Game.Townsfolk;
using Shamble.Game.Tutorials;
using Shamble.Platform.Core;
using Shamble.Platform.Hosting;
using Shamble.Platform.Particles;
using Shamble.Platform.Storage;

namespace Shamble.Game.Tests.Tutorials;

[Collection("Game")]
public sealed class NewcomerHintsTests
{
    /// <summary>
    /// GameSession is reset on each call, but flags in a store passed in carry over. With null the
    /// world starts on settings of its own.
    /// </summary>
    private static HeadlessHost City(ISettingsStore? store = null, bool english = true)
    {
        GameSession.Reset();
        var host = new HeadlessHost(new WorldOptions { Seed = 1, RethrowExceptions = true, Settings = store });
        GameSetup.Register(host.World, new PlayOptions { Language = english ? "English" : "Russian" });
        // Attached before the load; it is marked to outlive scene changes, so it is ready for the
        // city's first dialog.
        TaskDialogReader.Attach(host.World);
        host.World.Scenes.LoadSceneNow(CityScene.BuildIndex);
        host.Step();
        return host;
    }

    private static NewcomerHints Hints(HeadlessHost host) => host.World.FindObjectOfType<NewcomerHints>()!;

    [Theory]
    [InlineData(true, "The horde loses health as it walks")]
    [InlineData(false, "Орда теряет здоровье на ходу")]
    public void The_first_task_dialog_explains_decay_and_healing_once_per_profile_until_the_reset(bool english, string text)
    {
        var host = City(english: english);
        // The reader may already have tapped the dialog away, so the search includes inactive
        // objects; the text can still be read.
        var dialog = host.World.FindObjectOfType<TutorialMovement>(includeInactive: true)!;
        // Looks for the hint within the description, which can hold the task's own text too.
        Assert.Contains(text, dialog._ruleDescription!.Value);
        Assert.Equal(1, host.World.Settings.GetInt(SaveKeys.HintDecay));

        var store = host.World.Settings;
        var again = City(store, english);
        Assert.DoesNotContain(text, again.World.FindObjectOfType<TutorialMovement>(includeInactive: true)!._ruleDescription!.Value);

        store.DeleteAll();
        var reset = City(store, english);
        Assert.Contains(text, reset.World.FindObjectOfType<TutorialMovement>(includeInactive: true)!._ruleDescription!.Value);
    }

    [Fact]
    public void The_infection_buttons_first_light_is_explained_once_beside_it()
    {
        // The button comes charged and lit into a new city: the hint follows the first dialog.
        var host = City();
        // Gives the reader time to close the first dialog, which the callout waits for.
        host.Step(30);
        var hints = Hints(host);

        Assert.True(hints.Callout!.GameObject.ActiveSelf);
        Assert.StartsWith("Infection is ready", hints.CalloutText!.Value);
        Assert.Equal(1, host.World.Settings.GetInt(SaveKeys.HintInfection));
        host.RunFor(NewcomerHints.CalloutSeconds + 0.5f);
        Assert.False(hints.Callout.GameObject.ActiveSelf);

        var again = City(host.World.Settings);
        again.Step(30);
        // The glow is switched on by hand so that the button is surely lit: the callout then stays
        // away because of the saved flag, not for want of light.
        Light(Hints(again));
        again.Step(5);
        Assert.False(Hints(again).Callout!.GameObject.ActiveSelf);
    }

    [Fact]
    public void The_first_defender_in_view_gets_the_danger_hint_once()
    {
        var store = new MemorySettingsStore();
        // Marks the infection hint as shown, since it would otherwise take the same callout that
        // the danger hint needs.
        store.SetInt(SaveKeys.HintInfection, 1);
        var host = City(store);
        host.Step(30);
        var hints = Hints(host);
        var leader = PlayerController.Instance!.Transform.Position;
        // A label alone is enough to set off the hint, so no defender is spawned; it is placed 2
        // units from the leader on each axis to be in view.
        var label = new GameObject(host.World, "Label").AddComponent<DefenderLabel>();
        label.Transform.Position = leader + new Vector3(2f, 2f, 2f);
        host.RunFor(0.6f);

        Assert.True(label.Badge!.GameObject.ActiveSelf);
        Assert.True(hints.Callout!.GameObject.ActiveSelf);
        Assert.StartsWith("The number over a defender", hints.CalloutText!.Value);
        Assert.Equal(1, host.World.Settings.GetInt(SaveKeys.HintDanger));
        Assert.Equal(2, GameSession.Current.Counters.HintsShown); // with the decay line of the first dialog
    }

    private static void Light(NewcomerHints hints)
    {
        foreach (var emitter in hints.InfectionGlow!.GetComponentsInChildren<ParticleEmitter>(includeInactive: true))
            emitter.EmissionEnabled = true;
    }
}
