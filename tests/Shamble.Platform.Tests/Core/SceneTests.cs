/*
 * Checks how loading a scene swaps the world's objects, at once or in the background.
 * HostWithScenes registers two builders that each make one named object, so a test can tell by
 * name which scene was built. A test asks for a load, steps the host, and only then reads the
 * outcome.
 */
using Shamble.Platform.Core;

namespace Shamble.Platform.Tests.Core;

public sealed class SceneTests
{
    private static Shamble.Platform.Hosting.HeadlessHost HostWithScenes()
    {
        var host = TestWorlds.Host();
        host.World.Scenes.Register(0, "Menu", w => new GameObject(w, "MenuThing"));
        host.World.Scenes.Register(1, "City", w => new GameObject(w, "CityThing"));
        return host;
    }

    [Fact]
    public void Loading_a_scene_replaces_its_objects_but_keeps_those_kept_across_loads()
    {
        var host = HostWithScenes();
        var world = host.World;
        world.Scenes.LoadScene(0);
        host.Step();
        var kept = new GameObject(world, "Kept");
        world.Scenes.DontDestroyOnLoad(kept);
        var menuThing = world.Find("MenuThing");
        Assert.NotNull(menuThing);

        world.Scenes.LoadScene(1);
        host.Step();
        Assert.False(menuThing.Alive());
        Assert.True(kept.Alive());
        Assert.NotNull(world.Find("CityThing"));
        Assert.Equal(1, world.Scenes.Active.BuildIndex);

        world.Scenes.LoadScene(1);
        host.Step();
        Assert.True(kept.Alive());
        // The second load of the same scene must drop the first CityThing, and the kept object
        // must not count among this scene's roots, or there would be more than one.
        Assert.Single(world.Scenes.Active.RootObjects);
    }

    [Fact]
    public void A_background_load_holds_at_nine_tenths_until_activation_is_allowed()
    {
        var host = HostWithScenes();
        var operation = host.World.Scenes.LoadSceneAsync(1);
        operation.AllowSceneActivation = false;
        host.Step(20);
        // However many frames pass, progress stays at 0.9 while activation is withheld.
        Assert.Equal(0.9f, operation.Progress, 3);
        Assert.False(operation.IsDone);
        Assert.Null(host.World.Find("CityThing"));
        operation.AllowSceneActivation = true;
        host.Step();
        Assert.True(operation.IsDone);
        Assert.Equal(1f, operation.Progress);
        Assert.NotNull(host.World.Find("CityThing"));
    }
}
