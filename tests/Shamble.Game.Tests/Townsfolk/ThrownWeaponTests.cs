/*
 * Checks thrown torches and dynamite from the arc through the landing to the blast or fire they
 * leave, and what that blast or fire kills or knocks down. Most tests build a fresh town, put a
 * template's object in it, let simulated time pass and then read deaths, positions and the
 * manager's explosion counter. Two tests also cover reuse: a spent object must rest before the
 * next spawn returns the same instance, reset for another life.
 */
using System.Numerics;
using Shamble.Game.City;
using Shamble.Game.Horde;
using Shamble.Game.Templates;
using Shamble.Game.Tests.Siege;
using Shamble.Game.Townsfolk;
using Shamble.Platform.Core;
using Shamble.Platform.Physics;

namespace Shamble.Game.Tests.Townsfolk;

[Collection("Game")]
public sealed class ThrownWeaponTests
{
    /// <summary>
    /// The expected numbers are plain ballistics on level ground: speed squared is distance times
    /// gravity over the sine of twice the angle. For 10 units at 45 degrees that is 98, so the
    /// speed is 9.90, each component 7.00 and the time 10 / 7.00 = 1.43. At 30 degrees the speed is
    /// 10.64, split into 9.21 along and 5.32 up.
    /// </summary>
    [Theory]
    [InlineData(10f, 45f, 9.8f, 7.00f, 7.00f, 1.43f)]
    [InlineData(20f, 45f, 9.8f, 9.90f, 9.90f, 2.02f)]
    [InlineData(10f, 30f, 9.8f, 9.21f, 5.32f, 1.09f)]
    [InlineData(0f, 45f, 9.8f, 0f, 0f, 0f)] // at its own feet: no flight
    public void The_arc_of_a_throw_follows_from_its_distance_angle_and_gravity(float distance, float angle, float gravity, float vx, float vy, float duration)
    {
        var (x, y, t) = Torchlight.Flight(distance, angle, gravity);

        Assert.Equal(vx, x, 2);
        Assert.Equal(vy, y, 2);
        Assert.Equal(duration, t, 2);
    }

    /// <summary>
    /// The cases cover a straight throw, a diagonal of length 10, one partly backwards, and a throw
    /// at its own feet, where the flight time is zero.
    /// </summary>
    [Theory]
    [InlineData(10f, 0f, 0f)]
    [InlineData(-6f, 0f, 8f)]
    [InlineData(3f, 0f, -2f)]
    [InlineData(0f, 0f, 0f)]
    public void A_thrown_torch_lands_where_it_was_thrown_leaves_its_fire_and_sinks_away(float x, float y, float z)
    {
        var town = new TownFixture();
        var torch = town.Spawn(town.Templates.Tnt, new Vector3(0f, 0f, 0f)).GetComponent<Torchlight>()!;
        torch.FlameExplosionEffect = EffectTemplates.Fire;
        var target = new Vector3(x, y, z);
        // Uses the torch's own angle and gravity, so the wait below follows the template's values:
        // hold, flight, then a tenth of a second for the fire to appear.
        var (_, _, duration) = Torchlight.Flight(Vector3.Distance(Vector3.Zero, target), torch.firingAngle, torch.gravity);

        torch.ThrowTorch(target);
        town.Wait(Torchlight.HoldTime + duration + 0.1f);

        var fire = town.World.FindObjectOfType<TorchlightExplosion>();
        Assert.NotNull(fire);
        Assert.True(Vector3.Distance(target, fire!.Transform.Position) < 0.25f, $"landed at {fire.Transform.Position}");
        town.Wait(1.6f);
        Assert.False(torch.GameObject.Alive());
    }

    [Fact]
    public void A_stick_of_dynamite_that_has_sunk_away_comes_back_unspun_as_the_next_one_and_flies_again()
    {
        var town = new TownFixture();
        var first = town.Spawn(town.Templates.Tnt, Vector3.Zero);
        // Kept from the first life on purpose: the stick comes back as the same instance, so this
        // reference shows both the spin left by the flight and its reset.
        var graphics = first.GetComponent<Torchlight>()!.Graphics!;
        first.GetComponent<Torchlight>()!.ThrowTorch(new Vector3(6f, 0f, 0f));
        town.Wait(4f); // held, flown, gone off, sunk
        Assert.False(first.Alive());
        Assert.NotEqual(Quaternion.Identity, graphics.Transform.LocalRotation);
        // The stick has to rest this long after it is gone before a spawn hands it out again; the
        // extra tenth keeps the wait past the limit.
        town.Wait(TownsfolkTemplates.StickRest + 0.1f);

        var again = town.Spawn(town.Templates.Tnt, new Vector3(0f, 0f, 10f));
        Assert.Same(first, again);
        Assert.Equal(Quaternion.Identity, graphics.Transform.LocalRotation);
        // The counter already holds the first stick's blast, so the second is measured as a
        // difference.
        int blasts = town.Manager.Counters.Explosions;
        again.GetComponent<Torchlight>()!.ThrowTorch(new Vector3(6f, 0f, 10f));
        town.Wait(2f);
        Assert.Equal(blasts + 1, town.Manager.Counters.Explosions);
        // Compared on the ground plane only, so the stick's height after landing does not matter.
        Assert.True(Vector2.Distance(new(again.Transform.Position.X, again.Transform.Position.Z), new(6f, 10f)) < 0.25f);
    }

    /// <summary>One of each: a zombie, a bonus zombie, a townsperson, a shotgun defender, a demolisher and a machine gunner, around the origin.</summary>
    private sealed class Crowd
    {
        public readonly TownFixture Town = new();
        public readonly ZombieAI Zombie;
        public readonly ZombieAI Bonus;
        public readonly Civil Townsperson;
        public readonly Cowboy Cowboy;
        public readonly Demolisher Demolisher;
        public readonly CowboyMinigun Gunner;

        public Crowd()
        {
            Town.Manager.DangerLevel = 0;
            Zombie = Town.AddZombie(new Vector3(1f, 0f, 0f));
            Bonus = Town.AddZombie(new Vector3(-1f, 0f, 0f), bonus: true);
            // This one stays alive in the leader's minion list when the near zombie dies, which
            // keeps the bonus zombie under the "while minions live" rule. At 30 units it is out of
            // reach of what goes off at the origin.
            Town.AddZombie(new Vector3(30f, 0f, 0f)).Enabled = false; // the rest of the horde, far off
            // With their AI disabled the two zombies stay where they were put, while their
            // colliders can still be hit.
            Zombie.Enabled = false;
            Bonus.Enabled = false;
            Townsperson = Town.Spawn(Town.Templates.Townsperson, new Vector3(0f, 0f, 1.5f)).GetComponent<Civil>()!;
            Cowboy = Town.Spawn(Town.Templates.Cowboy, new Vector3(0f, 0f, -1.5f)).GetComponent<Cowboy>()!;
            Demolisher = Town.Spawn(Town.Templates.Demolisher, new Vector3(1.5f, 0f, 1.5f)).GetComponent<Demolisher>()!;
            Gunner = Town.Spawn(Town.Templates.CowboyMinigun, new Vector3(-1.5f, 0f, -1.5f)).GetComponent<CowboyMinigun>()!;
            Town.Step();
        }
    }

    [Fact]
    public void An_explosion_kills_everyone_in_it_but_the_machine_gunner_and_a_bonus_zombie_while_minions_live()
    {
        var crowd = new Crowd();

        crowd.Town.World.Instantiate(EffectTemplates.Explosion, Vector3.Zero, Quaternion.Identity);
        // The hits come from the physics steps, not from the Instantiate call, so deaths can be
        // read only after stepping.
        crowd.Town.Step(2);

        Assert.True(crowd.Zombie.Dead);
        Assert.False(crowd.Bonus.Dead);
        Assert.True(crowd.Townsperson.Dead);
        Assert.True(crowd.Cowboy.Dead);
        Assert.True(crowd.Demolisher.Dead);
        Assert.False(crowd.Gunner.Dead);
        // One blast counts once, however many it kills.
        Assert.Equal(1, crowd.Town.Manager.Counters.Explosions);
        Assert.True(crowd.Town.World.Rendering.Shake.ActiveShakes > 0);
    }

    [Fact]
    public void A_fire_burns_only_zombies_and_spares_a_bonus_zombie_while_minions_live()
    {
        var crowd = new Crowd();

        crowd.Town.World.Instantiate(EffectTemplates.Fire, Vector3.Zero, Quaternion.Identity);
        crowd.Town.Step(2);

        Assert.True(crowd.Zombie.Dead);
        Assert.False(crowd.Bonus.Dead);
        Assert.False(crowd.Townsperson.Dead);
        Assert.False(crowd.Cowboy.Dead);
        Assert.False(crowd.Demolisher.Dead);
        Assert.Equal(0, crowd.Town.Manager.Counters.Explosions);
    }

    /// <summary>
    /// Runs the same reuse check on both templates; they differ here only in the explosion counter.
    /// </summary>
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_fire_or_an_explosion_that_has_gone_comes_back_as_the_next_and_burns_again(bool explodes)
    {
        var template = explodes ? EffectTemplates.Explosion : EffectTemplates.Fire;
        var town = new TownFixture();
        // Set off 40 units from the origin, where the second one will burn, so the two places
        // cannot be confused.
        var first = town.World.Instantiate(template, new Vector3(40f, 0f, 0f), Quaternion.Identity);
        long firstId = first.Id;
        // The effect first lives out its life and then rests before it can be reused; both spans
        // must pass before the next Instantiate.
        town.Wait(TorchlightExplosion.EffectLife + EffectTemplates.BlastRest + 0.1f);
        Assert.False(first.Alive());

        var zombie = town.AddZombie(new Vector3(0.5f, 0f, 0f));
        town.Step();
        var again = town.World.Instantiate(template, Vector3.Zero, Quaternion.Identity);
        Assert.Same(first, again);
        // The instance is the same but its id has grown, so an id remembered from the first life
        // does not match the second.
        Assert.True(again.Id > firstId);
        Assert.Equal(Vector3.Zero, again.Transform.Position);
        town.Step(2);
        Assert.True(zombie.Dead);
        // Each of the two explosions adds one, while fires add none.
        Assert.Equal(explodes ? 2 : 0, town.Manager.Counters.Explosions);

        // Its moment passes as the first one's did, and it goes after its life.
        town.Wait(0.5f);
        Assert.False(again.GetComponent<SphereCollider>()!.Enabled);
        town.Wait(TorchlightExplosion.EffectLife);
        Assert.False(again.Alive());
    }

    [Fact]
    public void Bodies_that_walk_into_an_explosion_after_its_moment_are_not_hit()
    {
        var town = new TownFixture();
        var zombie = town.AddZombie(new Vector3(20f, 0f, 0f));
        town.World.Instantiate(EffectTemplates.Explosion, Vector3.Zero, Quaternion.Identity);
        // By half a second the blast's collider is off, as the reuse test above also checks, so
        // the body arrives at a harmless spot.
        town.Wait(0.5f);

        zombie.Transform.Position = new Vector3(0.5f, 0f, 0f);
        town.Step(3);

        Assert.False(zombie.Dead);
    }

    [Fact]
    public void An_explosion_brings_a_standing_building_down_with_all_a_collapse_brings()
    {
        var city = new SiegeFixture();
        var house = city.Buildings[0];
        // Taken before the blast because the city already has units; only growth beyond this
        // number shows that people ran out.
        int units = city.Manager.Units.Count;

        city.World.Instantiate(EffectTemplates.Explosion, house.Transform.Position + new Vector3(0f, 0f, -5f), Quaternion.Identity);
        city.Step(2);

        Assert.False(house.GameObject.ActiveSelf);
        Assert.Single(city.Manager.Derbis);
        Assert.True(city.Manager.Units.Count > units, "no townsfolk ran out");
        // The neighbour must still stand: the blast takes down the house it reaches, not every
        // building.
        Assert.True(city.Buildings[1].GameObject.ActiveSelf);
    }
}
