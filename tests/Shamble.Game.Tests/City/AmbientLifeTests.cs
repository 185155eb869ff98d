/*
 * Checks the moving background of the city: carts that follow a path, birds sent out by a spawner,
 * and campfires. Each test builds its objects in a fresh headless world, runs it in 0.02 s steps
 * and compares positions, counts or switches with values worked out from elapsed time. The last
 * test runs no frames and samples the carts' lane directly.
 */
using System.Numerics;
using Shamble.Game.City;
using Shamble.Game.Horde;
using Shamble.Game.Scenes;
using Shamble.Game.Templates;
using Shamble.Platform.Core;
using Shamble.Platform.Hosting;
using Shamble.Platform.Maths;
using Shamble.Platform.Rendering;

namespace Shamble.Game.Tests.City;

[Collection("Game")]
public sealed class AmbientLifeTests
{
    private static HeadlessHost NewHost() => new(new WorldOptions { RethrowExceptions = true }, deltaTime: 0.02f);

    /// <summary>A closed path round a 40 m square, corners included, so its length is 160 m and its sides are straight.</summary>
    private static SplinePath Square(World world)
    {
        var path = new GameObject(world, "Road").AddComponent<SplinePath>();
        path.Loop = true;
        for (int i = 0; i < 4; i++)
            for (int k = 0; k < 4; k++)
            {
                // The values are -20, -10, 0 and 10. The far corner at 20 is left out because the
                // next side begins with it, so no point is doubled and the loop has 16.
                float s = -20f + 10f * k;
                // The sides run +X, +Z, -X and -Z in turn, which fixes the headings that the path
                // test expects.
                path.Points.Add(i switch
                {
                    0 => new Vector3(s, 0f, -20f),
                    1 => new Vector3(20f, 0f, s),
                    2 => new Vector3(-s, 0f, 20f),
                    _ => new Vector3(-20f, 0f, -s),
                });
            }
        return path;
    }

    /// <summary>
    /// The object is switched off while the fields are filled in, so that the follower becomes
    /// active only with its path, speed and offset in place.
    /// </summary>
    private static MoveByCurve Follower(World world, SplinePath path, float speed, float offset)
    {
        var obj = new GameObject(world, "Cart");
        obj.SetActive(false);
        var mover = obj.AddComponent<MoveByCurve>();
        mover.pathCreator = path;
        mover.Speed = speed;
        mover.Offset = offset;
        obj.SetActive(true);
        return mover;
    }

    [Theory]
    [InlineData(2f, 0f, 5f, -10f, -20f, 1f, 0f)] // 10 m along the first side, heading +X
    [InlineData(0f, 15f, 1f, -5f, -20f, 1f, 0f)] // no speed: stays at its offset
    [InlineData(4f, 0f, 12.5f, 20f, -10f, 0f, 1f)] // 50 m: on the second side, heading +Z
    [InlineData(5f, 0f, 33f, -15f, -20f, 1f, 0f)] // 165 m: round the loop and on
    [InlineData(-2f, 0f, 12.5f, -20f, 5f, 0f, -1f)] // 25 m backwards from the start: wrapped onto the last side
    public void A_path_follower_is_placed_and_turned_by_the_distance_it_has_covered(
        float speed, float offset, float seconds, float x, float z, float headingX, float headingZ)
    {
        var host = NewHost();
        var path = Square(host.World);
        var mover = Follower(host.World, path, speed, offset);
        // Rounded because the division may fall just below a whole number, and a plain cast would
        // then lose a frame.
        int frames = (int)MathF.Round(seconds / 0.02f);

        host.Step(frames);

        // The distance is a running total that is not wrapped: 5 m/s for 1650 frames gives 165,
        // and -2 m/s for 625 frames gives -25. The path does the wrapping when asked for a point,
        // so 165 lands 5 m into the first side.
        Assert.Equal(offset + speed * 0.02f * frames, mover.DistanceTravelled, 0.01f);
        var t = mover.Transform;
        Assert.Equal(path.GetPoint(mover.DistanceTravelled), t.Position);
        Assert.Equal(path.GetRotation(mover.DistanceTravelled), t.Rotation);
        // The square's corners are rounded a little, so a lap is a little short of 160 m.
        Assert.Equal(x, t.Position.X, 2f);
        Assert.Equal(z, t.Position.Z, 2f);
        var forward = GameMath.Flat(t.Forward);
        Assert.Equal(headingX, forward.X, 0.1f);
        Assert.Equal(headingZ, forward.Z, 0.1f);
    }

    [Fact]
    public void Birds_come_at_once_then_every_ten_seconds_and_each_lives_fifteen()
    {
        var host = NewHost();
        var spawner = new GameObject(host.World, "Birds").AddComponent<BirdSpawner>();
        spawner.InnerRadius = 20f;
        spawner.birdTr = CityLife.Bird;
        spawner.Transform.Position = new Vector3(5f, 0f, 5f);

        // A bird whose life is over must not be counted here, though its object may be used again
        // later.
        int Birds() => host.World.FindObjectsOfType<Bird>().Count;
        host.Step(2);
        Assert.Equal(1, Birds());
        var first = host.World.FindObjectOfType<Bird>()!;
        Assert.Equal(spawner.Height, first.Transform.Position.Y);
        // A bird starts on the circle of InnerRadius round the spawner, measured flat, since it
        // flies at Height.
        Assert.Equal(20f, Vector3.Distance(GameMath.Flat(first.Transform.Position), new Vector3(5f, 0f, 5f)), 0.01f);

        // The two steps above took 0.04 s, so this stops at 9.94 s, just short of the second bird.
        // The later waits straddle the 10 s and 15 s marks in the same way.
        host.RunFor(9.9f);
        Assert.Equal(1, Birds());
        host.RunFor(0.2f);
        Assert.Equal(2, Birds());
        host.RunFor(4.8f); // 14.9 s
        Assert.Equal(2, Birds());
        host.RunFor(0.2f); // 15.1 s: the first has gone
        Assert.Equal(1, Birds());
        Assert.False(first.Alive());

        // At 20 s the first flies again as the third bird, from a new place on the circle, for 15 s more.
        host.RunFor(5f);
        // These are the second bird, which lives from about 10 s to 25 s, and the first one in its
        // new life.
        Assert.Equal(2, Birds());
        Assert.True(first.Alive());
        Assert.Equal(spawner.Height, first.Transform.Position.Y);
        Assert.InRange(Vector3.Distance(GameMath.Flat(first.Transform.Position), new Vector3(5f, 0f, 5f)), 18f, 20f); // flown a moment since
        // This reaches about 34.9 s, just under 15 s after the third start. The next 0.3 s takes
        // the bird past its end, which shows that its lifetime began afresh.
        host.RunFor(14.8f);
        Assert.True(first.Alive());
        host.RunFor(0.3f);
        Assert.False(first.Alive());
    }

    [Fact]
    public void A_bird_heads_level_through_the_spawners_centre()
    {
        var host = NewHost();
        var spawner = new GameObject(host.World, "Birds").AddComponent<BirdSpawner>();
        spawner.InnerRadius = 20f;
        spawner.birdTr = CityLife.Bird;
        host.Step(2);
        var bird = host.World.FindObjectOfType<Bird>()!;
        var start = bird.Transform.Position;

        // The bird starts 20 m from the centre, so 20 divided by its speed is the time it needs to
        // get there. The half metre allowed below covers the frames already flown and the rounding
        // to whole steps.
        host.RunFor(20f / bird.Speed);

        Assert.Equal(spawner.Height, bird.Transform.Position.Y, 0.01f);
        Assert.True(GameMath.Flat(bird.Transform.Position).Length() < 0.5f, $"from {start} the bird should pass over the centre");
    }

    [Fact]
    public void A_campfires_glow_and_crackle_follow_its_flames()
    {
        var host = NewHost();
        var fire = host.World.Instantiate(CityLife.Campfire, Vector3.Zero, Quaternion.Identity).GetComponent<Campfire>()!;
        // The test changes only the flames. The light and the sound must follow on the next step,
        // in both directions.
        fire.Flames!.EmissionEnabled = false;
        host.Step();
        Assert.False(fire.Glow!.Enabled);
        Assert.True(fire.Crackle!.Mute);

        fire.Flames.EmissionEnabled = true;
        host.Step();
        Assert.True(fire.Glow.Enabled);
        Assert.False(fire.Crackle.Mute);
    }

    [Fact]
    public void The_carts_keep_to_the_ring_street()
    {
        foreach (bool clockwise in (ReadOnlySpan<bool>)[true, false])
        {
            var host = NewHost();
            var path = new GameObject(host.World, "Lane").AddComponent<SplinePath>();
            path.Loop = true;
            path.Points.AddRange(CityScene.RoundedSquare(CityScene.RingRoad, corner: 5f, clockwise));
            for (float d = 0f; d < path.Length; d += 2f)
            {
                var p = path.GetPoint(d);
                // The larger of the two coordinates measures distance from the centre in squares,
                // so it stays constant along a straight side. The range then keeps each sampled
                // point within half a street's width of the ring road's middle.
                float fromCentre = MathF.Max(MathF.Abs(p.X), MathF.Abs(p.Z));
                Assert.InRange(fromCentre, CityScene.RingRoad - CityLayout.StreetWidth / 2f, CityScene.RingRoad + CityLayout.StreetWidth / 2f);
            }
        }
    }
}
