/*
 * Plays bites and deaths on the open ground of a HordeFixture and checks what becomes of the
 * victim, the squad, the manager's unit list and the stored experience. A test places a victim
 * beside a minion, hands its collider to Chasing, then either lets time run until the zombie bites
 * or calls Attack itself. Time moves in steps of 0.02 s, and the fixture's minions have a damage
 * of 20 and a cooldown of 1 s. The last two tests kill the zombie instead. The world is new for
 * each test but the game's statics are shared, hence the "Game" collection.
 */
using System.Numerics;
using Shamble.Game.Horde;
using Shamble.Game.Townsfolk;
using Shamble.Platform.Core;
using Shamble.Platform.Physics;

namespace Shamble.Game.Tests.Horde;

[Collection("Game")]
public sealed class BiteTests
{
    [Fact]
    public void An_infecting_bite_turns_a_townsperson_into_a_minion_after_three_tenths_of_a_second()
    {
        var city = new HordeFixture();
        var zombie = city.AddMinions(1)[0];
        var victim = Townsperson(city, zombie.Transform.Position + new Vector3(0.5f, 0f, 0f));
        city.Host.Step();
        // Both baselines are read after the step in which the new objects start, so the sums below
        // count the bite alone.
        int danger = city.Manager.CurrentExperience;
        int exp = city.World.Settings.GetInt("PlayerExp");

        zombie.Chasing(victim.GetComponent<Collider>()!);
        city.Host.Step();
        Assert.True(victim.Alive());
        Assert.True(zombie.freezeMovement);

        // 0.32 s is 16 steps, just past the 0.3 s a bite takes to resolve.
        city.Wait(0.32f);

        Assert.False(victim.Alive());
        Assert.Equal(2, city.Leader.Minions.Count);
        // The new minion stands where the victim stood, but on the ground: the victim's height is
        // replaced by 0.
        Assert.Equal(victim.Transform.Position with { Y = 0f }, city.Leader.Minions[1].Transform.Position);
        Assert.DoesNotContain(victim, city.Manager.Units);
        Assert.Equal(danger + 2, city.Manager.CurrentExperience); // 10 danger points at the session's rate
        Assert.Equal(exp + 5, city.World.Settings.GetInt("PlayerExp"));
        Assert.False(zombie.Chase);
    }

    [Fact]
    public void A_bite_without_infection_kills_the_townsperson_where_it_stands()
    {
        var city = new HordeFixture(infecting: false);
        var zombie = city.AddMinions(1)[0];
        var victim = Townsperson(city, zombie.Transform.Position + new Vector3(0.5f, 0f, 0f));
        city.Host.Step();

        zombie.Chasing(victim.GetComponent<Collider>()!);
        city.Wait(0.4f);

        // Alive() asks whether the object still exists, Dead whether the person has died. A victim
        // killed without infection is both: its object stays as a corpse, yet it has left the
        // manager's units.
        Assert.True(victim.Alive());
        Assert.True(victim.GetComponent<Civil>()!.Dead);
        Assert.Single(city.Leader.Minions);
        Assert.DoesNotContain(victim, city.Manager.Units);
    }

    [Theory]
    [InlineData(true, 2)]
    [InlineData(false, 1)]
    public void A_corpse_within_reach_is_converted_at_once_or_left(bool infecting, int squad)
    {
        var city = new HordeFixture(infecting: infecting);
        var zombie = city.AddMinions(1)[0];
        var victim = Townsperson(city, zombie.Transform.Position + new Vector3(0.5f, 0f, 0f));
        city.Host.Step();
        // The chase has to begin before the death, because a townsperson already dead is not taken
        // as a target. Attack then finds a corpse in its selected enemy, and the outcome is
        // checked with no time passing.
        zombie.Chasing(victim.GetComponent<Collider>()!);
        victim.GetComponent<Civil>()!.Death();

        zombie.Attack();

        Assert.Equal(!infecting, victim.Alive());
        Assert.Equal(squad, city.Leader.Minions.Count);
        Assert.Null(zombie.SelectedEnemy);
    }

    [Fact]
    public void A_dead_townsperson_is_not_chased()
    {
        var city = new HordeFixture();
        var zombie = city.AddMinions(1)[0];
        var victim = Townsperson(city, zombie.Transform.Position + new Vector3(3f, 0f, 0f));
        city.Host.Step();
        victim.GetComponent<Civil>()!.Death();

        zombie.Chasing(victim.GetComponent<Collider>()!);

        Assert.False(zombie.Chase);
    }

    [Fact]
    public void The_chase_closes_in_and_the_next_bite_waits_for_the_cooldown()
    {
        var city = new HordeFixture();
        var zombie = city.AddMinions(1)[0];
        var first = Townsperson(city, zombie.Transform.Position + new Vector3(4f, 0f, 0f));
        city.Wait(1.7f); // risen
        zombie.Chasing(first.GetComponent<Collider>()!);

        Assert.True(city.Host.StepUntil(() => !first.Alive(), 100));

        var second = Townsperson(city, zombie.Transform.Position + new Vector3(0.5f, 0f, 0f));
        // The second victim is within reach from the start. About 0.4 s later a bite would have
        // resolved if the cooldown allowed one; 1 s after that, both the cooldown and the bite's
        // 0.3 s have passed.
        city.Host.Step();
        zombie.Chasing(second.GetComponent<Collider>()!);
        city.Wait(0.4f);
        Assert.True(second.Alive()); // cooldown of 1 s since the first bite
        city.Wait(1f);
        Assert.False(second.Alive());
        Assert.Equal(3, city.Leader.Minions.Count);
    }

    [Fact]
    public void Bites_in_quick_succession_each_resolve_on_their_own_victim_and_the_next_ones_too()
    {
        var city = new HordeFixture();
        var zombie = city.AddMinions(1)[0];
        city.Wait(1.7f); // risen
        // Five victims in a row 0.1 apart. The farthest is at (0.4, 0.4), about 0.57 from the
        // zombie, so it need not walk to reach them.
        var victims = Enumerable.Range(0, 5)
            .Select(i => Townsperson(city, zombie.Transform.Position + new Vector3(0.4f, 0f, 0.1f * i))).ToList();
        city.Host.Step();

        // Three bites 0.1 s apart: each starts while the last one's steps still run.
        for (int i = 0; i < 3; i++)
        {
            // Puts the cooldown at its full value, as if it had run out, so that bites can follow
            // faster than one a second.
            zombie._attackSpeed = zombie.AttackSpeed;
            zombie.Chasing(victims[i].GetComponent<Collider>()!);
            zombie.Attack();
            // Attack lets go of the target at once, while the bite still has 0.3 s to run. The
            // running bite must therefore keep its own victim, or the next Chasing would change
            // whom it hits.
            Assert.Null(zombie.SelectedEnemy);
            city.Wait(0.1f);
        }
        // The third bite is now 0.35 s old and the first 0.55 s, so three have resolved: 1 zombie
        // and 3 converts make 4.
        city.Wait(0.25f);
        Assert.All(victims.Take(3), v => Assert.False(v.Alive()));
        Assert.True(victims[3].Alive());
        Assert.Equal(4, city.Leader.Minions.Count);

        // Once they have run out, two more bites at once run in the steps the first ones left.
        city.Wait(0.5f);
        for (int i = 3; i < 5; i++)
        {
            zombie._attackSpeed = zombie.AttackSpeed;
            zombie.Chasing(victims[i].GetComponent<Collider>()!);
            zombie.Attack();
        }
        city.Wait(0.32f);
        Assert.All(victims, v => Assert.False(v.Alive()));
        Assert.Equal(6, city.Leader.Minions.Count);
    }

    [Fact]
    public void A_shotgun_defender_rises_once_its_life_is_gone_and_a_second_bite_on_it_does_nothing()
    {
        var city = new HordeFixture();
        var zombies = city.AddMinions(2);
        var defenderObject = new GameObject(city.World, "Cowboy") { Tag = "Enemy" };
        defenderObject.Transform.Position = zombies[0].Transform.Position + new Vector3(0.5f, 0f, 0f);
        defenderObject.AddComponent<CapsuleCollider>();
        var defender = defenderObject.AddComponent<Cowboy>();
        city.Host.Step();
        // Life is set after the first step, so nothing the defender does on starting can overwrite
        // it. With 30 life, one bite of 20 leaves 10 and the second finishes it.
        defender.Life = 30;
        int exp = city.World.Settings.GetInt("PlayerExp");

        zombies[0].Chasing(defenderObject.GetComponent<Collider>()!);
        zombies[0].Attack(); // 20 of 30
        zombies[1].Chasing(defenderObject.GetComponent<Collider>()!);
        zombies[1].Attack();
        city.Wait(0.32f);

        Assert.False(defenderObject.Alive());
        // Two biters and one riser: two bites on the same defender must not yield two minions.
        Assert.Equal(3, city.Leader.Minions.Count);
        Assert.Equal(exp + 15, city.World.Settings.GetInt("PlayerExp"));
    }

    [Fact]
    public void A_dying_zombie_leaves_the_squad_at_once_and_its_object_goes_half_a_second_later()
    {
        var city = new HordeFixture();
        var zombie = city.AddMinions(1)[0];

        zombie.Death(false);

        // Checked before any step: the squad and the tag are given up inside Death itself, and
        // just the removal of the object waits, falling between 0.4 and 0.6 s.
        Assert.Empty(city.Leader.Minions);
        Assert.Equal(GameObject.Untagged, zombie.Tag);
        city.Wait(0.4f);
        Assert.True(zombie.Alive());
        city.Wait(0.2f);
        Assert.False(zombie.Alive());
    }

    [Fact]
    public void A_burning_zombie_runs_then_goes_and_never_dies_twice()
    {
        var city = new HordeFixture();
        var zombie = city.AddMinions(1)[0];
        var start = zombie.Transform.Position;

        zombie.OnFireDeath();
        // This Death reaches a zombie already dying by fire. It must still run about and disappear
        // in the end.
        zombie.Death(false);

        Assert.Empty(city.Leader.Minions);
        city.Wait(1f);
        Assert.NotEqual(start, zombie.Transform.Position);
        Assert.True(city.Host.StepUntil(() => !zombie.Alive(), 300));
    }

    /// <summary>
    /// Builds a victim by hand, without a template. The collider is what Chasing takes, and the
    /// person is entered in Manager.Units here so that a test can see a bite take it out. Callers
    /// step or wait once before the bite, which lets the components start.
    /// </summary>
    private static GameObject Townsperson(HordeFixture city, Vector3 position)
    {
        var person = new GameObject(city.World, "Townsperson") { Tag = "Enemy" };
        person.Transform.Position = position;
        person.AddComponent<CapsuleCollider>();
        person.AddComponent<Civil>();
        city.Manager.Units.Add(person);
        return person;
    }
}
