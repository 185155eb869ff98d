using System.Globalization;
using System.Numerics;
using Shamble.Game.Horde;
using Shamble.Platform.Maths;

namespace Shamble.Game.Tests.Horde;

[Collection("Game")]
public sealed class FormationTests
{
    [Theory]
    [InlineData(0, 0)]
    [InlineData(1, 0)]
    [InlineData(2, 2)]
    [InlineData(3, 3)]
    [InlineData(5, 3)]
    [InlineData(6, 4)]
    [InlineData(9, 4)]
    [InlineData(10, 5)]
    [InlineData(14, 5)]
    [InlineData(15, 6)]
    [InlineData(20, 6)]
    [InlineData(21, 7)]
    [InlineData(27, 7)]
    public void Widest_row_covers_the_squad(int squad, int widest) =>
        Assert.Equal(widest, SquadFormation.WidestRow(squad));

    // Slots as (metres behind the leader, metres to its right), with settled axes.
    [Theory]
    [InlineData(1, "1.2 0.45")]
    [InlineData(2, "1.2 0; 2.1 -0.45")]
    [InlineData(3, "1.2 -0.45; 1.2 0.45; 2.1 -0.9")]
    [InlineData(4, "1.2 -0.45; 1.2 0.45; 2.1 -0.9; 2.1 0")]
    [InlineData(5, "1.2 -0.45; 1.2 0.45; 2.1 -0.9; 2.1 0; 3.0 -0.45")]
    [InlineData(6, "1.2 -0.9; 1.2 0; 1.2 0.9; 2.1 -1.35; 2.1 -0.45; 2.1 0.45")]
    [InlineData(10, "1.2 -1.35; 1.2 -0.45; 1.2 0.45; 1.2 1.35; 2.1 -1.8; 2.1 -0.9; 2.1 0; 2.1 0.9; 2.1 -1.35; 3.0 -0.45")]
    public void Slots_form_a_wedge_of_rows_behind_the_leader(int squad, string expected)
    {
        // Facing east, so that no axis lines up with a world axis by accident.
        var forward = Vector3.UnitX;
        var right = new Vector3(0f, 0f, -1f);
        var formation = new SquadFormation(squad);
        var slots = expected.Split(';');
        Assert.Equal(squad, slots.Length);
        for (int i = 0; i < squad; i++)
        {
            var parts = slots[i].Trim().Split(' ');
            float behind = float.Parse(parts[0], CultureInfo.InvariantCulture);
            float toRight = float.Parse(parts[1], CultureInfo.InvariantCulture);
            var slot = formation.NextSlot(forward, forward, right);
            Assert.Equal(behind, -Vector3.Dot(slot, forward), 4);
            Assert.Equal(toRight, Vector3.Dot(slot, right), 4);
            Assert.Equal(0f, slot.Y, 6);
        }
    }

    [Fact]
    public void Bonus_zombies_get_the_front_slots_at_once_and_minions_theirs_one_after_another()
    {
        var city = new HordeFixture();
        var leader = city.Leader;
        Settle(leader);
        var bonus = new[] { city.AddBonusZombie(), city.AddBonusZombie() };
        var minions = city.AddMinions(3);
        city.Host.Step(); // a new member's slot is its own start position until it is assigned
        var starts = minions.Select(m => m.PositionInSquad).ToArray();

        leader.RecalculateMinionsPos();

        var formation = new SquadFormation(5);
        var forward = leader.Transform.Forward;
        var expected = Enumerable.Range(0, 5).Select(_ => formation.NextSlot(forward, leader.directionArrayForward, leader.directionArrayRight)).ToArray();
        Assert.Equal(expected[0], bonus[0].PositionInSquad);
        Assert.Equal(expected[1], bonus[1].PositionInSquad);
        Assert.Equal(starts, minions.Select(m => m.PositionInSquad));

        city.Host.Step(); // 0.02 s: the first minion's turn, not the third's (0.04 s)
        Assert.Equal(starts[2], minions[2].PositionInSquad);

        city.Wait(0.1f);
        Assert.Equal(expected[2..], minions.Select(m => m.PositionInSquad));
    }

    [Fact]
    public void A_sharp_turn_restarts_the_axes_and_drops_the_pending_assignments()
    {
        var city = new HordeFixture();
        var leader = city.Leader;
        Settle(leader);
        var minions = city.AddMinions(40);
        city.Host.Step();
        var lastStart = minions[^1].PositionInSquad;

        leader.RecalculateMinionsPos(); // the last minion's slot would come 0.39 s later
        city.Wait(0.1f);
        leader.Transform.Rotation = GameMath.Yaw(180f);
        leader.RecalculateMinionsPos();
        city.Wait(0.33f); // past the first recalculation's last assignment, before the second's

        Assert.Equal(lastStart, minions[^1].PositionInSquad);

        city.Wait(2f); // the axes swing round to the new facing at 3 units a second
        Assert.True(GameMath.Approximately(leader.directionArrayForward, leader.Transform.Forward));
        Assert.True(GameMath.Approximately(leader.directionArrayRight, leader.Transform.Right));
    }

    [Fact]
    public void A_walking_horde_gathers_in_its_wedge_behind_the_leader()
    {
        var city = new HordeFixture();
        city.AddMinions(10);
        city.Push(0f, 1f); // north
        city.Wait(0.5f);
        city.Release();
        city.Wait(30f); // the axes settle within 25 s of the first turn

        var leader = city.Leader.Transform.Position;
        foreach (var minion in city.Leader.Minions)
        {
            var offset = minion.Transform.Position - leader;
            Assert.InRange(-offset.Z, 0.6f, 4.5f);
            Assert.InRange(offset.X, -2.5f, 2.5f);
        }
    }

    /// <summary>The formation's axes as they are once they have caught up with the leader's facing.</summary>
    private static void Settle(PlayerController leader)
    {
        leader.directionArrayForward = leader.Transform.Forward;
        leader.directionArrayRight = leader.Transform.Right;
    }
}
