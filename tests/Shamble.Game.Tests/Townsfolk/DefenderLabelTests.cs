/*
 * Checks when the badge over a defender is shown and where it sits on the screen. LabelFixture
 * sets up a headless world with a camera, an optional building and a label point; tests step that
 * world, may then move the label or switch off the building, and read Shown or the badge's
 * rectangle. Blocked sight is rechecked at intervals, so tests that expect a badge to return wait
 * for DefenderLabel.OcclusionCheckInterval plus a small margin.
 */
using System.Numerics;
using Shamble.Game.Townsfolk;
using Shamble.Platform.Core;
using Shamble.Platform.Hosting;
using Shamble.Platform.Maths;
using Shamble.Platform.Physics;
using Shamble.Platform.Rendering;

namespace Shamble.Game.Tests.Townsfolk;

[Collection("Game")]
public sealed class DefenderLabelTests
{
    /// <summary>
    /// A camera 20 m up and 20 m back from the origin looking at it, a building-sized box at
    /// (0, 0, -8) between them for the cases that want one, and a label point.
    /// </summary>
    private sealed class LabelFixture
    {
        public LabelFixture(Vector3 labelAt, bool building)
        {
            // Rethrowing makes an exception inside a component fail the test instead of passing
            // unnoticed.
            Host = new HeadlessHost(new WorldOptions { Seed = 1, RethrowExceptions = true }, deltaTime: 0.02f);
            var world = Host.World;
            var camera = new GameObject(world, "MainCamera") { Tag = Camera.MainCameraTag };
            camera.Transform.Position = new Vector3(0f, 20f, -20f);
            // The origin minus the camera position is the negated position, so this direction
            // points at the origin.
            camera.Transform.Rotation = GameMath.LookRotation(-camera.Transform.Position);
            Camera = camera.AddComponent<Camera>();

            if (building)
            {
                Building = new GameObject(world, "Building") { Layer = Layers.Building };
                Building.Transform.Position = new Vector3(0f, 0f, -8f);
                var box = Building.AddComponent<BoxCollider>();
                box.Size = new Vector3(20f, 12f, 8f);
                // The box reaches from z = -12 to -4 and up to y = 12. The line from the camera to
                // a label at (0, 2.45, 0) is at about y = 6 when it passes z = -4, so it runs
                // through the box.
                box.Center = new Vector3(0f, 6f, 0f);
            }

            var point = new GameObject(world, "Label");
            point.Transform.Position = labelAt;
            Label = point.AddComponent<DefenderLabel>();
        }

        public HeadlessHost Host { get; }

        public Camera Camera { get; }

        public GameObject? Building { get; }

        public DefenderLabel Label { get; }

        /// <summary>
        /// Badge can be null, so step the host before reading this.
        /// </summary>
        public bool Shown => Label.Badge!.GameObject.ActiveSelf;
    }

    [Theory]
    [InlineData(0f, 2.45f, 0f, false, true)] // in the open, in front of the camera
    [InlineData(0f, 2.45f, 0f, true, false)] // behind the building
    [InlineData(18f, 2.45f, -8f, true, true)] // beside the building, clear of it
    [InlineData(0f, 2.45f, -40f, false, false)] // behind the camera
    [InlineData(200f, 2.45f, 0f, false, false)] // far off the side of the screen
    public void The_badge_shows_only_over_a_defender_the_camera_can_see(float x, float y, float z, bool building, bool shown)
    {
        var fixture = new LabelFixture(new Vector3(x, y, z), building);

        fixture.Host.Step(3);

        Assert.Equal(shown, fixture.Shown);
    }

    [Fact]
    public void The_badge_sits_on_the_projected_label_point()
    {
        var fixture = new LabelFixture(new Vector3(3f, 2.45f, 2f), building: false);

        fixture.Host.Step(2);

        var expected = fixture.Camera.WorldToScreenPoint(fixture.Label.Transform.Position);
        var badge = fixture.Label.Badge!;
        var rect = badge.ScreenRect;
        // Pivot is a fraction of the badge's size, so scaling and adding the corner gives the
        // screen point that must match the projected label.
        var pivot = rect.Min + rect.Size * badge.Pivot;
        Assert.Equal(expected.X, pivot.X, 2);
        Assert.Equal(expected.Y, pivot.Y, 2);
    }

    [Fact]
    public void A_defender_walking_out_from_behind_a_building_gets_its_badge_back_within_a_check()
    {
        var fixture = new LabelFixture(new Vector3(0f, 2.45f, 0f), building: true);
        fixture.Host.Step(3);
        Assert.False(fixture.Shown);

        fixture.Label.Transform.Position = new Vector3(18f, 2.45f, -8f);
        // The extra 0.05 s is more than two frames of 0.02 s, enough for the check to fall due and
        // take effect.
        fixture.Host.RunFor(DefenderLabel.OcclusionCheckInterval + 0.05f);

        Assert.True(fixture.Shown);
    }

    [Fact]
    public void A_fallen_building_no_longer_hides_the_badge()
    {
        var fixture = new LabelFixture(new Vector3(0f, 2.45f, 0f), building: true);
        fixture.Host.Step(3);
        Assert.False(fixture.Shown);

        // An inactive object's collider no longer blocks the view, so the label should find its
        // sight clear at the next check.
        fixture.Building!.SetActive(false);
        fixture.Host.RunFor(DefenderLabel.OcclusionCheckInterval + 0.05f);

        Assert.True(fixture.Shown);
    }

    [Fact]
    public void A_defender_coming_back_onto_the_screen_behind_a_building_never_flashes_its_badge()
    {
        var fixture = new LabelFixture(new Vector3(200f, 2.45f, 0f), building: true);
        fixture.Host.Step(3);
        Assert.False(fixture.Shown);

        fixture.Label.Transform.Position = new Vector3(0f, 2.45f, 0f);
        // One frame only: the badge has to be hidden in the very first frame back on screen,
        // without waiting for the next timed check.
        fixture.Host.Step();

        Assert.False(fixture.Shown);
    }
}
