/*
 * Checks colour gradients and spline paths by sampling them at chosen places and comparing with
 * values worked out by hand. The path tests share a square whose corners are child objects, open
 * or looped, and measure positions along it by distance in metres. Lengths are checked as ranges,
 * because a curve through the corners need not have the exact length of the straight sides.
 */
using System.Numerics;
using Shamble.Platform.Core;
using Shamble.Platform.Rendering;

namespace Shamble.Platform.Tests.Rendering;

public sealed class PathAndColourTests
{
    /// <summary>
    /// The keys are deliberately out of order, so the results are right only if the gradient sorts
    /// them by position.
    /// </summary>
    private static readonly Gradient DayNight = new((0.5f, Color.White), (0f, Color.Black), (1f, Color.Red));

    /// <summary>
    /// At 0.75, halfway between white at 0.5 and red at 1, red stays 1 while green and blue fall to
    /// 0.5.
    /// </summary>
    [Theory]
    [InlineData(-1f, 0f, 0f, 0f)] // before the first key
    [InlineData(0f, 0f, 0f, 0f)]
    [InlineData(0.25f, 0.5f, 0.5f, 0.5f)]
    [InlineData(0.5f, 1f, 1f, 1f)]
    [InlineData(0.75f, 1f, 0.5f, 0.5f)]
    [InlineData(1f, 1f, 0f, 0f)]
    [InlineData(2f, 1f, 0f, 0f)] // after the last key
    public void Gradient_blends_between_keys_given_in_any_order_and_holds_its_ends(float t, float r, float g, float b)
    {
        var c = DayNight.Evaluate(t);
        Assert.Equal(r, c.R, 4);
        Assert.Equal(g, c.G, 4);
        Assert.Equal(b, c.B, 4);
    }

    [Fact]
    public void Gradient_without_keys_is_white()
    {
        Assert.Equal(Color.White, new Gradient().Evaluate(0.3f));
    }

    /// <summary>A 10 m square in the XZ plane, 2 m up, as the children of a path object.</summary>
    private static SplinePath Square(bool loop)
    {
        var world = TestWorlds.Host().World;
        var obj = new GameObject(world, "Rails");
        obj.Transform.Position = new Vector3(0f, 2f, 0f);
        // The corners are local positions under an object raised by 2 m, which is why the tests
        // expect Y = 2 in world space.
        foreach (var p in new[] { new Vector3(0, 0, 0), new Vector3(10, 0, 0), new Vector3(10, 0, 10), new Vector3(0, 0, 10) })
            new GameObject(world, "Point", obj.Transform).Transform.LocalPosition = p;
        var path = obj.AddComponent<SplinePath>();
        path.Loop = loop;
        return path;
    }

    [Fact]
    public void Open_path_passes_its_end_points_and_holds_them_beyond()
    {
        var path = Square(loop: false);
        // Three sides of 10 m give at least 30; the closing side is missing on an open path.
        Assert.InRange(path.Length, 30f, 33f);
        AssertNear(new Vector3(0, 2, 0), path.GetPoint(0f));
        AssertNear(new Vector3(0, 2, 10), path.GetPoint(path.Length));
        AssertNear(new Vector3(0, 2, 10), path.GetPoint(path.Length + 50f));
        AssertNear(new Vector3(0, 2, 0), path.GetPoint(-5f));
    }

    [Fact]
    public void Looping_path_wraps_distances_and_closes_on_its_first_point()
    {
        var path = Square(loop: true);
        float length = path.Length;
        Assert.InRange(length, 38f, 44f);
        AssertNear(new Vector3(0, 2, 0), path.GetPoint(length));
        // Two whole laps are added, and the line below steps back past the start, so wrapping is
        // checked in both directions.
        AssertNear(path.GetPoint(3f), path.GetPoint(3f + 2f * length));
        AssertNear(path.GetPoint(length - 3f), path.GetPoint(-3f));
    }

    [Fact]
    public void Rotation_faces_along_the_path()
    {
        var path = Square(loop: true);
        // Halfway along the first side the path runs along +X.
        var forward = Vector3.Transform(Vector3.UnitZ, path.GetRotation(5f));
        Assert.True(forward.X > 0.95f, $"forward {forward}");
        // A quarter of the length is the corner at (10, 2, 0) by symmetry. The path turns there
        // from +X to +Z, so both parts of the direction must be clearly positive.
        var atCorner = Vector3.Transform(Vector3.UnitZ, path.GetRotation(path.Length * 0.25f));
        Assert.True(atCorner.X > 0.3f && atCorner.Z > 0.3f, $"corner {atCorner}");
    }

    [Fact]
    public void Path_picks_up_changed_points()
    {
        var path = Square(loop: false);
        // A length of 4 means the listed points are used in place of the four child corners. They
        // are local as well: halfway is (0, 0, 2), raised to Y = 2 by the path object.
        path.Points.AddRange([Vector3.Zero, new Vector3(0, 0, 4)]);
        Assert.Equal(4f, path.Length, 3);
        AssertNear(new Vector3(0, 2, 2), path.GetPoint(2f));
    }

    /// <summary>
    /// Allows a millimetre of error, since curve points are computed in floats.
    /// </summary>
    private static void AssertNear(Vector3 expected, Vector3 actual) =>
        Assert.True(Vector3.Distance(expected, actual) < 1e-3f, $"expected {expected}, got {actual}");
}
