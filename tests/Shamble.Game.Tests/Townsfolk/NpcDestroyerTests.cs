/*
 * Checks that leaving a trigger sphere removes a townsperson and a defender from the world and
 * from the manager's lists, while a zombie that leaves it lives on. The one test gathers all three
 * inside a sphere of radius 10 at the origin, moves them 40 units out and looks at what is left.
 */
using System.Numerics;
using Shamble.Game.Townsfolk;
using Shamble.Platform.Core;
using Shamble.Platform.Physics;

namespace Shamble.Game.Tests.Townsfolk;

[Collection("Game")]
public sealed class NpcDestroyerTests
{
    [Fact]
    public void Townsfolk_and_defenders_walking_out_of_the_volume_are_removed_without_reward_and_zombies_stay()
    {
        var town = new TownFixture();
        var volume = new GameObject(town.World, "NpcDestroyer") { Layer = Layers.Trigger };
        volume.AddComponent<SphereCollider>().IsTrigger = true;
        volume.GetComponent<SphereCollider>()!.Radius = 10f;
        volume.AddComponent<NpcDestroyer>();
        var civil = town.Spawn(town.Templates.Townsperson, new Vector3(5f, 0f, 0f));
        var cowboy = town.Spawn(town.Templates.Cowboy, new Vector3(-5f, 0f, 0f));
        // Fetched while the defender lives, because the label is checked after its owner is gone.
        var label = cowboy.GetComponent<Cowboy>()!.UiTransform;
        var zombie = town.AddZombie(new Vector3(0f, 0f, 5f));
        // Listed by hand, so that the empty lists at the end prove a removal.
        town.Manager.Units.AddRange([civil, cowboy]);
        town.Manager.Cowboys.Add(cowboy);
        // The bodies must overlap the sphere for a step first, or there is no exit to report.
        town.Step(2);

        civil.Transform.Position = new Vector3(40f, 0f, 0f);
        cowboy.Transform.Position = new Vector3(-40f, 0f, 0f);
        zombie.Transform.Position = new Vector3(0f, 0f, 40f);
        town.Step(2);

        Assert.False(civil.Alive());
        Assert.False(cowboy.Alive());
        Assert.False(label.Alive());
        Assert.True(zombie.GameObject.Alive());
        Assert.Empty(town.Manager.Units);
        Assert.Empty(town.Manager.Cowboys);
        // Removal is not a kill, so the kill count stays at zero.
        Assert.Equal(0, town.Manager.CowboysKills);
    }
}
