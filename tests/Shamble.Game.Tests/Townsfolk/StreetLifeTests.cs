/*
 * Moves the leader of a bare town far across its streets and checks that the population is
 * replaced around the new place. The spawner is built on the leader's transform, so the checks
 * need only the leader's position, the manager's unit list and the templates' radii.
 */
using System.Numerics;
using Shamble.Game.Templates;
using Shamble.Platform.Core;
using Shamble.Platform.Maths;
using Shamble.Platform.Navigation;

namespace Shamble.Game.Tests.Townsfolk;

[Collection("Game")]
public sealed class StreetLifeTests
{
    [Fact]
    public void The_streets_around_the_leader_fill_up_and_follow_it_when_it_moves_far()
    {
        var town = new TownFixture();
        town.World.Navigation.Build(new NavigationBuildSettings { MinX = -200, MinZ = -200, MaxX = 200, MaxZ = 200, CellSize = 1f });
        town.Templates.BuildSpawner(town.Leader.Transform);
        var leader = town.Leader.Transform;
        leader.Position = Vector3.Zero;

        town.Step(30);
        Assert.Equal(town.Manager.UnitsLimit, town.Manager.Units.Count);
        // Those who go may walk in again as new townspeople: it is their first lives that must be over.
        var first = town.Manager.Units.Select(static unit => (LifeRef)unit).ToList();

        // Still inside the navigation area built above, which reaches 200 each way.
        leader.Position = new Vector3(120f, 0f, 0f);
        town.Step(30);

        Assert.All(first, static unit => Assert.False(unit.Alive()));
        Assert.Equal(town.Manager.UnitsLimit, town.Manager.Units.Count);
        // The near bound allows two units of walking inward from the spawn ring; the far bound is
        // the removal radius itself.
        Assert.All(town.Manager.Units, unit => Assert.InRange(GameMath.FlatDistance(unit.Transform.Position, leader.Position), TownsfolkTemplates.SpawnRingRadius - 2f, TownsfolkTemplates.RemovalRadius));
    }
}
