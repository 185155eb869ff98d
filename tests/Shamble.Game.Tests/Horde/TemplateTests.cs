/*
 * Puts the minion and leader built by HordeTemplates into a small headless city and checks their
 * state after some frames. The minion tests hand templates.Minion to the leader before calling
 * AddMinions, so that the minions come from that template, then read them after Host.Step or Wait,
 * because switches such as the chase volume settle while frames run. The leader test builds its
 * own leader instead and drives it through the fixture's joystick.
 */
using System.Numerics;
using Shamble.Game.Horde;
using Shamble.Game.Templates;
using Shamble.Platform.Core;
using Shamble.Platform.Physics;

namespace Shamble.Game.Tests.Horde;

/// <summary>
/// xUnit does not run classes of one collection in parallel with each other, which matters because
/// PlayerController.Instance is shared by the whole process.
/// </summary>
[Collection("Game")]
public sealed class TemplateTests
{
    [Fact]
    public void A_new_minion_lies_in_agony_then_rises_with_its_body_on_and_follows()
    {
        var templates = new HordeTemplates();
        var city = new HordeFixture();
        city.Leader.ZombieTransform = templates.Minion;
        city.AddMinions(1);
        var zombie = city.Leader.Minions[0];
        city.Host.Step();

        Assert.True(zombie.freezeMovement);
        Assert.False(zombie.GetComponent<CapsuleCollider>()!.Enabled);
        Assert.False(zombie.BuildChecker!.ActiveSelf);
        Assert.Equal("Agonizing", zombie.Anim!.CurrentClip!.Name);

        // One frame has already passed. The agony must be over within these 1.7 seconds, by when
        // both movement and the collider are back.
        city.Wait(1.7f);

        Assert.False(zombie.freezeMovement);
        Assert.True(zombie.GetComponent<CapsuleCollider>()!.Enabled);
    }

    [Fact]
    public void Two_minions_of_one_template_share_no_state_that_changes()
    {
        var templates = new HordeTemplates();
        var city = new HordeFixture();
        city.Leader.ZombieTransform = templates.Minion;
        city.AddMinions(2);
        var (a, b) = (city.Leader.Minions[0], city.Leader.Minions[1]);
        city.Host.Step();

        // Changes are made to the first minion and read from the second: its Run speed must still
        // be 1.5, not 3, and its clip still Agonizing.
        a.Anim!["Run"].Speed = 3f;
        a.Anim.Play("Dead");
        Assert.Equal(1.5f, b.Anim!["Run"].Speed);
        Assert.Equal("Agonizing", b.Anim.CurrentClip!.Name);

        a.Skin!.SetWhole(a.FireDeathMat);
        Assert.DoesNotContain(b.Skin!.Parts, part => part.Material == a.FireDeathMat);
        Assert.Empty(a.Skin.Parts.Intersect(b.Skin.Parts));
        Assert.Equal(a.Skin.Parts.Count, b.Skin.Parts.Count);
        Assert.Equal(a.Skin.Clothes.Count, b.Skin.Clothes.Count);

        // Half a second gives the first fire time to emit, so a shared switch or emitter would
        // show up on the second minion.
        a.OnFire!.SetActive(true);
        city.Wait(0.5f);
        Assert.False(b.OnFire!.ActiveSelf);
        Assert.Equal(0, b.OnFire.GetComponent<Shamble.Platform.Particles.ParticleEmitter>()!.ParticleCount);
        Assert.True(a.OnFire.GetComponent<Shamble.Platform.Particles.ParticleEmitter>()!.ParticleCount > 0);
    }

    [Fact]
    public void Minions_never_wear_the_last_shirt_of_the_list()
    {
        var templates = new HordeTemplates();
        var city = new HordeFixture();
        city.Leader.ZombieTransform = templates.Minion;
        city.AddMinions(30);
        city.Host.Step();

        // NotSame compares references, so the last shirt is barred as an object. Thirty minions
        // give a pick that could reach it many chances to do so, and the distinct count rules out
        // a horde dressed alike.
        var last = city.Leader.Minions[0].rndMaterial[^1];
        Assert.All(city.Leader.Minions, m => Assert.NotSame(last, m.Skin!.Material));
        Assert.True(city.Leader.Minions.Select(m => m.Skin!.Material).Distinct().Count() > 1);
    }

    [Fact]
    public void The_built_leader_walks_with_the_stick_and_hides_its_arrow_until_a_target()
    {
        var templates = new HordeTemplates();
        var city = new HordeFixture();
        var leader = templates.BuildLeader(city.World, new Vector3(10f, 0f, 0f));
        leader.joystick = city.Joystick;
        city.Host.Step();
        leader.InstantiateMinion(new Vector3(10f, 0f, -2f), Quaternion.Identity); // a leader alone dies at its first tick
        Assert.Same(leader, PlayerController.Instance);
        Assert.Equal("Player", leader.Tag);
        Assert.False(leader.arrow!.ActiveSelf);

        var target = new GameObject(city.World, "Target");
        target.Transform.Position = new Vector3(10f, 0f, 20f);
        leader.SetArrowTarget(target);
        // The target lies along Z while the stick points to negative X, so the target cannot
        // account for the move. Starting at X 10, the leader must cover more than 2 units within
        // the second to get below 8.
        city.Push(-1f, 0f);
        city.Wait(1f);

        Assert.True(leader.arrow.ActiveSelf);
        Assert.True(leader.Transform.Position.X < 8f);
        Assert.True(leader.animator!.GetBool("Run"));
    }

    [Fact]
    public void A_minion_s_chase_volume_is_on_only_while_someone_to_chase_is_near_and_then_starts_the_chase()
    {
        var templates = new HordeTemplates();
        var city = new HordeFixture();
        city.Leader.ZombieTransform = templates.Minion;
        city.AddMinions(1);
        var zombie = city.Leader.Minions[0];
        city.Wait(0.1f);
        Assert.False(zombie.ChaseVolume!.Enabled);

        var person = new GameObject(city.World, "Townsperson") { Tag = "Enemy", Layer = Layers.Enemy };
        person.Transform.Position = zombie.Transform.Position + new Vector3(2f, 0f, 0f);
        person.AddComponent<Rigidbody>();
        person.AddComponent<CapsuleCollider>().Center = new Vector3(0f, 0.9f, 0f);
        person.AddComponent<Shamble.Game.Townsfolk.Civil>();
        // Units is the registry that wakes the chase volume. The chase may already have ended in a
        // kill 0.1 seconds later, so a dead person passes the last check as well.
        city.Manager.Units.Add(person);
        city.Wait(0.1f);

        Assert.True(zombie.ChaseVolume.Enabled);
        Assert.True(zombie.Chase || !person.Alive());
    }

    /// <summary>
    /// The volume wakes for anyone on the registry within its reach plus the margin, measured on
    /// the ground, edge included, and sleeps again when they are out of it or off the registry.
    /// </summary>
    [Theory]
    [InlineData(HordeTemplates.ChaseRadius + ZombieAI.ChaseWakeMargin - 0.05f, 0f, true)]
    [InlineData(HordeTemplates.ChaseRadius + ZombieAI.ChaseWakeMargin - 0.05f, 12f, true)]
    [InlineData(HordeTemplates.ChaseRadius + ZombieAI.ChaseWakeMargin + 0.05f, 0f, false)]
    public void A_minion_s_chase_volume_wakes_exactly_within_its_band(float distance, float height, bool awake)
    {
        var templates = new HordeTemplates();
        var city = new HordeFixture();
        city.Leader.ZombieTransform = templates.Minion;
        var zombie = city.AddMinions(1)[0];
        city.Host.Step();
        // Still lying in agony, so it stands where it rose.
        Assert.True(zombie.freezeMovement);

        var person = new GameObject(city.World, "Townsperson");
        // The factors 0.6 and -0.8 form a direction of length 1 (0.36 + 0.64), so the ground
        // distance is exactly the given one and height changes only Y. At height 12 the person is
        // far above the minion and must still wake the volume.
        person.Transform.Position = zombie.Transform.Position + new Vector3(0.6f * distance, height, -0.8f * distance);
        city.Manager.Units.Add(person);
        city.Host.Step();
        Assert.Equal(awake, zombie.ChaseVolume!.Enabled);

        city.Manager.Units.Remove(person);
        city.Host.Step();
        Assert.False(zombie.ChaseVolume.Enabled);
    }

    [Fact]
    public void A_minion_s_chase_volume_rides_with_it_and_goes_with_it()
    {
        var templates = new HordeTemplates();
        var city = new HordeFixture();
        city.Leader.ZombieTransform = templates.Minion;
        var zombie = city.AddMinions(1)[0];
        var volume = zombie.ChaseVolume!.GameObject;

        // The minion is moved by hand rather than by walking, and one frame must be enough for the
        // volume to stand where it stands.
        zombie.Transform.Position = new Vector3(5f, 0f, 7f);
        city.Host.Step();
        Assert.Equal(zombie.Transform.Position, volume.Transform.Position);

        zombie.Death(true);
        city.Wait(0.6f);
        Assert.False(zombie.Alive());
        // Kept with its fallen minion for the next conversion: switched off, counting for nothing.
        Assert.False(volume.ActiveInHierarchy);
        Assert.False(zombie.ChaseVolume.IsActiveAndEnabled);
    }
}
