/*
 * Checks the seeded random source and the float helpers by calling GameRandom and GameMath
 * directly, with no world or host. The random tests use fixed seeds, so a run gives the same
 * verdict each time.
 */
using System.Numerics;
using Shamble.Platform.Maths;

namespace Shamble.Platform.Tests.Core;

public sealed class RandomAndMathTests
{
    [Fact]
    public void Whole_number_draws_cover_both_ends_and_nothing_outside()
    {
        var random = new GameRandom(7);
        var seen = new HashSet<int>();
        for (int i = 0; i < 2000; i++)
        {
            int v = random.Inclusive(-2, 3);
            Assert.InRange(v, -2, 3);
            seen.Add(v);
        }
        // From -2 to 3 there are six whole numbers, so six distinct values inside that range prove
        // that both ends are drawn.
        Assert.Equal(6, seen.Count);
    }

    [Fact]
    public void Float_draws_stay_in_range_and_a_seed_replays_the_same_sequence()
    {
        var a = new GameRandom(42);
        var b = new GameRandom(42);
        for (int i = 0; i < 1000; i++)
        {
            float v = a.Range(2f, 3f);
            Assert.InRange(v, 2f, 3f);
            Assert.Equal(v, b.Range(2f, 3f));
        }
    }

    [Theory]
    [InlineData(0.5f, 0)]
    [InlineData(1.5f, 2)]
    [InlineData(2.5f, 2)]
    [InlineData(-0.5f, 0)]
    [InlineData(-1.5f, -2)]
    [InlineData(2.4f, 2)]
    public void Rounding_takes_halves_to_even(float value, int expected) => Assert.Equal(expected, GameMath.RoundToInt(value));

    [Fact]
    public void Vector_rules()
    {
        // A length of 1e-6 counts as no direction, so the result is zero instead of a unit vector.
        Assert.Equal(Vector3.Zero, GameMath.Normalize(new Vector3(1e-6f, 0, 0)));
        Assert.True(GameMath.Approximately(Vector3.One, Vector3.One + new Vector3(1e-6f)));
        // With the line above, this pins the tolerance between 1e-6 and 1e-4.
        Assert.False(GameMath.Approximately(Vector3.One, Vector3.One + new Vector3(1e-4f)));
        Assert.Equal(new Vector3(5, 0, 0), GameMath.MoveTowards(Vector3.Zero, new Vector3(5, 0, 0), 10f));
        Assert.Equal(new Vector3(2, 0, 0), GameMath.MoveTowards(Vector3.Zero, new Vector3(5, 0, 0), 2f));
        // The fraction is clamped to 0..1: 3 gives the end value, not 30.
        Assert.Equal(10f, GameMath.Lerp(0f, 10f, 3f));
        Assert.Equal(0f, GameMath.Lerp(0f, 10f, -1f));
    }
}
