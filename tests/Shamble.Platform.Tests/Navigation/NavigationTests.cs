/*
 * Checks the walkable surface, the path search on it and the agents that follow the paths. Tests
 * start from TownWithOneBuilding, except that the yard test builds its own world. The surface
 * exists only after Navigation.Build, and UpdateArea refreshes part of it once an obstacle has
 * changed. SamplePosition and CalculatePath answer at once, while an agent's SetDestination leaves
 * a request that is worked off as the host steps. Agent tests therefore run the host before they
 * look at corners or positions.
 */
using System.Numerics;
using Shamble.Platform.Core;
using Shamble.Platform.Hosting;
using Shamble.Platform.Maths;
using Shamble.Platform.Navigation;
using Shamble.Platform.Tests.Physics;
using Shamble.Platform.Physics;
using static Shamble.Platform.Tests.Physics.PhysicsFixtures;

namespace Shamble.Platform.Tests.Navigation;

public sealed class NavigationTests
{
    /// <summary>
    /// Ground from (-20, -20) to (20, 20) with one building: a 6 x 6 m block centred on the origin
    /// (x and z from -3 to 3). Agents keep 0.4 m from it, so the surface stops at 3.4.
    /// </summary>
    private static HeadlessHost TownWithOneBuilding()
    {
        var host = TestWorlds.Host();
        Wall(host.World, "Building", Vector3.Zero, new Vector3(6, 8, 6), TestLayers.Building);
        // A lamp post that is not on the obstacle layers, and a ground slab under everything: neither cuts the surface.
        Wall(host.World, "Lamp", new Vector3(10, 0, 10), new Vector3(1, 4, 1), TestLayers.Default);
        // The slab is on an obstacle layer, so the mask does not leave it out; it must be ignored
        // because it lies no higher than the surface at y = 0.
        Wall(host.World, "Ground", new Vector3(0, -1, 0), new Vector3(40, 1, 40), TestLayers.Building);
        // With cells of 0.5 m counted from -20, the cell from 3 to 3.5 is blocked, because the
        // margin reaches 3.4. The first free cell starts at 3.5, the number the tests below
        // expect.
        host.World.Navigation.Build(new NavigationBuildSettings
        {
            MinX = -20, MinZ = -20, MaxX = 20, MaxZ = 20,
            CellSize = 0.5f, AgentRadius = 0.4f,
            ObstacleLayerMask = LayerMask.Of(TestLayers.Building, TestLayers.Obstacle),
        });
        return host;
    }

    /// <summary>
    /// Height counts towards the distance: (5, 2, 5) is 2 m above its point, and (5, 6, 5) is 6 m
    /// above, beyond its limit of 5. The middle of the building is 3.5 m from the nearest free
    /// edge, so a limit of 3 finds nothing.
    /// </summary>
    [Theory]
    // On the surface: the point below.
    [InlineData(5, 2, 5, 10, true, 5, 5, 2)]
    // Inside the building: the nearest edge of the surface, 3.5 m out (the first walkable cell).
    [InlineData(2.5f, 0, 0, 5, true, 3.5f, 0, 1)]
    [InlineData(-2.5f, 0, 0, 5, true, -3.5f, 0, 1)]
    [InlineData(0, 0, -2.9f, 5, true, 0, -3.5f, 0.6f)]
    // Off the ground rectangle: its edge.
    [InlineData(23, 0, 0, 5, true, 20, 0, 3)]
    // Beyond the distance: none.
    [InlineData(0, 0, 0, 3, false, 0, 0, 0)]
    [InlineData(30, 0, 0, 5, false, 0, 0, 0)]
    [InlineData(5, 6, 5, 5, false, 0, 0, 0)]
    public void Sample_position_finds_the_nearest_surface_point_within_the_distance(
        float x, float y, float z, float maxDistance, bool found, float ex, float ez, float expectedDistance)
    {
        var host = TownWithOneBuilding();

        bool hit = host.World.Navigation.SamplePosition(new Vector3(x, y, z), out var result, maxDistance, NavigationWorld.WalkableArea);

        Assert.Equal(found, hit);
        // The flag in the result must agree with the returned value, on a miss as well.
        Assert.Equal(found, result.Hit);
        if (!found)
            return;
        Assert.Equal(ex, result.Position.X, 3);
        Assert.Equal(0f, result.Position.Y, 3);
        Assert.Equal(ez, result.Position.Z, 3);
        Assert.Equal(expectedDistance, result.Distance, 3);
        // The point found is on the surface itself: a path can start from it.
        Assert.True(host.World.Navigation.CalculatePath(result.Position, new Vector3(-15, 0, -15), []));
    }

    [Fact]
    public void No_area_but_the_walkable_one_exists_and_nothing_is_found_before_a_build()
    {
        var fresh = TestWorlds.Host();
        Assert.False(fresh.World.Navigation.IsBuilt);
        // A wide limit and all areas leave the lack of a build as the only reason for a miss.
        Assert.False(fresh.World.Navigation.SamplePosition(Vector3.Zero, out _, 100f, NavigationWorld.AllAreas));

        var host = TownWithOneBuilding();
        Assert.True(host.World.Navigation.IsBuilt);
        // The point is on open ground, so only the area mask can turn it down; the next line finds
        // the same point with all areas allowed.
        Assert.False(host.World.Navigation.SamplePosition(new Vector3(5, 0, 5), out _, 10f, areaMask: 1 << 3));
        Assert.True(host.World.Navigation.SamplePosition(new Vector3(5, 0, 5), out _, 10f, NavigationWorld.AllAreas));
    }

    [Fact]
    public void A_path_around_a_building_is_short_and_clear_of_it()
    {
        var host = TownWithOneBuilding();
        var corners = new List<Vector3>();
        // Both ends have z within 3 m of the middle, so the straight line between them, about 16
        // m, runs through the building.
        var from = new Vector3(-8, 0, 0.5f);
        var to = new Vector3(8, 0, -0.5f);

        Assert.True(host.World.Navigation.CalculatePath(from, to, corners));

        Assert.Equal(from, corners[0]);
        Assert.Equal(to, corners[^1]);
        float length = 0f;
        for (int i = 1; i < corners.Count; i++)
        {
            length += Vector3.Distance(corners[i - 1], corners[i]);
            // No leg cuts through the building or its margin: sample along it.
            for (float t = 0; t <= 1; t += 0.02f)
            {
                var p = Vector3.Lerp(corners[i - 1], corners[i], t);
                // A point is inside the square only if both coordinates are. The limit of 3.2 lies
                // between the wall at 3 and the margin at 3.4, which leaves some room for
                // rounding.
                Assert.False(MathF.Abs(p.X) < 3.2f && MathF.Abs(p.Z) < 3.2f, $"the path passes {p}");
            }
        }
        // Hugging the building's corners is a little over 18.5 m; a stair-stepped grid path would be far longer.
        Assert.InRange(length, 18f, 19.6f);
        // Start, goal and one to three turns; two turns, at the two building corners on one side,
        // are the plain way round.
        Assert.InRange(corners.Count, 3, 5);
    }

    [Fact]
    public void A_building_switched_off_frees_its_footprint_and_switched_on_takes_it_back_without_a_rebuild()
    {
        var host = TownWithOneBuilding();
        var navigation = host.World.Navigation;
        // Chosen by name because the town holds other walls as well.
        var building = host.World.FindObjectsOfType<BoxCollider>().First(c => c.GameObject.Name == "Building").GameObject;
        // Covers the bare building without the agents' margin, so UpdateArea has to refresh some
        // way beyond the bounds it is given.
        var footprint = new Bounds(new Vector3(-3, 0, -3), new Vector3(3, 8, 3));
        var inside = new Vector3(0.25f, 0, 0.25f);
        var corners = new List<Vector3>();

        building.SetActive(false);
        // Comes after the switch, because the update works from the obstacles that are active at
        // that moment.
        navigation.UpdateArea(footprint);
        // With a limit of 0.1 m the spot itself must be free; while the building stands, the
        // nearest free edge is 3.25 m away.
        Assert.True(navigation.SamplePosition(inside, out var hit, 0.1f, NavigationWorld.WalkableArea));
        Assert.True(navigation.CalculatePath(new Vector3(-8, 0, 0.5f), new Vector3(8, 0, 0.5f), corners));
        Assert.Equal(2, corners.Count); // straight through where the building stood

        building.SetActive(true);
        navigation.UpdateArea(footprint);
        Assert.False(navigation.SamplePosition(inside, out _, 0.1f, NavigationWorld.WalkableArea));
        Assert.True(navigation.CalculatePath(new Vector3(-8, 0, 0.5f), new Vector3(8, 0, 0.5f), corners));
        Assert.True(corners.Count > 2);
        // The margin around it is back too: 3.4 m out is the first walkable cell again.
        Assert.True(navigation.SamplePosition(new Vector3(3.2f, 0, 0), out hit, 1f, NavigationWorld.WalkableArea));
        // 3.2 lies outside the wall but within the margin, so the sample moves out to 3.5.
        Assert.Equal(3.5f, hit.Position.X, 3);
    }

    [Fact]
    public void An_agent_whose_path_crosses_a_changed_footprint_finds_a_new_one_and_others_keep_theirs()
    {
        var host = TownWithOneBuilding();
        var world = host.World;
        var building = world.FindObjectsOfType<BoxCollider>().First(c => c.GameObject.Name == "Building").GameObject;
        building.SetActive(false);
        // Opens the footprint first, so that one agent gets a path straight through it.
        world.Navigation.UpdateArea(new Bounds(new Vector3(-3, 0, -3), new Vector3(3, 8, 3)));

        var through = new GameObject(world, "Through").AddComponent<NavMeshAgent>();
        through.Transform.Position = new Vector3(-8, 0, 0);
        through.SetDestination(new Vector3(8, 0, 0));
        var aside = new GameObject(world, "Aside").AddComponent<NavMeshAgent>();
        // At z = 12 this path stays far from the footprint and must not be touched by the update.
        aside.Transform.Position = new Vector3(-8, 0, 12);
        aside.SetDestination(new Vector3(8, 0, 12));
        host.Step();
        Assert.Equal(2, through.Corners.Count);
        // Copies the corners, so that the later comparison is with the path as it was before the
        // update.
        var asidePath = aside.Corners.ToList();

        building.SetActive(true);
        world.Navigation.UpdateArea(new Bounds(new Vector3(-3, 0, -3), new Vector3(3, 8, 3)));
        // Read before the next step, while the request is still queued: only the agent whose path
        // crosses the footprint has asked again.
        Assert.Equal(1, world.Navigation.PendingPathRequests);
        host.Step();
        Assert.True(through.Corners.Count > 2);
        Assert.Equal(asidePath, aside.Corners);
        host.RunFor(8f);
        Assert.True(Vector3.Distance(through.Transform.Position, new Vector3(8, 0, 0)) < 0.5f, $"stopped at {through.Transform.Position}");
    }

    [Fact]
    public void A_path_in_the_open_is_one_straight_leg_and_an_unreachable_goal_gives_none()
    {
        var host = TownWithOneBuilding();
        var corners = new List<Vector3>();

        Assert.True(host.World.Navigation.CalculatePath(new Vector3(-10, 0, 10), new Vector3(10, 0, 12), corners));
        Assert.Equal(2, corners.Count);

        // The goal is inside the building. The list still holds the two corners of the search
        // above, so a failed search has to empty it.
        Assert.False(host.World.Navigation.CalculatePath(new Vector3(-10, 0, 10), new Vector3(0, 0, 0), corners));
        Assert.Empty(corners);
    }

    [Fact]
    public void A_walled_off_yard_cannot_be_reached_and_an_agent_walks_to_the_nearest_reachable_spot()
    {
        var host = TestWorlds.Host();
        var world = host.World;
        // A closed yard of four walls around (10, 10).
        Wall(world, "W1", new Vector3(10, 0, 7), new Vector3(7, 3, 1));
        Wall(world, "W2", new Vector3(10, 0, 13), new Vector3(7, 3, 1));
        Wall(world, "W3", new Vector3(7, 0, 10), new Vector3(1, 3, 7));
        Wall(world, "W4", new Vector3(13, 0, 10), new Vector3(1, 3, 7));
        world.Navigation.Build(new NavigationBuildSettings { MinX = -5, MinZ = -5, MaxX = 20, MaxZ = 20, ObstacleLayerMask = 1 << TestLayers.Obstacle });

        Assert.False(world.Navigation.CalculatePath(Vector3.Zero, new Vector3(10, 0, 10), []));

        var walker = new GameObject(world, "Walker");
        var agent = walker.AddComponent<NavMeshAgent>();
        // Unlike CalculatePath above, this accepts a goal that cannot be reached and heads for the
        // closest spot that can.
        Assert.True(agent.SetDestination(new Vector3(10, 0, 10)));
        host.RunFor(15f);
        // It ends beside the yard, outside its walls.
        var p = walker.Transform.Position;
        // The yard's outer faces are at 6.5 and 13.5, so this square is 0.1 m wider on each side.
        Assert.False(p.X > 6.4f && p.X < 13.6f && p.Z > 6.4f && p.Z < 13.6f, $"walked into the yard: {p}");
        // An outer corner of the yard is about 4.95 m from its middle, so less than 6 m means that
        // the agent stands right beside the walls.
        Assert.True(Vector3.Distance(p, new Vector3(10, 0, 10)) < 6f, $"stopped far away: {p}");
    }

    /// <summary>
    /// The first case moves at most 4 * 0.02 = 0.08 m a frame, the second 10 * 0.1 = 1 m, enough to
    /// overshoot a turn or the goal.
    /// </summary>
    [Theory]
    [InlineData(4f, 0.02f)]
    [InlineData(10f, 0.1f)] // fast, at a low frame rate: strides longer than the path's turns are tight
    public void An_agent_walks_around_a_building_to_its_destination_turning_as_it_goes(float speed, float frameTime)
    {
        var host = TownWithOneBuilding();
        host.DeltaTime = frameTime;
        var walker = new GameObject(host.World, "Walker");
        walker.Transform.Position = new Vector3(-8, 0, 0);
        var agent = walker.AddComponent<NavMeshAgent>();
        agent.Speed = speed;
        agent.Acceleration = 3f * speed;
        agent.AngularSpeed = 360f;
        var destination = new Vector3(8, 0, 0);

        Assert.True(agent.SetDestination(destination));
        float closest = float.PositiveInfinity;
        var headings = new HashSet<int>();
        // The frame limit ends the loop if the agent never arrives; the checks after it then fail.
        for (int frame = 0; frame < 500 && Vector3.Distance(walker.Transform.Position, destination) > 0.01f; frame++)
        {
            host.Step();
            var p = walker.Transform.Position;
            // The larger of |x| and |z| tells how far out a point is from a square block: below 3
            // it would be inside the building.
            closest = MathF.Min(closest, MathF.Max(MathF.Abs(p.X), MathF.Abs(p.Z)));
            // Headings are grouped in steps of 10 degrees, so small wobbles hardly add to the
            // count.
            headings.Add((int)MathF.Round(GameMath.YawOf(walker.Transform.Forward) / 10f));
        }

        // The loop stops within 0.01 m of the goal, but the checks ask for 0.001 m and almost no
        // speed, so the agent gets a few frames to settle.
        host.Step(10);

        Assert.True(Vector3.Distance(walker.Transform.Position, destination) < 1e-3f, $"ended at {walker.Transform.Position}");
        // An agent may cut into the 0.4 m margin while it turns, but not reach the wall at 3.
        Assert.True(closest > 3.1f, $"came within {closest} of the building's middle");
        // Three straight legs with instant turns would show about three headings; more of them
        // mean that it turns gradually.
        Assert.True(headings.Count > 3, "it turned along the way");
        Assert.Equal(0f, agent.RemainingDistance, 3);
        Assert.True(agent.Velocity.Length() < 0.01f);
    }

    [Fact]
    public void A_stopped_agent_stands_and_walks_on_when_resumed_and_stops_short_by_its_stopping_distance()
    {
        var host = TownWithOneBuilding();
        var walker = new GameObject(host.World, "Walker");
        walker.Transform.Position = new Vector3(-10, 0, 10);
        var agent = walker.AddComponent<NavMeshAgent>();
        agent.StoppingDistance = 2f;
        agent.SetDestination(new Vector3(10, 0, 10));

        host.RunFor(1f);
        agent.IsStopped = true;
        // Gives the agent time to slow down, so that the position taken next is one at rest.
        host.RunFor(1f);
        var stoodAt = walker.Transform.Position;
        host.RunFor(1f);
        Assert.Equal(stoodAt, walker.Transform.Position);

        agent.IsStopped = false;
        host.RunFor(10f);
        // The goal at x = 10 less the stopping distance of 2 gives 8. The agent still has its path
        // there, so HasPath does not tell whether it has arrived.
        Assert.Equal(8f, walker.Transform.Position.X, 1);
        Assert.True(agent.HasPath);
    }

    [Fact]
    public void Removing_an_agent_leaves_its_object_where_it_is()
    {
        var host = TownWithOneBuilding();
        var walker = new GameObject(host.World, "Walker");
        walker.Transform.Position = new Vector3(-10, 0, 10);
        var agent = walker.AddComponent<NavMeshAgent>();
        agent.SetDestination(new Vector3(10, 0, 10));
        host.RunFor(1f);

        // Destroys only the component. The position is read before any further frame, so a late
        // move by the removed agent would show.
        host.World.Destroy(agent);
        var at = walker.Transform.Position;
        host.RunFor(1f);

        Assert.Equal(at, walker.Transform.Position);
        // A removed agent refuses a new destination by returning false and does not throw.
        Assert.False(agent.SetDestination(Vector3.Zero));
    }

    [Fact]
    public void Many_agents_changing_destination_at_once_all_get_their_paths_over_a_few_frames()
    {
        var host = TownWithOneBuilding();
        var agents = new List<NavMeshAgent>();
        for (int i = 0; i < 200; i++)
        {
            var obj = new GameObject(host.World, "A" + i);
            // i % 20 spreads the agents over x from -15 to 4, ten to a spot. Each goal mirrors its
            // start through the origin, so the straight line to it crosses the middle of the
            // building.
            obj.Transform.Position = new Vector3(-15 + i % 20, 0, -6);
            agents.Add(obj.AddComponent<NavMeshAgent>());
        }
        // Every one of them has to go round the building.
        foreach (var a in agents)
            a.SetDestination(new Vector3(a.Transform.Position.X * -1, 0, 6));

        host.Step();
        // Counted after a single step: some searches must still be waiting, which shows that one
        // frame does not take them all.
        int waiting = agents.Count(a => a.PathPending);
        host.Step(10);

        Assert.True(waiting > 0, "searches are spread over frames");
        // Eleven steps have to serve all 200 agents, so the share done in each frame must average
        // at least 18 or so.
        Assert.All(agents, a => Assert.True(a.HasPath && !a.PathPending));
    }
}
