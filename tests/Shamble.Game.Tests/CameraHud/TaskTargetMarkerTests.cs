/*
 * Checks the marker for the leader's current target: an arrow that hovers over it and an indicator
 * at the screen edge while it is out of view. The test sets the target through the leader, runs a
 * few frames for the marker to follow, then clears it and expects both to go.
 */
using System.Numerics;
using Shamble.Game.CameraHud;
using Shamble.Game.Templates;
using Shamble.Game.Tests.Horde;
using Shamble.Platform.Core;

namespace Shamble.Game.Tests.CameraHud;

[Collection("Game")]
public sealed class TaskTargetMarkerTests
{
    [Fact]
    public void The_arrow_hovers_over_the_leaders_target_with_an_edge_indicator_while_it_is_off_screen_and_goes_with_the_task()
    {
        var city = new HordeFixture();
        city.Leader.arrow = new GameObject(city.World, "Arrow", city.Leader.Transform);
        var marker = TaskTargetMarker.Build(city.World);
        var building = new GameObject(city.World, "Building");
        building.Transform.Position = new Vector3(400f, 0f, 0f); // far off the right of the screen
        // The box is 10 m high, which gives the 10 in the height check below.
        Volumes.SolidBox(building, new Vector3(8f, 10f, 8f));

        city.Leader.SetArrowTarget(building);
        city.Host.Step(3);

        Assert.Same(building, marker.Shown);
        Assert.True(marker.Pointer!.ActiveSelf);
        var tip = marker.Pointer.Transform.Position;
        Assert.Equal((400f, 0f), (tip.X, tip.Z));
        // The arrow bobs up and down, so its height is checked as a range of Bob either side of
        // Hover above the roof.
        Assert.InRange(tip.Y, 10f + TaskTargetMarker.Hover - TaskTargetMarker.Bob, 10f + TaskTargetMarker.Hover + TaskTargetMarker.Bob);
        Assert.True(marker.Edge!.Showing);

        city.Leader.DisableArrow();
        // The marker follows the leader's state frame by frame, so the change shows only after
        // stepping.
        city.Host.Step(2);

        Assert.Null(marker.Shown);
        Assert.False(marker.Pointer.ActiveSelf);
        Assert.False(marker.Edge.Showing);
    }
}
