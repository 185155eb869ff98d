/*
 * Checks how a townsperson walks, flees, throws a torch, bounces off walls, dies and works. Most
 * tests get a town and a civil at the origin from Townsperson, set its state, and call the fear
 * trigger by hand so that the scare comes at a known moment. They then wait in simulated seconds
 * and read position, heading and flags. Since the civil starts at the origin, its position is also
 * the distance it has gone.
 */
using System.Numerics;
using Shamble.Game.Townsfolk;
using Shamble.Platform.Core;
using Shamble.Platform.Physics;

namespace Shamble.Game.Tests.Townsfolk;

[Collection("Game")]
public sealed class CivilTests
{
    private static (TownFixture Town, Civil Civil) Townsperson(Vector3 direction, ulong seed = 1)
    {
        var town = new TownFixture(seed);
        var civil = town.Spawn(town.Templates.Townsperson, Vector3.Zero).GetComponent<Civil>()!;
        civil.Direction = direction;
        // The wall test puts this back to 0 and then expects no bounce during the first half
        // second.
        civil.runningLerp = 1f;
        return (town, civil);
    }

    private static CivilFearTrigger FearOf(Civil civil) => civil.GetComponentInChildren<CivilFearTrigger>()!;

    /// <summary>
    /// At speed 10 the civil covers 1 m a second for each unit of heading. The heading is not
    /// normalised, so (1, 1) gives 1.41 m, and a zero heading stands still.
    /// </summary>
    [Theory]
    [InlineData(1f, 0f, 1f)]
    [InlineData(1f, 1f, 1.41421f)]
    [InlineData(0f, 0f, 0f)]
    public void A_townsperson_walks_its_heading_times_a_tenth_of_its_speed_each_second(float x, float z, float metres)
    {
        var (town, civil) = Townsperson(new Vector3(x, 0f, z));
        civil.MovementSpeed = 10f;

        town.Wait(1f);

        Assert.Equal(metres, GameMathFlat(civil.Transform.Position).Length(), 2);
    }

    [Fact]
    public void A_scare_by_the_leader_sends_it_straight_away_from_where_the_leader_stood_for_good()
    {
        var (town, civil) = Townsperson(new Vector3(0f, 0f, 1f));
        town.Leader.Transform.Position = new Vector3(-3f, 0f, 0f);

        FearOf(civil).OnTriggerEnter(town.Leader.GetComponent<Collider>()!);
        // Moved after the scare to show that the flight direction is fixed at that moment: it
        // stays +X, away from (-3, 0, 0), though the leader now stands ahead.
        town.Leader.Transform.Position = new Vector3(3f, 0f, 3f);
        town.Wait(6f);

        Assert.True(civil.Running);
        Assert.Equal(civil.RunSpeed, civil.MovementSpeed);
        Assert.Equal(new Vector3(1f, 0f, 0f), civil.Direction);
        Assert.True(civil.Transform.Position.X > 20f, $"at {civil.Transform.Position}");
        Assert.Equal(0f, civil.Transform.Position.Z, 3);
    }

    /// <summary>
    /// The first zombie stands at -X and sends the civil towards +X. The second stands at -Z and
    /// would turn it if a scare counted twice; it may only take the civil as its target.
    /// </summary>
    [Fact]
    public void A_second_zombie_does_not_turn_a_fleeing_townsperson_but_is_sent_to_chase_it()
    {
        var (town, civil) = Townsperson(new Vector3(0f, 0f, 1f));
        var first = town.AddZombie(new Vector3(-3f, 0f, 0f));
        var second = town.AddZombie(new Vector3(0f, 0f, -3f));
        town.Step();

        FearOf(civil).OnTriggerEnter(first.GetComponent<Collider>()!);
        var heading = civil.Direction;
        FearOf(civil).OnTriggerEnter(second.GetComponent<Collider>()!);

        Assert.Equal(heading, civil.Direction);
        Assert.Same(civil.GameObject, first.SelectedEnemy);
        Assert.Same(civil.GameObject, second.SelectedEnemy);
        Assert.True(second.Chase);
    }

    [Fact]
    public void A_torch_bearer_faces_the_zombie_stands_for_the_throw_then_runs_away()
    {
        var (town, civil) = Townsperson(new Vector3(0f, 0f, 1f));
        // Set before the first step, as in the skin test, so that the civil starts out as a
        // bearer.
        civil.HasTorch = true;
        town.Step();
        var zombie = town.AddZombie(new Vector3(0f, 0f, 4f));

        FearOf(civil).OnTriggerEnter(zombie.GetComponent<Collider>()!);
        var start = civil.Transform.Position;
        // The throw holds it in place for between 0.3 and 0.4 s: at 0.3 s it has not moved, and at
        // 0.4 s it is running.
        town.Wait(0.3f);

        Assert.Equal(start, civil.Transform.Position);
        // A dot product above 0.99 means facing within about 8 degrees of the zombie.
        Assert.True(Vector3.Dot(civil.Transform.Forward, Vector3.UnitZ) > 0.99f);
        Assert.False(civil.Running);

        town.Wait(0.1f);
        Assert.True(civil.Running);
        Assert.Equal(new Vector3(0f, 0f, -1f), civil.Direction);
    }

    [Fact]
    public void A_townsperson_walking_into_a_wall_bounces_off_it_once_its_turn_is_done()
    {
        var (town, civil) = Townsperson(new Vector3(1f, 0f, 0f));
        civil.MovementSpeed = 10f;
        civil.runningLerp = 0f;
        var wall = new GameObject(town.World, "Wall") { Layer = Layers.Obstacle };
        // The wall is 0.4 m thick and centred at x = 1.4, so its near face is at 1.2. At 1 m a
        // second the civil is near 0.5 m at the first check.
        wall.Transform.Position = new Vector3(1.4f, 1.5f, 0f);
        wall.AddComponent<BoxCollider>().Size = new Vector3(0.4f, 3f, 6f);

        town.Wait(0.5f);
        Assert.Equal(new Vector3(1f, 0f, 0f), civil.Direction);

        town.Wait(1.5f);
        Assert.True(civil.Direction.X < -0.9f);
        // It has to be on the near side of the wall, so it has turned back and not passed through.
        Assert.True(civil.Transform.Position.X < 1.2f);
    }

    [Fact]
    public void A_dead_townsperson_lies_for_three_seconds_then_sinks_and_goes()
    {
        var (town, civil) = Townsperson(new Vector3(1f, 0f, 0f));
        town.Step();

        civil.Death();
        // A second death must change nothing; the times checked below still count from the first.
        civil.Death();
        var where = civil.Transform.Position;
        town.Wait(2.9f);

        Assert.True(civil.Dead);
        Assert.Equal(where, civil.Transform.Position);
        Assert.Null(civil.GetComponent<Rigidbody>());
        // At 3.3 s the body is lower than where it fell, and at 3.7 s its object is gone.
        town.Wait(0.4f);
        Assert.True(civil.Transform.Position.Y < where.Y);
        town.Wait(0.4f);
        Assert.False(civil.GameObject.Alive());
    }

    [Fact]
    public void A_dead_townsperson_is_not_scared_into_running()
    {
        var (town, civil) = Townsperson(new Vector3(1f, 0f, 0f));
        // Noted while alive, so that the check below shows the scare left the speed untouched.
        float walkSpeed = civil.MovementSpeed;
        town.Step();
        civil.Death();

        FearOf(civil).OnTriggerEnter(town.Leader.GetComponent<Collider>()!);
        town.Wait(1f);

        Assert.False(civil.Running);
        Assert.Equal(walkSpeed, civil.MovementSpeed);
        Assert.False(civil.Anim!.IsPlaying("Run"));
    }

    private static Vector3 GameMathFlat(Vector3 v) => new(v.X, 0f, v.Z);

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void One_skin_is_shown_and_a_torch_bearer_holds_its_torch_at_that_skin_s_hand(bool hasTorch)
    {
        // Spawns directly, without the Townsperson helper, since heading plays no part in this
        // test.
        var town = new TownFixture(seed: 7);
        var civil = town.Spawn(town.Templates.Townsperson, Vector3.Zero).GetComponent<Civil>()!;
        civil.HasTorch = hasTorch;
        town.Step();

        // Only the look worn is built, and it is shown.
        var skins = civil.GameObject.Transform.Children.Where(static c => c.GameObject.Name.StartsWith("Skin", StringComparison.Ordinal)).ToList();
        var skinRoot = Assert.Single(skins);
        Assert.Equal("Skin" + civil.rndChar, skinRoot.GameObject.Name);
        Assert.Same(skinRoot, civil.Character!.Transform.Parent);
        Assert.True(skinRoot.GameObject.ActiveSelf);
        // The hand point belongs to the skin and is there with or without a torch.
        Assert.NotNull(SceneSearch.FindInactive(skinRoot, "TorchlightPoint"));
        // The Torchlight object exists either way; only its active state depends on HasTorch.
        Assert.Equal(hasTorch, civil.Torchlight!.ActiveInHierarchy);
        if (hasTorch)
            Assert.Equal("TorchlightPoint", civil.Torchlight.Transform.Parent!.GameObject.Name);
    }

    [Fact]
    public void A_builder_stands_at_its_work_until_a_zombie_scares_it_away()
    {
        var town = new TownFixture();
        var builder = town.Spawn(town.Templates.Builder, Vector3.Zero).GetComponent<Civil>()!;
        // Eight seconds without a zombie show that the builder neither picks a heading nor drifts
        // from its place.
        town.Wait(8f);

        Assert.Equal(Vector3.Zero, builder.Direction);
        Assert.Equal(Vector3.Zero, builder.Transform.Position);
        Assert.True(builder.Anim!.IsPlaying("Repair"));

        var zombie = town.AddZombie(new Vector3(0f, 0f, -3f));
        // The trigger is not called by hand here: the zombie 3 m away has to set off the fear
        // through the stepped world.
        town.Step(2);
        town.Wait(1f);

        Assert.True(builder.Running);
        Assert.True(builder.Transform.Position.Z > 2f);
    }
}
