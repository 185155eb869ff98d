/*
 * Checks how people become minions: by direct conversion, by the InfectionAll wave and by the
 * leader's bite, together with what conversions feed, such as the shaman's raise, the crowd task
 * and the crowd volume. The tests build on SiegeFixture, whose AddMinions calls the leader's
 * InstantiateMinion. Townsfolk are placed by CityWithTownsfolk, which also enters them in the
 * manager's Units list that the wave works through. A bite needs SelectedEnemy set before Attack
 * and then some frames to land, while the wave converts within its own call.
 */
using System.Numerics;
using Shamble.Game.Horde;
using Shamble.Game.Session;
using Shamble.Game.Townsfolk;
using Shamble.Platform.Application;
using Shamble.Platform.Core;
using Shamble.Platform.Particles;
using Shamble.Platform.Physics;

namespace Shamble.Game.Tests.Siege;

/// <summary>
/// The tests write GameManager.currentRule, which is static, so they must not run alongside other
/// tests that use the session.
/// </summary>
[Collection("Game")]
public sealed class InfectionTests
{
    [Fact]
    public void A_conversion_stands_the_minion_on_the_ground_below_the_victim_and_enrols_it()
    {
        var city = new SiegeFixture();
        GameManager.currentRule = new LevelRule("Crowd", RuleType.BuyZombies, 99);
        var rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, 1f);

        city.Leader.InstantiateMinion(new Vector3(3f, 4.5f, -2f), rotation);

        var minion = Assert.Single(city.Leader.Minions);
        // Height 4.5 becomes 0 while x and z stay, so a victim caught above the street does not
        // leave a minion hanging in the air.
        Assert.Equal(new Vector3(3f, 0f, -2f), minion.Transform.Position);
        Assert.Equal(rotation, minion.Transform.Rotation);
        Assert.Same(city.Leader.GameObject, minion.Player);
        Assert.Equal(1, city.Leader.InstantiatedMinions);
        Assert.Contains(city.World.App.Haptics.Recorded, e => e is { Kind: HapticKind.Vibration, Milliseconds: 5, Amplitude: 5 });
    }

    /// <summary>
    /// The limit is strict: 20 conversions leave the button off and the count at 20, while the 21st
    /// turns on button and glow and sets the count back to 0.
    /// </summary>
    [Theory]
    [InlineData(20, false)]
    [InlineData(21, true)]
    public void More_than_twenty_conversions_with_a_shaman_make_its_raise_ready(int conversions, bool ready)
    {
        var city = new SiegeFixture();
        var button = new GameObject(city.World, "ShamanButton").AddComponent<Button>();
        button.Interactable = false;
        var glow = new GameObject(city.World, "ShamanGlow");
        var emitter = new GameObject(city.World, "Glow", glow.Transform).AddComponent<ParticleEmitter>();
        emitter.EmissionEnabled = false;
        city.Leader.ShamanBonusButton = button.GameObject;
        city.Leader.ShamanParticlesButton = glow;
        city.Leader.BonusCharacters3.Add(new GameObject(city.World, "Shaman").AddComponent<ZombieShaman>());

        city.AddMinions(conversions);

        Assert.Equal(ready, button.Interactable);
        Assert.Equal(ready, emitter.EmissionEnabled);
        Assert.Equal(ready ? 0 : conversions, city.Leader.InstantiatedMinions);
    }

    [Fact]
    public void Without_a_shaman_the_count_grows_and_the_first_conversion_after_one_joins_makes_the_raise_ready()
    {
        var city = new SiegeFixture();
        var button = new GameObject(city.World, "ShamanButton").AddComponent<Button>();
        button.Interactable = false;
        city.Leader.ShamanBonusButton = button.GameObject;

        city.AddMinions(30);
        Assert.Equal(30, city.Leader.InstantiatedMinions);
        Assert.False(button.Interactable);

        city.Leader.BonusCharacters3.Add(new GameObject(city.World, "Shaman").AddComponent<ZombieShaman>());
        // The count stands at 30, already over the limit, but it is a conversion that tests it;
        // this one finds the shaman in BonusCharacters3, enables the button and clears the count.
        city.AddMinions(1);

        Assert.True(button.Interactable);
        Assert.Equal(0, city.Leader.InstantiatedMinions);
    }

    [Fact]
    public void Each_conversion_counts_one_for_a_crowd_task()
    {
        var city = new SiegeFixture();
        // A goal of 99 keeps three conversions far from completing the task, so the running count
        // can still be read afterwards.
        GameManager.currentRule = new LevelRule("Crowd", RuleType.GatherCrowdZombies, 99);

        city.AddMinions(3);

        Assert.Equal(3, GameManager._requirementCount);
    }

    /// <summary>
    /// Places one townsperson per distance along x from the leader, negative ones on the other
    /// side. The order matters, since the position in the array becomes the index in Units.
    /// </summary>
    private static SiegeFixture CityWithTownsfolk(params float[] distances)
    {
        var city = new SiegeFixture();
        foreach (float d in distances)
        {
            var at = SiegeFixture.LeaderStart + new Vector3(d, 0f, 0f);
            city.Manager.Units.Add(city.World.Instantiate(city.Townsfolk.Townsperson, at, Quaternion.Identity));
        }
        return city;
    }

    private static InfectionAll Skill(SiegeFixture city)
    {
        var skill = new GameObject(city.World, "InfectionAll").AddComponent<InfectionAll>();
        skill.gameManager = city.Manager;
        skill.player = city.Leader;
        skill.InfectionButtonEffect = city.Manager.InfectionButtonEffect;
        return skill;
    }

    [Theory]
    [InlineData(new[] { 3f }, 0)] // the only entry sits at index 0, which is never visited
    [InlineData(new[] { 3f, 4f }, 1)]
    [InlineData(new[] { 3f, 15f, 14.99f, -20f, 2f }, 2)] // exactly 15 m is out of reach
    public void The_wave_converts_townsfolk_closer_than_fifteen_metres_except_the_first_entry(float[] distances, int converted)
    {
        // In the longest case 3 m is skipped as index 0, 15 m and -20 m are out of reach, and
        // 14.99 m and 2 m convert, which gives 2.
        var city = CityWithTownsfolk(distances);
        var skill = Skill(city);
        var first = city.Manager.Units[0];

        skill.Infection();

        Assert.Equal(converted, city.Leader.Minions.Count);
        Assert.True(first.Alive());
        Assert.Equal(distances.Length, city.Manager.Units.Count); // entries stay until the refresh
        // Long enough for the manager's refresh to drop the converted entries: of five, two go and
        // three stay, with the skipped one still in front.
        city.Host.RunFor(0.6f);
        Assert.Equal(distances.Length - converted, city.Manager.Units.Count);
        Assert.Same(first, city.Manager.Units[0]);
    }

    [Fact]
    public void The_wave_spares_defenders_spends_the_charge_and_dims_the_button()
    {
        // The townsperson fills index 0, which the wave passes over, so the cowboy at index 1
        // really is considered and is spared for being a defender. Both remain, hence no minions.
        var city = CityWithTownsfolk(1f);
        var cowboy = city.World.Instantiate(city.Townsfolk.Cowboy, SiegeFixture.LeaderStart + new Vector3(2f, 0f, 0f), Quaternion.Identity);
        city.Manager.Units.Add(cowboy);
        city.Manager.destroysbuilding = 1;
        var glow = city.Manager.InfectionButtonEffect!.GetComponentInChildren<ParticleEmitter>()!;
        glow.EmissionEnabled = true;
        var button = city.InfectionButton.GetComponent<Button>()!;
        button.Interactable = true;

        Skill(city).Infection();

        Assert.True(cowboy.Alive());
        Assert.Empty(city.Leader.Minions);
        Assert.Equal(0, city.Manager.destroysbuilding);
        Assert.False(glow.EmissionEnabled);
        Assert.False(button.Interactable);
    }

    /// <summary>
    /// Ten minions and the two zombies in BonusCharacters make 12, for which the radius is 1.78.
    /// The third bonus zombie is in BonusCharacters2 and AllBonusCharacters, so counting either of
    /// those lists would change the result.
    /// </summary>
    [Fact]
    public void The_crowd_volume_widens_with_minions_and_first_kind_bonus_zombies_only()
    {
        var city = new SiegeFixture();
        var crowd = new GameObject(city.World, "Crowd", city.Leader.Transform);
        var sphere = crowd.AddComponent<SphereCollider>();
        sphere.IsTrigger = true;
        crowd.AddComponent<CrowdControl>().player = city.Leader;
        city.AddMinions(10);
        for (int i = 0; i < 3; i++)
        {
            var bonus = new GameObject(city.World, "Bonus").AddComponent<ZombieAI>();
            (i < 2 ? city.Leader.BonusCharacters : city.Leader.BonusCharacters2).Add(bonus);
            city.Leader.AllBonusCharacters.Add(bonus);
        }

        city.Step();

        Assert.Equal(1.78f, sphere.Radius, 4);
    }

    [Fact]
    public void The_leader_s_bite_turns_a_townsperson_into_a_minion_and_heals()
    {
        var city = CityWithTownsfolk(1f);
        var victim = city.Manager.Units[0];
        float life = city.Leader.CurrentLife;

        city.Leader.SelectedEnemy = victim;
        city.Leader.Attack();
        Assert.True(city.Leader.InAttack);
        city.Step(2);

        // Read after the bite because the victim may move during the two frames; the destroyed
        // object's transform can still be asked for its last position.
        var at = victim.Transform.Position;
        Assert.False(victim.Alive());
        Assert.DoesNotContain(victim, city.Manager.Units);
        var minion = Assert.Single(city.Leader.Minions);
        Assert.Equal(new Vector3(at.X, 0f, at.Z), minion.Transform.Position);
        Assert.Equal(life + PlayerController.KillHealing, city.Leader.CurrentLife);
    }

    [Fact]
    public void A_bitten_corpse_still_rises_but_gives_no_health()
    {
        var city = CityWithTownsfolk(1f);
        var victim = city.Manager.Units[0];
        // The flag is set without removing the body, so the bite still finds a victim to convert,
        // but there is no kill to reward with KillHealing.
        victim.GetComponent<Civil>()!.Dead = true;
        float life = city.Leader.CurrentLife;

        city.Leader.SelectedEnemy = victim;
        city.Leader.Attack();
        city.Step(2);

        Assert.Single(city.Leader.Minions);
        Assert.Equal(life, city.Leader.CurrentLife);
    }

    [Fact]
    public void A_defender_that_survives_the_bite_stays_and_one_without_life_rises()
    {
        var city = new SiegeFixture();
        city.Leader.Damage = 30;
        var cowboyObject = city.World.Instantiate(city.Townsfolk.Cowboy, SiegeFixture.LeaderStart + Vector3.UnitX, Quaternion.Identity);
        city.Manager.Units.Add(cowboyObject);
        city.Manager.Cowboys.Add(cowboyObject);
        var cowboy = cowboyObject.GetComponent<Cowboy>()!;
        city.Step();
        // Set after a first frame so that nothing the cowboy does on starting can overwrite it.
        // With damage 30 the bites take life from 50 to 20, which it survives, and then below
        // zero, which makes it rise.
        cowboy.Life = 50;

        city.Leader.SelectedEnemy = cowboyObject;
        city.Leader.Attack();
        city.Step(2);
        Assert.True(cowboyObject.Alive());
        Assert.Equal(20, cowboy.Life);
        Assert.Empty(city.Leader.Minions);

        city.Leader.SelectedEnemy = cowboyObject;
        city.Leader.Attack();
        city.Step(2);
        Assert.False(cowboyObject.Alive());
        Assert.Single(city.Leader.Minions);
        // A defender is listed twice, among the Cowboys and among the Units, and has to leave both
        // lists when it rises.
        Assert.DoesNotContain(cowboyObject, city.Manager.Cowboys);
        Assert.DoesNotContain(cowboyObject, city.Manager.Units);
    }

    [Fact]
    public void A_victim_gone_before_the_bite_lands_ends_it_quietly()
    {
        var city = CityWithTownsfolk(1f);
        var victim = city.Manager.Units[0];
        city.Leader.SelectedEnemy = victim;
        city.Leader.Attack();

        // Falls between the start of the attack and its landing, so the bite meets a destroyed
        // target; it must still clear InAttack and create no minion.
        city.World.Destroy(victim);
        city.Step(2);

        Assert.False(city.Leader.InAttack);
        Assert.Empty(city.Leader.Minions);
    }

    [Fact]
    public void In_a_body_burst_the_first_part_flies_with_the_full_spread_and_the_rest_barely_move()
    {
        var city = new SiegeFixture();
        var template = new Template("Parts", root =>
        {
            // The four bodies are added before the burst component, and their order decides which
            // one counts as the first part.
            for (int i = 0; i < 4; i++)
                new GameObject(root.World, "Part" + i, root.Transform).AddComponent<Rigidbody>();
            var burst = root.AddComponent<ZombieDead>();
            burst.Direction = new Vector3(0f, 40f, 0f);
            burst.Force = 1f;
        });

        var parts = city.World.Instantiate(template, new Vector3(0f, 50f, 0f), Quaternion.Identity);
        city.Step();

        var bodies = parts.GetComponentsInChildren<Rigidbody>();
        // Direction times Force gives 40 as the upper bound for the first part. The others get a
        // narrow band around zero, wide enough for one 0.02 s frame of falling.
        Assert.InRange(bodies[0].Velocity.Y, 2f, 40f);
        Assert.All(bodies.Skip(1), b => Assert.InRange(b.Velocity.Y, -1.5f, 0.5f));
    }
}
