/*
 * Plays one siege from start to finish in the loaded city scene, without autoplay. LoadCity
 * prepares the session and world, NearestBuilding picks the target, and the test gathers a squad,
 * taps the target twice and steps the host until the building falls. Success also means that the
 * leader and the minions let go of the target and that the world counted no exceptions.
 */
using Shamble.Game.Tests.Tutorials;
using System.Numerics;
using Shamble.Game.City;
using Shamble.Game.Content;
using Shamble.Game.Horde;
using Shamble.Game.Scenes;
using Shamble.Game.Session;
using Shamble.Game.Tests.Session;
using Shamble.Platform.Core;
using Shamble.Platform.Hosting;

namespace Shamble.Game.Tests.City;

/// <summary>The siege in the real city: taps through the camera, the squad's walk and hits, the collapse.</summary>
[Collection("Game")]
public sealed class CitySiegeTests
{
    /// <summary>
    /// The session is reset before the host exists, and the setup and dialog reader are attached
    /// before the scene loads. The step afterwards gives the loaded scene its first frame.
    /// </summary>
    private static HeadlessHost LoadCity()
    {
        GameSession.Reset();
        var host = new HeadlessHost(new WorldOptions { Seed = 1, RethrowExceptions = true }, deltaTime: 0.02f);
        GameSetup.Register(host.World, new PlayOptions { Autoplay = false, StatsPath = null });
        TaskDialogReader.Attach(host.World);
        host.World.Scenes.LoadSceneNow(CityScene.BuildIndex);
        host.Step();
        return host;
    }

    [Fact]
    public void A_squad_sent_by_two_clicks_brings_the_nearest_building_down()
    {
        var host = LoadCity();
        var world = host.World;
        var leader = PlayerController.Instance!;
        var manager = MainCameraParent.Find<GameManager>(world)!;
        var siege = MainCameraParent.Find<AttackBuildings>(world)!;
        var target = NearestBuilding(manager, leader.Transform.Position);
        // The siege holds while the leader stays within 20 m: stand in the street before the door.
        float depth = target.GetComponent<Platform.Physics.BoxCollider>()!.Size.Z;
        leader.Transform.Position = target.Transform.Position - new Vector3(0f, 0f, depth * 0.5f + 3f);
        host.RunFor(0.5f);
        // Twelve minions form three rows of four behind the leader: X runs from -1.5 to 1.5, and
        // the integer division i / 4 puts the rows at Z -1, -2 and -3.
        for (int i = 0; i < 12; i++)
            leader.InstantiateMinion(leader.Transform.Position + new Vector3(i % 4 - 1.5f, 0f, -1f - i / 4), Quaternion.Identity);
        host.RunFor(2f);

        // Wrecks are counted relative to this number, so the check does not depend on the city
        // starting without any.
        int startDerbis = manager.Derbis.Count;
        siege.TapOn(target.GameObject);
        siege.TapOn(target.GameObject);
        Assert.Same(target.GameObject, leader.SelectedBuilding);

        // The limit of 3000 frames at 0.02 s is 60 seconds of game time.
        bool fell = host.StepUntil(() => target.Health <= 0, maxFrames: 60 * 50);

        Assert.True(fell, $"the building still has {target.Health} of {target.MaxHealth}");
        Assert.False(target.GameObject.ActiveSelf);
        Assert.Equal(startDerbis + 1, manager.Derbis.Count);
        Assert.Null(leader.SelectedBuilding);
        Assert.All(leader.Minions, z => Assert.Null(z.TargetBuilding));
        Assert.Equal(0, world.ExceptionCount);
    }

    /// <summary>
    /// Objects without a Building component are skipped, and on equal distances the first one found
    /// wins. The caller relies on the city having at least one building, since otherwise the result
    /// is null.
    /// </summary>
    private static Building NearestBuilding(GameManager manager, Vector3 from)
    {
        Building? best = null;
        float bestDistance = float.MaxValue;
        foreach (var obj in manager.Buildings)
        {
            var building = obj.GetComponent<Building>();
            float d = Vector3.Distance(obj.Transform.Position, from);
            if (building != null && d < bestDistance)
                (best, bestDistance) = (building, d);
        }
        return best!;
    }
}
