/*
 * Checks how the horde's leader walks and how its health governs the squad, each test on a fresh
 * city from HordeFixture. Input enters through Push and Release, time passes through Wait or host
 * steps, and results are read from the leader's state and widgets. The health rules interlock:
 * decay takes one point each 0.3 s, a member falls once health is below the maximum less 25, and
 * the maximum then drops by 25 too. A leader left without a squad dies at the next loss. Tests
 * that need a certain health set CurrentLife and MaximumLife directly instead of waiting for it.
 */
using System.Numerics;
using Shamble.Game.Horde;
using Shamble.Game.Session;
using Shamble.Platform.Core;
using Shamble.Platform.Maths;
using Shamble.Platform.Physics;

namespace Shamble.Game.Tests.Horde;

/// <summary>
/// xUnit runs the classes of one collection one after another; PlayerController.Instance is static,
/// so two of these cities side by side would disturb each other.
/// </summary>
[Collection("Game")]
public sealed class LeaderTests
{
    /// <summary>
    /// Ten seconds would hold 33 ticks of decay, and 26 are enough to cost a member, so the
    /// untouched health and squad show that ticking waits for the first push.
    /// </summary>
    [Fact]
    public void Before_the_first_push_nothing_decays_and_the_leader_stands()
    {
        var city = new HordeFixture();
        city.AddMinions(3);
        var start = city.Leader.Transform.Position;

        city.Wait(10f);

        Assert.Equal(100f, city.Leader.CurrentLife);
        Assert.Equal(3, city.Leader.Minions.Count);
        Assert.Equal(start, city.Leader.Transform.Position);
    }

    [Fact]
    public void The_first_push_starts_the_decay_after_three_tenths_of_a_second()
    {
        var city = new HordeFixture();
        city.AddMinions(3);
        city.Push(1f, 0f);

        // At 60 frames to the second, ten frames are 0.17 s, short of the first tick, and twenty
        // are 0.33 s, just past it.
        city.Host.Step(10);
        Assert.Equal(100f, city.Leader.CurrentLife);

        city.Host.Step(10);
        Assert.Equal(99f, city.Leader.CurrentLife);
        // The percentage measures the 25 points above the next loss, not the whole health: (99 -
        // 75) / 25 = 0.96.
        Assert.Equal("96 %", city.Leader.CurrentHealthPercent!.Value);
        Assert.Equal(0.96f, city.Leader.HealthBar!.FillAmount, 5);
    }

    [Fact]
    public void A_released_stick_leaves_the_leader_walking_on_at_full_speed()
    {
        var city = new HordeFixture();
        city.AddMinions(3);
        city.Push(1f, 0f);
        // One frame with the stick held is needed for the push to register; the start point is
        // taken only after the release, so all the measured way is walked without input.
        city.Host.Step();
        city.Release();
        var from = city.Leader.Transform.Position;

        city.Wait(1f);

        var moved = city.Leader.Transform.Position - from;
        // Three metres in one second is the full walking speed, and a yaw of 90 degrees faces
        // along +X, the way of the last push.
        Assert.Equal(3f, moved.X, 2);
        Assert.Equal(0f, moved.Z, 4);
        Assert.Equal(90f, GameMath.WrapDegrees360(GameMath.YawOf(city.Leader.Transform.Forward)), 2);
    }

    [Fact]
    public void An_obstacle_ahead_stops_the_walk_only_while_the_stick_points_at_it()
    {
        var city = new HordeFixture();
        city.AddMinions(3);
        // The leader's mask has to include the obstacle layer for the wall to count as something
        // in the way.
        city.Leader.layerMask = Layers.Mask(Layers.Obstacle);
        var wall = new GameObject(city.World, "Kiosk") { Layer = Layers.Obstacle };
        wall.Transform.Position = new Vector3(1.5f, 1f, 0f);
        wall.AddComponent<BoxCollider>().Size = new Vector3(1f, 2f, 4f);

        city.Push(1f, 0f);
        city.Wait(1f);
        float stopped = city.Leader.Transform.Position.X;
        Assert.InRange(stopped, 0.2f, 0.95f); // 0.7 m short of the wall's face at x = 1

        city.Release();
        city.Wait(0.5f);
        // Half a second at 3 m/s gives about 1.5 m, so the leader ends beyond 1.2 m and thus past
        // the wall's face.
        Assert.True(city.Leader.Transform.Position.X > stopped + 1f); // released: the walk goes on
    }

    /// <summary>
    /// All three inputs have length 1, so the rows differ in direction only: each axis alone, then
    /// a slant.
    /// </summary>
    [Theory]
    [InlineData(0f, 1f)]
    [InlineData(1f, 0f)]
    [InlineData(0.6f, 0.8f)]
    public void Holding_the_stick_is_one_push_so_a_building_contact_lasts(float horizontal, float vertical)
    {
        var city = new HordeFixture();
        city.AddMinions(3);
        city.Push(horizontal, vertical);
        city.Host.Step();
        // Set after the first frame, so the start of the push is already over; the half second of
        // unchanged input that follows must not count as another push and clear it.
        city.Leader.FocusBuilding = true; // the contact volume touched a building

        city.Wait(0.5f);

        Assert.True(city.Leader.FocusBuilding);
    }

    [Fact]
    public void A_slight_input_keeps_the_walking_direction()
    {
        var city = new HordeFixture();
        city.AddMinions(3);
        city.Push(1f, 0f);
        city.Host.Step();
        city.Push(0f, 0.05f);
        city.Wait(0.5f);

        // The direction stays exactly the unit vector of the first push: an input of 0.05 neither
        // turns it nor bends it a little, and its length does not carry the speed.
        Assert.Equal(Vector3.UnitX, city.Leader.vel);
    }

    /// <summary>
    /// Minions and bonus zombies are summed, 4 + 1, and the leader itself is left out, which is why
    /// a leader alone reads 0.
    /// </summary>
    [Fact]
    public void The_counter_shows_the_whole_squad()
    {
        var city = new HordeFixture();
        city.AddMinions(4);
        city.AddBonusZombie();
        city.Host.Step();

        Assert.Equal("5", city.Leader.ZombieCounter!.Value);
    }

    // current, maximum, damage → current, maximum, members lost
    [Theory]
    [InlineData(100f, 100f, 1f, 99f, 100f, 0)]
    [InlineData(75f, 100f, 1f, 74f, 75f, 1)]
    [InlineData(75f, 100f, 0f, 75f, 100f, 0)]
    [InlineData(100f, 100f, 60f, 40f, 75f, 1)]
    public void Health_losses_cost_one_member_per_25_points_below_the_maximum(
        float current, float maximum, float damage, float expectedCurrent, float expectedMaximum, int lost)
    {
        // The limit is strict: 75 of 100 loses nobody, 74 does. One call costs at most one member,
        // so 60 damage leaves 40 with the maximum at 75, although 40 is also below the next limit
        // of 50.
        var city = new HordeFixture();
        city.AddMinions(3);
        city.Leader.CurrentLife = current;
        city.Leader.MaximumLife = maximum;

        city.Leader.GetDamage(damage);

        Assert.Equal(expectedCurrent, city.Leader.CurrentLife);
        Assert.Equal(expectedMaximum, city.Leader.MaximumLife);
        Assert.Equal(3 - lost, city.Leader.Minions.Count);
    }

    // current, maximum, highest maximum → current, maximum, highest maximum
    [Theory]
    [InlineData(99f, 100f, 100f, 124f, 125f, 125f)]
    [InlineData(50f, 100f, 100f, 75f, 100f, 100f)]
    [InlineData(80f, 75f, 150f, 105f, 100f, 150f)]
    public void A_kill_heals_25_and_can_raise_the_maximum_once(
        float current, float maximum, float highest, float expectedCurrent, float expectedMaximum, float expectedHighest)
    {
        // The maximum grows by 25 only if the healed value exceeds it: 99 + 25 = 124 lifts 100 to
        // 125, while 50 + 25 = 75 leaves it. It grows one step at most, so 80 + 25 = 105 over 75
        // ends at 100 with health still above it. The highest maximum only follows upwards and
        // stays at 150.
        var city = new HordeFixture();
        city.Leader.CurrentLife = current;
        city.Leader.MaximumLife = maximum;
        city.Leader.MaximumLifeForAllTime = highest;

        city.Leader.IncreaseHealth(25f);

        Assert.Equal(expectedCurrent, city.Leader.CurrentLife);
        Assert.Equal(expectedMaximum, city.Leader.MaximumLife);
        Assert.Equal(expectedHighest, city.Leader.MaximumLifeForAllTime);
    }

    // The read-out across the health model's steps: how far the next member's loss is, in 0..100 %.
    [Theory]
    [InlineData("start", 100f, 100f, "100 %")]
    [InlineData("ten ticks of decay", 90f, 100f, "60 %")]
    [InlineData("a kill's heal raises health and maximum alike", 115f, 125f, "60 %")]
    [InlineData("about to lose a member", 75f, 100f, "0 %")]
    [InlineData("just lost a member", 74f, 75f, "96 %")]
    [InlineData("a defender's shot sets health to the maximum", 50f, 50f, "100 %")]
    [InlineData("grown far below zero health", -1234f, -1220f, "44 %")]
    [InlineData("healed above its maximum", 130f, 100f, "100 %")]
    [InlineData("below its floor", 60f, 100f, "0 %")]
    public void The_health_read_out_shows_how_far_the_next_member_is_from_falling(
        string state, float current, float maximum, string expected)
    {
        var city = new HordeFixture();
        city.Leader.CurrentLife = current;
        city.Leader.MaximumLife = maximum;

        // A heal of zero makes the leader redraw its read-out from the two values just set. The
        // share is (current - (maximum - 25)) / 25, held within 0 and 1: for -1234 of -1220 that
        // is 11 / 25, or 44 %.
        city.Leader.IncreaseHealth(0f);

        Assert.True(expected == city.Leader.CurrentHealthPercent!.Value, state);
        Assert.Equal(PlayerController.NextLossMargin(current, maximum), city.Leader.HealthBar!.FillAmount);
        Assert.InRange(city.Leader.HealthBar.FillAmount, 0f, 1f);
    }

    [Fact]
    public void The_read_out_drains_with_the_decay_and_is_full_again_once_a_member_falls()
    {
        var city = new HordeFixture();
        city.AddMinions(3);
        city.StartUpkeep();
        var shown = new List<float>();
        // Ticks are called by hand, with no frames between them. The loop ends at the tick that
        // lowers the maximum, the 26th; the bound of 40 only keeps a broken decay from looping
        // forever.
        for (int tick = 0; tick < 40 && city.Leader.MaximumLife == 100f; tick++)
        {
            city.Leader.UpdateOnceInSecond();
            shown.Add(city.Leader.HealthBar!.FillAmount);
        }

        // The last entry is left out, since there the bar jumps from 0 at health 75 back to 0.96
        // at 74 of 75.
        for (int i = 1; i < shown.Count - 1; i++)
            Assert.True(shown[i] < shown[i - 1]);
        Assert.True(shown[^2] <= 0.04f);
        Assert.True(shown[^1] >= 0.96f);
    }

    [Fact]
    public void The_decay_costs_the_first_member_after_26_ticks_and_the_next_below_50()
    {
        var city = new HordeFixture();
        city.AddMinions(3);
        city.StartUpkeep();

        // The extra 0.1 s keeps each check clear of a tick's own moment: 7.6 s holds 25 ticks, 7.9
        // s holds 26 and 15.4 s holds 51, which puts health at 75, 74 and 49.
        city.Wait(0.3f * 25 + 0.1f);
        Assert.Equal(75f, city.Leader.CurrentLife);
        Assert.Equal(3, city.Leader.Minions.Count);

        city.Wait(0.3f);
        Assert.Equal(2, city.Leader.Minions.Count);
        Assert.Equal(75f, city.Leader.MaximumLife);

        city.Wait(0.3f * 25);
        Assert.Single(city.Leader.Minions);
        Assert.Equal(50f, city.Leader.MaximumLife);
    }

    [Fact]
    public void A_shot_member_sets_the_health_to_the_lowered_maximum_and_the_leader_dies_at_the_next_tick()
    {
        var city = new HordeFixture();
        var minion = city.AddMinions(1)[0];
        city.StartUpkeep();
        city.Leader.CurrentLife = 30f;

        // The minion's death and the leader's bookkeeping are separate calls. KillMinion lowers
        // the maximum from 100 to 75 and sets health to it, so 30 rises to 75, yet the now empty
        // squad is noticed only at the next tick.
        minion.Death(false);
        city.Leader.KillMinion();

        Assert.Equal(75f, city.Leader.CurrentLife);
        Assert.Equal(75f, city.Leader.MaximumLife);
        Assert.False(city.Leader.Dead);
        city.Wait(0.32f);
        Assert.True(city.Leader.Dead);
    }

    /// <summary>
    /// The pick never reaches the last entry of a list of two, so the outcome is fixed and can be
    /// asserted without a seed.
    /// </summary>
    [Fact]
    public void Of_two_minions_the_random_loss_always_takes_the_first()
    {
        var city = new HordeFixture();
        var minions = city.AddMinions(2);

        city.Leader.DestroyRandomMinion();

        Assert.Equal([minions[1]], city.Leader.Minions);
        Assert.True(minions[0].Dead);
    }

    [Fact]
    public void With_no_minions_the_random_loss_falls_to_the_bonus_zombies()
    {
        var city = new HordeFixture();
        var bonus = city.AddBonusZombie();

        city.Leader.DestroyRandomMinion();

        Assert.True(bonus.Dead);
        Assert.Empty(city.Leader.AllBonusCharacters);
    }

    [Fact]
    public void A_frame_with_no_squad_is_quiet_until_the_first_health_loss_ends_the_run()
    {
        var city = new HordeFixture();
        city.Host.Step(100);
        Assert.False(city.Leader.Dead);
        Assert.Equal("0", city.Leader.ZombieCounter!.Value);

        // Both calls must cope with an empty squad without throwing; only the tick after
        // StartUpkeep, within 0.35 s, finds nobody left and ends the run.
        city.Leader.RecalculateMinionsPos();
        city.Leader.DestroyRandomMinion();
        city.StartUpkeep();
        city.Wait(0.35f);

        Assert.True(city.Leader.Dead);
    }

    [Fact]
    public void Losing_the_last_member_kills_the_leader_and_opens_the_result_window_later()
    {
        var window = (DeathMenu?)null;
        var city = new HordeFixture(world =>
        {
            // The leader is already reachable through Instance when the fixture calls back, so the
            // window and the collider can be attached here.
            var leader = PlayerController.Instance!;
            window = new GameObject(world, "ResultWindow").AddComponent<DeathMenu>();
            window.GameObject.SetActive(false);
            leader.DeathWindow = window;
            leader.GameObject.AddComponent<CapsuleCollider>();
        });
        city.AddMinions(1);
        // One point of damage gives 73.5, below the limit of 75, so the only member falls and the
        // leader with it in the same call.
        city.Leader.CurrentLife = 74.5f;
        city.World.Settings.SetInt("SavePlayerData", 1);

        city.Leader.GetDamage(1f);

        Assert.True(city.Leader.Dead);
        Assert.Empty(city.Leader.Minions);
        Assert.Equal(0, city.World.Settings.GetInt("SavePlayerData"));
        Assert.Equal("0", city.Leader.ZombieCounter!.Value);
        Assert.False(city.Leader.ZombieCounter.Transform.Parent!.GameObject.ActiveSelf);
        Assert.False(city.Leader.GetComponent<CapsuleCollider>()!.Enabled);

        // The two waits bracket the delay: time still runs 3.4 s after the death and stands still
        // by 3.6 s, with the window open.
        city.Wait(3.4f);
        Assert.Equal(1f, city.World.Clock.TimeScale);
        city.Wait(0.2f);
        Assert.Equal(0f, city.World.Clock.TimeScale);
        Assert.True(window!.GameObject.ActiveSelf);
    }

    /// <summary>
    /// The unchanged squad of two shows that a living leader gets no new minions; the second Death
    /// must neither throw nor bring the leader back.
    /// </summary>
    [Fact]
    public void Death_while_dead_and_resurrection_while_alive_change_nothing()
    {
        var city = new HordeFixture();
        city.AddMinions(2);

        city.Leader.Ressurect();
        Assert.Equal(2, city.Leader.Minions.Count);

        city.Leader.Death();
        city.Leader.Death();
        Assert.True(city.Leader.Dead);
    }

    [Fact]
    public void Resurrection_raises_danger_plus_four_minions_around_the_leader()
    {
        var city = new HordeFixture();
        city.Manager.DangerLevel = 10;
        city.Leader.Pause = new GameObject(city.World, "Pause").AddComponent<PauseMenu>();
        city.Leader.Transform.Position = new Vector3(5f, 0f, 5f);
        city.Leader.Death();
        // Four seconds outlast the delay before the result window, so the revival comes late
        // enough to have to set the time scale back to 1.
        city.Wait(4f);

        city.Leader.Ressurect();

        Assert.False(city.Leader.Dead);
        // Danger level 10 plus 4 gives 14 minions, each placed on the ground from 2 m below to 1 m
        // above the leader's position on both axes.
        Assert.Equal(14, city.Leader.Minions.Count);
        foreach (var minion in city.Leader.Minions)
        {
            var offset = minion.Transform.Position - city.Leader.Transform.Position;
            Assert.InRange(offset.X, -2f, 1f);
            Assert.InRange(offset.Z, -2f, 1f);
            Assert.Equal(0f, minion.Transform.Position.Y);
        }
        Assert.Equal(1f, city.World.Clock.TimeScale);
        Assert.Equal(1, city.World.Settings.GetInt("SavePlayerData"));
    }
}
