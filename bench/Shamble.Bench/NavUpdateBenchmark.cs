using Shamble.Game.City;
using Shamble.Game.Horde;
using Shamble.Game.Localisation;
using Shamble.Game.Scenes;
using Shamble.Game.Session;
using Shamble.Platform.Core;
using Shamble.Platform.Hosting;

namespace Shamble.Bench;

/// <summary>
/// One footprint update of the navigation surface in the whole city: a building falls (its
/// footprint becomes walkable) or stands again (it is taken back), with the city's colliders and
/// agents around. Reports the median milliseconds of one update.
/// </summary>
internal static class NavUpdateBenchmark
{
    private const int Updates = 200;

    public static double MedianMilliseconds()
    {
        LocalizationManager.instance = null;
        RuleManager.Instance = null;
        PlayerController.Instance = null;
        var host = new HeadlessHost(new WorldOptions { Seed = 5 });
        var world = host.World;
        CityScene.Build(world);
        host.RunFor(3f); // the streets fill with townsfolk and defenders
        var building = world.FindObjectsOfType<Building>()[0];
        var footprint = building.Footprint();
        bool standing = true;
        double nanoseconds = Measure.MedianNanoseconds(() =>
        {
            standing = !standing;
            building.GameObject.SetActive(standing);
            world.Navigation.UpdateArea(footprint);
        }, Updates);
        return nanoseconds / 1e6;
    }
}
