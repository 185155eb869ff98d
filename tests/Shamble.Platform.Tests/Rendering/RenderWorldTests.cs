/*
 * Checks the world's rendering state: the lists of renderers, lights and outlines, the camera
 * shake and the colour grading. The list tests add and destroy components and compare what remains
 * listed. The shake tests step the host, because a shake advances with game time and is tied to
 * the scene in which it began.
 */
using System.Numerics;
using Shamble.Platform.Core;
using Shamble.Platform.Rendering;

namespace Shamble.Platform.Tests.Rendering;

public sealed class RenderWorldTests
{
    [Fact]
    public void Renderers_lights_and_outlines_are_listed_while_they_exist()
    {
        var world = TestWorlds.Host().World;
        var house = new GameObject(world, "House");
        var wall = house.AddComponent<MeshRenderer>();
        var roof = new GameObject(world, "Roof", house.Transform).AddComponent<MeshRenderer>();
        var lamp = new GameObject(world, "Lamp").AddComponent<Light>();
        var outline = house.AddComponent<Outline>();

        // Compared as sequences, so the order of creation counts here.
        Assert.Equal([wall, roof], world.Rendering.Renderers);
        Assert.Equal([lamp], world.Rendering.Lights);
        Assert.Equal([outline], world.Rendering.Outlines);

        world.Destroy(outline);
        // Destroying the house must also unlist the roof, which is a renderer on a child object.
        // The lamp stands apart and stays.
        world.Destroy(house);
        Assert.Empty(world.Rendering.Renderers);
        Assert.Empty(world.Rendering.Outlines);
        Assert.Equal([lamp], world.Rendering.Lights);
    }

    [Fact]
    public void Renderer_listed_after_a_removal_keeps_being_found()
    {
        var world = TestWorlds.Host().World;
        var renderers = new List<MeshRenderer>();
        for (int i = 0; i < 5; i++)
            renderers.Add(new GameObject(world).AddComponent<MeshRenderer>());
        // Removes from the middle, the end and the front in turn. The indexes refer to the local
        // list, which does not shrink.
        world.Destroy(renderers[1].GameObject);
        world.Destroy(renderers[4].GameObject);
        world.Destroy(renderers[0].GameObject);
        // Compared as sets, so the order left after removals is not part of the promise.
        Assert.Equal(new HashSet<MeshRenderer> { renderers[2], renderers[3] }, world.Rendering.Renderers.ToHashSet());
    }

    [Fact]
    public void Shake_rises_and_fades_out_to_rest()
    {
        var host = TestWorlds.Host();
        var shake = host.World.Rendering.Shake;
        shake.ShakeOnce(4f, 4f, 0.1f, 0.5f);
        // Keeps the peak over all steps, since a swinging offset may be close to zero on any
        // single one.
        float strongest = 0f;
        for (int i = 0; i < 30; i++)
        {
            host.Step();
            strongest = MathF.Max(strongest, shake.Offset.Length());
        }
        Assert.True(strongest > 0.05f);
        // The limit works out at 4 * 0.15 * 2 = 1.2.
        Assert.True(strongest < 4f * 0.15f * 2f);
        host.Step(5);
        Assert.Equal(0, shake.ActiveShakes);
        // Exactly zero, not merely small: a finished shake must leave no residue in the camera's
        // position or rotation.
        Assert.Equal(Vector3.Zero, shake.Offset);
        Assert.Equal(Vector3.Zero, shake.RotationOffset);
    }

    [Fact]
    public void A_shake_ends_with_the_scene_that_started_it_and_one_the_new_scene_starts_goes_on()
    {
        var host = TestWorlds.Host();
        var world = host.World;
        // This scene starts its shake while it is being loaded. The old scene's shakes must
        // therefore be cleared before this callback runs, or the new one would be lost with them.
        world.Scenes.Register(0, "City", _ => world.Rendering.Shake.ShakeOnce(2f, 3f, 0f, 60f));
        world.Scenes.Register(1, "Menu", _ => { });
        world.Scenes.LoadSceneNow(1);
        world.Rendering.Shake.ShakeOnce(2f, 3f, 0f, 60f); // a long one, cut short by the load
        host.Step(5);

        world.Scenes.LoadScene(1);
        // LoadScene is followed by a step before its effect is checked, unlike LoadSceneNow above.
        host.Step();
        Assert.Equal(0, world.Rendering.Shake.ActiveShakes);
        Assert.Equal(Vector3.Zero, world.Rendering.Shake.Offset);

        world.Scenes.LoadScene(0);
        host.Step(5);
        Assert.Equal(1, world.Rendering.Shake.ActiveShakes);
        Assert.NotEqual(Vector3.Zero, world.Rendering.Shake.Offset);
    }

    [Fact]
    public void Shake_holds_while_the_game_is_paused()
    {
        var host = TestWorlds.Host();
        var shake = host.World.Rendering.Shake;
        shake.ShakeOnce(2f, 3f, 0f, 1f);
        host.Step(5);
        host.World.Clock.TimeScale = 0f;
        // Far more steps than the 35 that finish the short shake tested above, yet with the time
        // scale at 0 this one must still be active.
        host.Step(100);
        Assert.Equal(1, shake.ActiveShakes);
    }

    [Fact]
    public void Grading_falls_back_to_neutral_for_an_unknown_lookup()
    {
        var grading = TestWorlds.Host().World.Rendering.Grading;
        // A valid index comes first, so the 0 expected at the end proves a reset and not just an
        // untouched starting value.
        grading.LookupIndex = 2;
        Assert.Equal(2, grading.LookupIndex);
        grading.LookupIndex = 99;
        Assert.Equal(0, grading.LookupIndex);
    }
}
