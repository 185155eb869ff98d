/*
 * Checks the two special defenders, the machine gunner and the demolisher, and then the bite that
 * turns any of four kinds of victim into a minion. The defender tests use a TownFixture, place
 * zombies that are often disabled so that they hold still, and let time run. The bite tests use a
 * SiegeFixture, which has a leader with a list of minions, and run once for each name in
 * VictimKinds. Rewards and tasks are read from the manager's badge total and counters.
 */
using System.Numerics;
using Shamble.Game.Horde;
using Shamble.Game.Session;
using Shamble.Game.Tests.Siege;
using Shamble.Game.Townsfolk;
using Shamble.Platform.Core;
using Shamble.Platform.Navigation;
using Shamble.Platform.Physics;

namespace Shamble.Game.Tests.Townsfolk;

[Collection("Game")]
public sealed class GunnerAndDemolisherTests
{
    /// <summary>
    /// Returns before any step has run, so each caller has to step or wait before it relies on the
    /// gunner being set up.
    /// </summary>
    private static (TownFixture Town, CowboyMinigun Gunner) Gunner(int danger = 0)
    {
        var town = new TownFixture();
        town.Manager.DangerLevel = danger;
        var gunner = town.Spawn(town.Templates.CowboyMinigun, Vector3.Zero).GetComponent<CowboyMinigun>()!;
        return (town, gunner);
    }

    /// <summary>
    /// Life rises from 400 at danger 0 to 2600 at danger 10, which averages 220 per level, and is
    /// the same for both kinds.
    /// </summary>
    [Theory]
    [InlineData(0, 400)]
    [InlineData(10, 2600)]
    public void Both_special_defenders_get_their_life_from_the_danger_level(int danger, int life)
    {
        var (town, gunner) = Gunner(danger);
        var demolisher = town.Spawn(town.Templates.Demolisher, new Vector3(20f, 0f, 0f)).GetComponent<Demolisher>()!;
        town.Step();

        Assert.Equal(life, gunner.Life);
        Assert.Equal(life, demolisher.Life);
    }

    [Fact]
    public void The_machine_gunner_turns_to_a_zombie_in_range_and_sight_and_kills_one_every_interval()
    {
        var (town, gunner) = Gunner();
        var zombies = new[] { town.AddZombie(new Vector3(8f, 0f, 0f)), town.AddZombie(new Vector3(9f, 0f, 1f)), town.AddZombie(new Vector3(9f, 0f, -1f)) };
        foreach (var z in zombies)
            z.Enabled = false; // they stand where they are
        int Dead() => zombies.Count(z => z.Dead);

        // The first kill falls within 0.1 s of one full interval and the second comes an interval
        // later, so the gunner does not kill as soon as it sees a target.
        town.Wait(gunner.AttackSpeed - 0.1f);
        Assert.True(gunner.inShootRange);
        Assert.Equal(0, Dead());
        // A dot product above 0.5 means it faces within 60 degrees of +X, where the zombies stand.
        Assert.True(Vector3.Dot(gunner.Transform.Forward, Vector3.UnitX) > 0.5f, "it has not turned towards the zombies");
        // Bullets are already flying while the death count is still 0, so the spray starts before
        // the first kill.
        Assert.NotEmpty(town.World.FindObjectsOfType<Bullet>()); // the spray is on

        town.Wait(0.2f);
        Assert.Equal(1, Dead());
        town.Wait(gunner.AttackSpeed + 0.05f);
        Assert.Equal(2, Dead());
        Assert.Equal(50f, town.Leader.MaximumLife);
    }

    [Theory]
    [InlineData(20f, false)] // out of range
    [InlineData(8f, true)] // in range, but behind a wall
    public void The_machine_gunner_holds_fire_at_a_zombie_out_of_range_or_out_of_sight(float distance, bool wall)
    {
        var (town, gunner) = Gunner();
        var zombie = town.AddZombie(new Vector3(distance, 0f, 0f));
        zombie.Enabled = false;
        if (wall)
        {
            var block = new GameObject(town.World, "Wall") { Layer = Layers.Obstacle };
            // Sits between the gunner at x = 0 and the zombie at x = 8, which would be in range
            // without it.
            block.Transform.Position = new Vector3(4f, 0f, 0f);
            block.AddComponent<BoxCollider>().Size = new Vector3(0.5f, 4f, 6f);
        }

        town.Wait(3f);

        Assert.False(zombie.Dead);
        Assert.False(gunner.inShootRange);
    }

    [Fact]
    public void A_short_gap_keeps_the_stance_and_gaps_adding_up_to_two_seconds_end_it()
    {
        var (town, gunner) = Gunner();
        gunner.AttackSpeed = 100f; // keep the zombie alive
        var zombie = town.AddZombie(new Vector3(8f, 0f, 0f));
        zombie.Enabled = false;
        town.Wait(0.5f);
        Assert.True(gunner.inShootRange);

        zombie.Transform.Position = new Vector3(30f, 0f, 0f);
        // The gaps last 1.5 s and 0.7 s, so neither reaches two seconds, but together they make
        // 2.2 s. The half second in sight between them must therefore not reset the time already
        // counted.
        town.Wait(1.5f);
        Assert.True(gunner.inShootRange);
        zombie.Transform.Position = new Vector3(8f, 0f, 0f);
        town.Wait(0.5f);
        zombie.Transform.Position = new Vector3(30f, 0f, 0f);
        town.Wait(0.7f);

        Assert.False(gunner.inShootRange);
    }

    [Fact]
    public void Killing_the_machine_gunner_with_a_bite_drops_its_gun_which_counts_the_task_a_second_later()
    {
        var (town, gunner) = Gunner();
        town.Step();
        // Taken while the gunner lives, since the bite destroys the gunner and the gun has to be
        // followed on its own.
        var gun = gunner.MinigunTr!;

        gunner.GetDamage(10000, infection: true);

        Assert.False(gunner.GameObject.Alive());
        Assert.True(gun.Alive());
        // Without a parent the gun is not destroyed along with the gunner's object.
        Assert.Null(gun.Transform.Parent);
        Assert.Equal(4, town.Manager.BadgesGet);
        // Badges are paid at the kill, but the task is counted only when the dropped gun
        // disappears, about a second later.
        Assert.Equal(0, town.Manager.Counters.MachineGunnersKilled);
        town.Wait(1.1f);
        Assert.False(gun.Alive());
        Assert.Equal(1, town.Manager.Counters.MachineGunnersKilled);
    }

    [Fact]
    public void A_hit_on_a_dead_machine_gunner_pays_nothing_more_and_drops_no_second_gun()
    {
        var (town, gunner) = Gunner();
        town.Step();
        // A plain kill leaves a body to hit again. A second gun would raise the counter to 2 once
        // the wait is over.
        gunner.GetDamage(10000, infection: false);
        Assert.True(gunner.Dead);

        gunner.GetDamage(10000, infection: false);
        town.Wait(1.1f);
        Assert.Equal(4, town.Manager.BadgesGet);
        Assert.Equal(1, town.Manager.Counters.MachineGunnersKilled);

        // Even one point of infecting damage removes a body that is already dead.
        gunner.GetDamage(1, infection: true);
        Assert.False(gunner.GameObject.Alive());
    }

    [Fact]
    public void The_demolisher_walks_up_stops_in_range_and_throws_dynamite_that_blows_the_zombies_up()
    {
        var town = new TownFixture();
        // The agent needs a navigation area to walk on; this one covers both the zombie at z = 0
        // and the demolisher's start at z = 20.
        town.World.Navigation.Build(new NavigationBuildSettings { MinX = -40, MinZ = -70, MaxX = 40, MaxZ = 40 });
        var zombie = town.AddZombie(new Vector3(0f, 0f, 0f));
        // A disabled zombie does not approach, so the demolisher has to close the distance itself.
        zombie.Enabled = false;
        var demolisher = town.Spawn(town.Templates.Demolisher, new Vector3(0f, 0f, 20f)).GetComponent<Demolisher>()!;
        var agent = demolisher.GetComponent<NavMeshAgent>()!;

        town.Wait(6f);
        Assert.True(demolisher.InShootRange);
        Assert.True(agent.IsStopped);
        float distance = Vector3.Distance(demolisher.Transform.Position, zombie.Transform.Position);
        Assert.InRange(distance, 5f, demolisher.AttackRange);

        // One attack interval for the throw, plus 2.5 s for the dynamite to land and go off.
        town.Wait(demolisher.AttackSpeed + 2.5f);
        Assert.True(zombie.Dead);
        Assert.True(town.Manager.Counters.Explosions >= 1);
        Assert.False(demolisher.Dead); // it stood well clear of its own blast
    }

    [Fact]
    public void A_demolisher_kill_pays_four_badges_once_and_is_counted()
    {
        var town = new TownFixture();
        var demolisher = town.Spawn(town.Templates.Demolisher, Vector3.Zero).GetComponent<Demolisher>()!;
        town.Step();

        demolisher.GetDamage(100000, infection: false);
        // The repeated blow must add neither badges nor a second count.
        demolisher.GetDamage(100000, infection: false);

        Assert.True(demolisher.Dead);
        Assert.Equal(4, town.Manager.BadgesGet);
        Assert.Equal(1, town.Manager.Counters.DemolishersKilled);
        town.Wait(3.1f);
        Assert.False(demolisher.GameObject.Alive());
    }

    /// <summary>
    /// Names are used because the templates belong to a fixture that each test builds for itself.
    /// Both switches send any unlisted name to the machine gunner, so a new kind needs its own arm
    /// in each of them.
    /// </summary>
    public static TheoryData<string> VictimKinds => new() { "Civil", "Cowboy", "Demolisher", "CowboyMinigun" };

    [Theory]
    [MemberData(nameof(VictimKinds))]
    public void The_leader_bites_every_kind_of_victim_into_a_minion_through_the_one_conversion(string kind)
    {
        var city = new SiegeFixture();
        // Enough to kill any of the victims in a single bite at danger level 0.
        city.Leader.Damage = 100000;
        city.Manager.DangerLevel = 0;
        var template = kind switch
        {
            "Civil" => city.Townsfolk.Townsperson,
            "Cowboy" => city.Townsfolk.Cowboy,
            "Demolisher" => city.Townsfolk.Demolisher,
            _ => city.Townsfolk.CowboyMinigun,
        };
        var victim = city.World.Instantiate(template, SiegeFixture.LeaderStart + Vector3.UnitX, Quaternion.Identity);
        // Registered by hand, so that the final checks can show the conversion took the victim out
        // of the lists. A civilian does not go into Cowboys.
        city.Manager.Units.Add(victim);
        if (kind != "Civil")
            city.Manager.Cowboys.Add(victim);
        city.Step();

        city.Leader.SelectedEnemy = victim;
        city.Leader.Attack();
        city.Step(2);

        Assert.False(victim.Alive());
        Assert.Single(city.Leader.Minions);
        Assert.DoesNotContain(victim, city.Manager.Units);
        Assert.DoesNotContain(victim, city.Manager.Cowboys);
    }

    [Theory]
    [MemberData(nameof(VictimKinds))]
    public void A_squad_zombie_bites_every_kind_of_victim_into_a_minion_through_the_one_conversion(string kind)
    {
        var city = new SiegeFixture();
        city.Manager.DangerLevel = 0;
        var template = kind switch
        {
            "Civil" => city.Townsfolk.Townsperson,
            "Cowboy" => city.Townsfolk.Cowboy,
            "Demolisher" => city.Townsfolk.Demolisher,
            _ => city.Townsfolk.CowboyMinigun,
        };
        var victim = city.World.Instantiate(template, new Vector3(30f, 0f, 0f), Quaternion.Identity);
        city.Manager.Units.Add(victim);
        city.Step();
        var zombie = city.World.Instantiate(city.MinionTemplate, new Vector3(30f, 0f, 0.5f), Quaternion.Identity).GetComponent<ZombieAI>()!;
        // The zombie is created directly from the template, so its leader, target and chase state
        // have to be filled in before Attack is called.
        zombie.Player = city.Leader.GameObject;
        zombie.Damage = 100000;
        zombie.SelectedEnemy = victim;
        zombie.Chase = true;

        zombie.Attack();
        city.Step(20);

        Assert.False(victim.Alive());
        // The victim must become one minion and no more, under the leader, although it was a squad
        // zombie that bit it.
        Assert.Single(city.Leader.Minions);
        Assert.DoesNotContain(victim, city.Manager.Units);
    }
}
