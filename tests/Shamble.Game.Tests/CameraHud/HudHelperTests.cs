/*
 * Checks three small HUD pieces: a button's glow, a progress bar and a search by name among child
 * objects. The tests wire the components' public fields by hand and call their methods directly,
 * so no frames are run and each result can be read at once.
 */
using Shamble.Game.CameraHud;
using Shamble.Platform.Core;
using Shamble.Platform.UI;
using Shamble.Platform.Hosting;

namespace Shamble.Game.Tests.CameraHud;

public sealed class HudHelperTests
{
    /// <summary>
    /// Only the world is kept from the host, so time never advances in these tests.
    /// </summary>
    private static World NewWorld() => new HeadlessHost(new WorldOptions { RethrowExceptions = true }).World;

    [Fact]
    public void A_buttons_glow_is_clear_while_the_button_is_hidden()
    {
        var world = NewWorld();
        var button = new GameObject(world, "PauseButton");
        var ring = new GameObject(world, "Ring");
        var glow = ring.AddComponent<ButtonGlow>();
        glow.image = ring.AddComponent<Image>();
        glow.emitter = ring.AddComponent<Shamble.Platform.Particles.ParticleEmitter>();
        glow.emitter.EmissionEnabled = true;
        glow.button = button;

        glow.Update();
        Assert.True(glow.image.Color.A > 0f);
        button.SetActive(false);
        // The glow follows the button only when it is updated, hence a second call after the
        // button is hidden.
        glow.Update();
        Assert.Equal(0f, glow.image.Color.A);
    }

    [Fact]
    public void Progress_bar_reads_current_over_max_and_clamps_at_the_top()
    {
        var world = NewWorld();
        var obj = new GameObject(world, "Bar");
        var fill = new GameObject(world, "Fill", obj.Transform).AddComponent<Image>();
        var text = new GameObject(world, "Counter", obj.Transform).AddComponent<Text>();
        var group = obj.AddComponent<CanvasGroup>();
        var bar = new GameObject(world, "Holder").AddComponent<UICustomProgressBar>();
        bar.m_lineFill = fill;
        bar.m_counterText = text;
        bar.m_group = group;
        int completed = 0;
        bar.onComplete += () => completed++;

        bar.Init(0, 8, 0);
        Assert.Equal(("0 / 8", 0f, 0), (text.Value, fill.FillAmount, completed));

        // Nine is cut to the maximum of 8 in both the text and the fill, and reaching the maximum
        // raises onComplete.
        bar.UpdateValue(9);
        Assert.Equal(("8 / 8", 1f, 1), (text.Value, fill.FillAmount, completed));

        // The event is raised again by an update that finds the bar already full, so a listener
        // must bear repeated calls.
        bar.UpdateValue(8);
        Assert.Equal(2, completed);

        bar.UpdateValue(3);
        Assert.Equal(("3 / 8", 3f / 8, 2), (text.Value, fill.FillAmount, completed));

        bar.Show();
        Assert.Equal(1f, group.Alpha);
        bar.Hide();
        Assert.Equal(0f, group.Alpha);
    }

    [Fact]
    public void Progress_bar_without_a_maximum_reads_full()
    {
        var bar = new GameObject(NewWorld(), "Bar").AddComponent<UICustomProgressBar>();
        var fill = new GameObject(bar.World, "Fill").AddComponent<Image>();
        bar.m_lineFill = fill;

        // With a maximum of 0 there is no ratio to take, and the fill must be 1. The counter text
        // and the group are left unset, so Init has to work without them.
        bar.Init(0, 0, 0);

        Assert.Equal(1f, fill.FillAmount);
    }

    [Fact]
    public void FindInChildren_searches_depth_first_and_skips_inactive_objects()
    {
        var world = NewWorld();
        var root = new GameObject(world, "Root");
        var a = new GameObject(world, "A", root.Transform);
        var hidden = new GameObject(world, "Point", a.Transform);
        hidden.SetActive(false);
        // This one lies two levels down under A, yet is found before the "Point" directly under
        // the root, because A's whole branch is searched first.
        var deep = new GameObject(world, "Point", new GameObject(world, "A2", a.Transform).Transform);
        new GameObject(world, "Point", root.Transform);

        Assert.Same(deep, Helper.FindInChildren(root, "Point"));
        // The search starts with the root itself, not with its children.
        Assert.Same(root, Helper.FindInChildren(root, "Root"));
        Assert.Null(Helper.FindInChildren(root, "Missing"));
    }
}
