/*
 * Checks the train's timetable, the warning at the crossings and what the train kills. Both tests
 * start from Line, which builds the railway in a bare town and fixes its times, then let the clock
 * run and compare the train's state at chosen moments.
 */
using System.Numerics;
using Shamble.Game.Templates;
using Shamble.Game.Townsfolk;
using Shamble.Platform.Core;

namespace Shamble.Game.Tests.Townsfolk;

[Collection("Game")]
public sealed class TrainTests
{
    private static (TownFixture Town, Train Train) Line()
    {
        var town = new TownFixture();
        var train = Railway.Build(town.World);
        // With these values the warning begins at 5 - 3 = 2 s and the run at 5 s. The 60 s
        // interval keeps a second run out of both tests, which last about 20 s and 12 s.
        train.FirstRunAfter = 5f;
        train.WarningTime = 3f;
        train.Interval = 60f;
        return (town, train);
    }

    [Fact]
    public void The_crossings_flash_and_the_horn_sounds_a_few_seconds_before_the_train_comes()
    {
        var (town, train) = Line();

        // The checks fall just either side of each change: 1.9 s and 2.1 s around the warning,
        // then 5.1 s just after the start.
        town.Wait(1.9f);
        Assert.False(train.Warning);
        Assert.True(train.Transform.Position.Y < -1f, "the waiting train stands on the track");

        town.Wait(0.2f);
        Assert.True(train.Warning);
        Assert.False(train.Running);
        Assert.Contains(train.CrossingLights, light => light.Material == train.LightOn);

        town.Wait(3f);
        Assert.True(train.Running);
        Assert.Equal(0f, train.Transform.Position.Y, 3);
        Assert.Equal(Railway.TrackX, train.Transform.Position.X, 2);

        town.Wait(15f);
        Assert.False(train.Running);
        Assert.False(train.Warning);
        Assert.All(train.CrossingLights, light => Assert.Same(train.LightOff, light.Material));
    }

    [Fact]
    public void The_train_kills_what_it_hits_but_the_machine_gunner()
    {
        var (town, train) = Line();
        town.Manager.DangerLevel = 0;
        var at = new Vector3(Railway.TrackX, 0f, 0f);
        var zombie = town.AddZombie(new Vector3(30f, 0f, 0f));
        // This hit is delivered by calling the handler directly, before the train has run at all.
        train.GetComponent<TrainCollider>()!.OnTriggerEnter(zombie.GetComponent<Shamble.Platform.Physics.CapsuleCollider>()!);
        town.Step();
        Assert.True(zombie.Dead);
        var townsperson = town.Spawn(town.Templates.Townsperson, at).GetComponent<Civil>()!;
        // Without a direction the townsperson stays on the track until the train arrives.
        townsperson.Direction = Vector3.Zero;
        var cowboy = town.Spawn(town.Templates.Cowboy, at + new Vector3(0.5f, 0f, 4f)).GetComponent<Cowboy>()!;
        var gunner = town.Spawn(town.Templates.CowboyMinigun, at + new Vector3(-0.5f, 0f, 6f)).GetComponent<CowboyMinigun>()!;
        town.Leader.Transform.Position = at + new Vector3(0f, 0f, 8f);

        // The 2 s before the warning, the 3 s of warning, and 7 s for the train to reach them all.
        town.Wait(2f + 3f + 7f);
        Assert.True(town.Leader.Dead);

        Assert.True(zombie.Dead);
        Assert.True(townsperson.Dead);
        Assert.True(cowboy.Dead);
        Assert.Equal(1, town.Manager.BadgesGet);
        Assert.False(gunner.Dead);
        Assert.True(town.Leader.Dead);
        // The zombie, the townsperson, the cowboy and the leader make four; the gunner survives
        // and is not counted.
        Assert.Equal(4, town.Manager.Counters.TrainKills);
    }
}
