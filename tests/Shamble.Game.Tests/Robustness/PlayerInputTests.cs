/*
 * Plays the real city scene with random input and expects no exception from any frame. Each frame
 * draws one of twenty actions, changes the pointer, a key, the window or the focus accordingly,
 * and then sends the pointer and steps the host. The seed fixes both the world and the player, so
 * a failing run can be repeated.
 */
using System.Numerics;
using Shamble.Game.Scenes;
using Shamble.Game.Session;
using Shamble.Game.Tests.Session;
using Shamble.Platform.Core;
using Shamble.Platform.Hosting;
using Shamble.Platform.Input;
using Shamble.Platform.Maths;

namespace Shamble.Game.Tests.Robustness;

/// <summary>
/// A restless player: presses, drags and taps anywhere (also off the window), mashes keys and
/// resizes the window, for a minute of play. Nothing they do may throw.
/// </summary>
[Collection("Game")]
public sealed class PlayerInputTests
{
    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    public void A_minute_of_random_play_in_the_city_throws_nothing(int seed)
    {
        GameSession.Reset();
        // Rethrowing makes a failure surface at the frame that caused it; the count at the end
        // catches any that were only recorded.
        var host = new HeadlessHost(new WorldOptions { Seed = (ulong)seed, RethrowExceptions = true });
        var world = host.World;
        GameSetup.Register(world, new PlayOptions());
        world.Scenes.LoadSceneNow(CityScene.BuildIndex);

        // Multiplying the seed gives the player a different random sequence from the world's own.
        var player = new GameRandom((ulong)seed * 7919);
        var keys = Enum.GetValues<Key>();
        bool held = false;
        var pointer = new Vector2(640, 360);
        // At 60 frames to the second this is one minute.
        for (int frame = 0; frame < 3600; frame++)
        {
            // The guards below draw from the same generator, so adding or changing an action
            // shifts everything after it for a given seed.
            int action = player.Inclusive(0, 19);
            switch (action)
            {
                case 0:
                    held = !held;
                    pointer = AnyPoint(player, world.Screen);
                    break;
                case 1:
                    world.Input.Tap(AnyPoint(player, world.Screen));
                    break;
                case 2:
                    world.Input.SetKey(player.Pick(keys), player.Chance(0.5f));
                    break;
                // A failed guard falls through to the drag. Resizing thus comes up in 1 of 400
                // frames, about nine times a run, and can shrink the window to a single pixel.
                case 3 when player.Chance(0.05f):
                    world.Screen.SetSize(player.Inclusive(1, 2560), player.Inclusive(1, 1600));
                    break;
                case 4 when player.Chance(0.02f):
                    world.NotifyFocus(player.Chance(0.5f));
                    break;
                default:
                    // The pointer drifts only while pressed, up to 40 pixels a frame on each axis,
                    // and is not kept within the window.
                    if (held)
                        pointer += new Vector2(player.Range(-40f, 40f), player.Range(-40f, 40f));
                    break;
            }
            world.Input.SetPointer(pointer, held);
            host.Step();
        }

        Assert.Equal(0, world.ExceptionCount);
    }

    /// <summary>Mostly on the window, sometimes on its very edge or well outside it.</summary>
    private static Vector2 AnyPoint(GameRandom random, Screen screen) => random.Inclusive(0, 9) switch
    {
        0 => new Vector2(random.Range(-500f, screen.Width + 500f), random.Range(-500f, screen.Height + 500f)),
        1 => new Vector2(random.Chance(0.5f) ? 0 : screen.Width, random.Chance(0.5f) ? 0 : screen.Height),
        _ => new Vector2(random.Range(0f, screen.Width), random.Range(0f, screen.Height)),
    };
}
