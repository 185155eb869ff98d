/*
 * Checks the layer collision settings that the game registers with the physics. One test plays the
 * same seeded city with those settings and with every layer pairing, and compares checksums of the
 * final worlds; the other reads single masks directly. The comparison depends on both runs sharing
 * the seed and number of steps, so that the matrix is their one difference.
 */
using Shamble.Game.Scenes;
using Shamble.Game.Session;
using Shamble.Game.Tools;
using Shamble.Platform.Core;
using Shamble.Platform.Hosting;
using Shamble.Platform.Physics;

namespace Shamble.Game.Tests.Scenes;

[Collection("Game")]
public sealed class LayerMatrixTests
{
    [Fact]
    public void The_layer_matrix_only_drops_pairs_that_no_one_hears()
    {
        // A minute of autoplay in the city, once with the game's matrix and once with every layer
        // pairing with every layer: every report anyone acts on is the same, so the runs are too.
        string Run(bool everyLayerPairs)
        {
            GameSession.Reset();
            var host = new HeadlessHost(new WorldOptions { Seed = 2 });
            var game = GameSetup.Register(host.World, new PlayOptions { Autoplay = true, StatsPath = "unused.json" });
            host.World.Scenes.LoadSceneNow(CityScene.BuildIndex);
            // The masks are widened after registration and loading, so that they replace what the
            // game has set, for all 32 layers.
            if (everyLayerPairs)
                for (int layer = 0; layer < 32; layer++)
                    host.World.Physics.SetLayerCollisionMask(layer, Layers.All);
            host.Step(3600);
            var report = game.Statistics!.Report();
            // Two runs in which nothing happened would match as well, so each must show at least
            // one conversion.
            Assert.True(report.conversions > 0);
            return WorldChecksum.Format(WorldChecksum.Of(host.World));
        }

        Assert.Equal(Run(everyLayerPairs: true), Run(everyLayerPairs: false));
    }

    [Fact]
    public void A_chase_volume_pairs_with_townsfolk_only()
    {
        GameSession.Reset();
        var host = new HeadlessHost(new WorldOptions { Seed = 1 });
        GameSetup.Register(host.World, new PlayOptions { Autoplay = false, StatsPath = null });
        host.World.Scenes.LoadSceneNow(CityScene.BuildIndex);
        var physics = host.World.Physics;

        // The mask must equal the townsfolk's bit exactly; a further layer in it would fail the
        // test.
        Assert.Equal(Layers.Mask(Layers.Enemy), physics.GetLayerCollisionMask(Layers.SensesTownsfolk));
        Assert.True(physics.GetIgnoreLayerCollision(Layers.SensesTownsfolk, Layers.Zombie));
        // A mask of 0 has no bit set, so this layer pairs with nothing, itself included.
        Assert.Equal(0, physics.GetLayerCollisionMask(Layers.Crowd));
        Assert.False(physics.GetIgnoreLayerCollision(Layers.Zombie, Layers.Zombie));
    }
}
