/*
 * Checks the armed defender: its life and label, what a kill pays, which zombies its shots spare,
 * and when it stops and walks again. Defender builds a town with one cowboy and steps it once;
 * each test then either calls damage, shooting or trigger methods directly, or sets up a scene and
 * lets time run. Results are read from the cowboy, its NavMeshAgent, the zombies and the manager's
 * counters. Timed rules are tested with one wait ending just before the expected moment and
 * another just after it.
 */
using System.Numerics;
using Shamble.Game.Townsfolk;
using Shamble.Platform.Core;
using Shamble.Platform.Navigation;
using Shamble.Platform.Physics;

namespace Shamble.Game.Tests.Townsfolk;

[Collection("Game")]
public sealed class CowboyTests
{
    /// <summary>
    /// The danger level has to be set before Spawn, because life and label are worked out from it
    /// when the defender is created. The step lets the new object run once before a test touches
    /// it.
    /// </summary>
    private static (TownFixture Town, Cowboy Cowboy) Defender(bool special = false, int danger = 10)
    {
        var town = new TownFixture();
        town.Manager.DangerLevel = danger;
        var obj = town.Spawn(special ? town.Templates.CowboyShotgun : town.Templates.Cowboy, new Vector3(0f, 0f, 0f));
        town.Step();
        return (town, obj.GetComponent<Cowboy>()!);
    }

    /// <summary>
    /// The rows fit 200 + 120 per danger level: level 3 gives 200 + 360 = 560 and level 10 gives
    /// 200 + 1200 = 1400.
    /// </summary>
    [Theory]
    [InlineData(0, 200)]
    [InlineData(3, 560)]
    [InlineData(10, 1400)]
    public void Life_and_label_follow_the_danger_level_at_creation(int danger, int life)
    {
        var (_, cowboy) = Defender(danger: danger);

        Assert.Equal(life, cowboy.Life);
        Assert.Equal(danger.ToString(System.Globalization.CultureInfo.InvariantCulture), DefenderLabel.GetText(cowboy.UiTransform));
    }

    [Fact]
    public void A_plain_kill_pays_once_plays_the_death_and_removes_the_body_three_seconds_later()
    {
        var (town, cowboy) = Defender(danger: 0);
        // Registered by hand so that the empty lists at the end prove the body was taken out of
        // both.
        town.Manager.Units.Add(cowboy.GameObject);
        town.Manager.Cowboys.Add(cowboy.GameObject);
        var label = cowboy.UiTransform;

        cowboy.GetDamage(150, infection: false);
        Assert.False(cowboy.Dead);
        Assert.Equal(50, cowboy.Life);

        // Life goes from 200 to 50 and then stops at 0 rather than falling to -100. The label goes
        // at the moment of death, while the body stays for three seconds.
        cowboy.GetDamage(150, infection: false);
        Assert.True(cowboy.Dead);
        Assert.Equal(0, cowboy.Life);
        Assert.False(label.Alive());
        Assert.Equal(1, town.Manager.CowboysKills);
        Assert.Equal(1, town.Manager.BadgesGet);

        // A hit on a corpse must not count a second kill.
        cowboy.GetDamage(999999, infection: false);
        Assert.Equal(1, town.Manager.CowboysKills);

        town.Wait(2.9f);
        Assert.True(cowboy.GameObject.Alive());
        town.Wait(0.2f);
        Assert.False(cowboy.GameObject.Alive());
        Assert.Empty(town.Manager.Units);
        Assert.Empty(town.Manager.Cowboys);
    }

    [Fact]
    public void An_infecting_kill_removes_the_defender_at_once_and_pays_the_special_one_three_badges()
    {
        var (town, cowboy) = Defender(special: true, danger: 0);

        // No step follows, so the object has to be gone by the time GetDamage returns. An
        // infecting kill skips the three seconds a plainly killed body lies there.
        cowboy.GetDamage(500, infection: true);

        Assert.False(cowboy.GameObject.Alive());
        Assert.Equal(3, town.Manager.BadgesGet);
        Assert.Equal(1, town.Manager.CowboysKills);
    }

    [Fact]
    public void An_infecting_bite_on_a_corpse_removes_it_without_a_second_reward()
    {
        var (town, cowboy) = Defender(danger: 0);
        cowboy.GetDamage(999999, infection: false);
        Assert.True(cowboy.GameObject.Alive());

        // The corpse was already paid for by the plain kill; infection only removes it early,
        // leaving one badge and one kill.
        cowboy.GetDamage(10, infection: true);

        Assert.False(cowboy.GameObject.Alive());
        Assert.Equal(1, town.Manager.BadgesGet);
        Assert.Equal(1, town.Manager.CowboysKills);
    }

    /// <summary>
    /// Columns are bonus target, ordinary minion alive, target killed. In the last row the target
    /// is itself the ordinary minion, so no extra zombie is added.
    /// </summary>
    [Theory]
    [InlineData(true, true, false)]
    [InlineData(true, false, true)]
    [InlineData(false, true, true)]
    public void A_single_shot_spares_a_bonus_zombie_while_ordinary_minions_live(bool bonus, bool minionsAlive, bool killed)
    {
        var (town, cowboy) = Defender();
        var target = town.AddZombie(new Vector3(0f, 0f, 5f), bonus);
        if (minionsAlive && bonus)
            town.AddZombie(new Vector3(30f, 0f, 30f));
        // Read after the zombies are in place, so that the shot is the only thing left to change
        // it. A kill costs the leader 25 of its maximum life and a spared target costs nothing.
        float maximum = town.Leader.MaximumLife;
        // With no current target, Shoot has to fall back on the last one. A spared zombie is then
        // put back as the current target.
        cowboy.SelectedEnemy = null;
        cowboy.LastSelectedEnemy = target.GameObject;

        cowboy.Shoot();

        Assert.Equal(killed, target.Dead);
        Assert.Equal(killed ? maximum - 25f : maximum, town.Leader.MaximumLife);
        if (!killed)
            Assert.Same(target.GameObject, cowboy.SelectedEnemy);
    }

    [Theory]
    [InlineData(true, false)]
    [InlineData(false, true)]
    public void A_single_shot_spares_a_shaman_while_ordinary_minions_live(bool minionsAlive, bool killed)
    {
        var (town, cowboy) = Defender();
        var shaman = town.AddShaman(new Vector3(0f, 0f, 5f));
        if (minionsAlive)
            town.AddZombie(new Vector3(30f, 0f, 30f));
        cowboy.LastSelectedEnemy = shaman.GameObject;

        cowboy.Shoot();

        Assert.Equal(killed, shaman.Dead);
    }

    [Fact]
    public void A_bonus_zombie_hit_directly_by_the_blast_dies_but_the_blast_volume_spares_the_others()
    {
        var (town, cowboy) = Defender(special: true);
        var target = town.AddZombie(new Vector3(0f, 0f, 5f), bonus: true);
        var minion = town.AddZombie(new Vector3(0.5f, 0f, 5.5f));
        var otherBonus = town.AddZombie(new Vector3(-0.5f, 0f, 5.5f), bonus: true);
        // Keeps an ordinary zombie alive far from the blast. Without it, the death of the near
        // minion would leave only bonus zombies, and the rule that spares them would no longer be
        // under test.
        town.AddZombie(new Vector3(30f, 0f, -30f));
        town.Step();
        var blast = town.Spawn(town.Templates.ShotgunBlast, target.Transform.Position).GetComponent<ShotgunTrigger>()!;

        cowboy.SelectedEnemy = target.GameObject;
        // The selected target dies from the shot itself although it is a bonus zombie; the two
        // others are only fed to the blast volume by hand, where the bonus one is spared.
        cowboy.ShotgunShoot();
        blast.OnTriggerEnter(minion.GetComponent<Collider>()!);
        blast.OnTriggerEnter(otherBonus.GetComponent<Collider>()!);

        Assert.True(target.Dead);
        Assert.True(minion.Dead);
        Assert.False(otherBonus.Dead);
    }

    [Fact]
    public void A_horde_of_only_the_leader_halts_every_defender_until_its_next_stance_ends()
    {
        var (town, cowboy) = Defender();
        var agent = cowboy.GetComponent<NavMeshAgent>()!;

        town.Step();
        Assert.True(agent.IsStopped);
        Assert.False(cowboy.anim!.GetBool("Run"));

        // A new zombie 40 m away does not set the defender walking, even after three seconds. Only
        // StopShooting does, and then about one second later.
        town.AddZombie(new Vector3(40f, 0f, 0f));
        town.Wait(3f);
        Assert.True(agent.IsStopped);

        cowboy.StopShooting();
        town.Wait(1.1f);
        Assert.False(agent.IsStopped);
        Assert.True(cowboy.anim.GetBool("Run"));
    }

    [Fact]
    public void A_target_leaving_the_range_volume_ends_the_stance_and_the_walk_resumes_a_second_later()
    {
        var (town, cowboy) = Defender();
        var agent = cowboy.GetComponent<NavMeshAgent>()!;
        var zombie = town.AddZombie(new Vector3(0f, 0f, 5f));
        // The stance is set by hand, so the test depends on the exit trigger alone and not on how
        // a target is picked.
        cowboy.SelectedEnemy = zombie.GameObject;
        cowboy.InShootRange = true;
        cowboy.freezePosition = true;
        agent.IsStopped = true;
        var range = cowboy.GetComponentInChildren<CowboyRange>()!;

        zombie.Transform.Position = new Vector3(0f, 0f, 30f);
        range.OnTriggerExit(zombie.GetComponent<Collider>()!);

        Assert.Null(cowboy.SelectedEnemy);
        Assert.False(cowboy.InShootRange);
        // The walk must resume between 0.9 and 1.1 seconds after the exit.
        town.Wait(0.9f);
        Assert.True(agent.IsStopped);
        town.Wait(0.2f);
        Assert.False(agent.IsStopped);
        Assert.False(cowboy.freezePosition);
    }

    [Fact]
    public void A_defender_that_loses_sight_of_a_zombie_still_in_range_walks_again_a_second_later()
    {
        var (town, cowboy) = Defender();
        var agent = cowboy.GetComponent<NavMeshAgent>()!;
        var zombie = town.AddZombie(new Vector3(0f, 0f, 6f));
        town.Step();
        Assert.True(cowboy.InShootRange);

        var wall = new GameObject(town.World, "Wall") { Layer = Layers.Obstacle };
        // Stands halfway between the defender at z = 0 and the zombie at z = 6, blocking the view
        // while the zombie stays in range. Unlike a zombie that leaves the volume, this one
        // remains the selected target.
        wall.Transform.Position = new Vector3(0f, 1f, 3f);
        wall.AddComponent<BoxCollider>().Size = new Vector3(6f, 3f, 0.5f);
        cowboy.StopShooting();
        town.Wait(2f);

        Assert.Same(zombie.GameObject, cowboy.SelectedEnemy);
        Assert.False(cowboy.InShootRange);
        Assert.False(agent.IsStopped);
        Assert.False(cowboy.freezePosition);
    }

    [Fact]
    public void The_first_shot_fires_at_once_in_the_stance_and_the_next_after_the_shot_interval()
    {
        var town = new TownFixture();
        town.Leader.Transform.Position = Vector3.Zero;
        var zombies = new[] { town.AddZombie(new Vector3(-1.5f, 0f, 2f)), town.AddZombie(new Vector3(1.5f, 0f, 2f)), town.AddZombie(new Vector3(0f, 0f, 3f)) };
        var cowboy = town.Spawn(town.Templates.Cowboy, new Vector3(0f, 0f, 10f)).GetComponent<Cowboy>()!;
        int Dead() => Array.FindAll(zombies, static z => z.Dead).Length;

        // Time since spawning: no kill at 0.1 s, one by 0.5 s, still one at the shot interval plus
        // 0.1 s, and two at the interval plus 0.6 s.
        town.Wait(0.1f);
        Assert.True(cowboy.InShootRange);
        Assert.Equal(0, Dead());

        town.Wait(0.4f);
        Assert.Equal(1, Dead());

        town.Wait(cowboy.AttackSpeed - 0.4f);
        Assert.Equal(1, Dead());

        town.Wait(0.5f);
        Assert.Equal(2, Dead());
        // Two deaths at 25 each have brought the leader's maximum life down to 50.
        Assert.Equal(50f, town.Leader.MaximumLife);
    }
}
