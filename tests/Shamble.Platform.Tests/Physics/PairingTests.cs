/*
 * Checks the physics world's pairing from outside: tests build small scenes with the fixtures,
 * step the host, then compare what the volumes' logs heard with a written list or a slow model
 * worked out in the test. The pair table is checked alone, against a dictionary. Two tests cast
 * rays between steps to see when moved or switched volumes are read again. Layer masks are set
 * before the step that should obey them, and logs are cleared where only later reports matter.
 * Random scenes come from fixed seeds, and the shared variants must give the same answers as the
 * unshared ones.
 */
using System.Numerics;
using Shamble.Platform.Core;
using Shamble.Platform.Maths;
using Shamble.Platform.Physics;
using static Shamble.Platform.Tests.Physics.PhysicsFixtures;

namespace Shamble.Platform.Tests.Physics;

/// <summary>Which volumes pair (the layer collision matrix), the table that keeps the pairs, and the order the reports go out in.</summary>
public sealed class PairingTests
{
    private const int Sensor = 20, Townsfolk = 21, Horde = 22;

    /// <summary>A sensor ball on its layer, hearing only the townsfolk when asked, and a unit on <paramref name="unitLayer"/> inside it.</summary>
    private static (Hosting.HeadlessHost Host, GameObject Sensor, GameObject Unit) SensorAndUnit(int unitLayer, bool sensorHearsOnlyTownsfolk)
    {
        // The ball has radius 2 and the unit stands 1 from its centre, so they overlap from the
        // first step and only the layers decide whether anything is heard. The zone has no body;
        // the unit's body is what lets the two report at all.
        var host = TestWorlds.Host();
        if (sensorHearsOnlyTownsfolk)
            host.World.Physics.SetLayerCollisionMask(Sensor, LayerMask.Of(Townsfolk));
        var sensor = Zone(host.World, "Sensor", Vector3.Zero, 2f);
        sensor.Layer = Sensor;
        var unit = Unit(host.World, "Unit", new Vector3(1, 0, 0));
        unit.Layer = unitLayer;
        return (host, sensor, unit);
    }

    [Theory]
    // Every layer pairs with every layer until told otherwise.
    [InlineData(Townsfolk, false, true)]
    [InlineData(Horde, false, true)]
    // The sensor pairs only with the townsfolk.
    [InlineData(Townsfolk, true, true)]
    [InlineData(Horde, true, false)]
    [InlineData(0, true, false)]
    [InlineData(Sensor, true, false)]
    public void Only_layers_the_matrix_pairs_report_to_each_other(int unitLayer, bool sensorHearsOnlyTownsfolk, bool expectReports)
    {
        var (host, sensor, unit) = SensorAndUnit(unitLayer, sensorHearsOnlyTownsfolk);

        host.Step(3);

        // Three steps but a single Enter: an overlap that goes on is not reported again. Both
        // sides are checked because a pair reports to each of its two objects.
        Assert.Equal(expectReports ? ["Enter Unit"] : [], sensor.Log());
        Assert.Equal(expectReports ? ["Enter Sensor"] : [], unit.Log());
    }

    [Theory]
    [InlineData(Horde, Townsfolk, "Enter Unit")]
    [InlineData(Townsfolk, Horde, "Exit Unit")]
    public void A_unit_that_changes_layer_pairs_by_its_new_layer_from_the_next_step(int before, int after, string heard)
    {
        // The sensor hears only Townsfolk, so the case starting as Horde begins with an empty log
        // and the one starting as Townsfolk with an Enter. The unit does not move, so any later
        // report comes from the layer change alone.
        var (host, sensor, unit) = SensorAndUnit(before, sensorHearsOnlyTownsfolk: true);
        host.Step(3);
        // Drops the Enter of the case that starts paired, leaving only what the change of layer
        // causes.
        sensor.Log().Clear();

        unit.Layer = after;
        host.Step(3);

        Assert.Equal([heard], sensor.Log());
    }

    [Fact]
    public void Solids_touching_unheard_are_reported_once_someone_listens()
    {
        var host = TestWorlds.Host();
        var a = Unit(host.World, "A", Vector3.Zero);
        var b = Unit(host.World, "B", new Vector3(0.7f, 0, 0));
        // Radii of 0.4 and 0.4 at 0.7 apart overlap by 0.1. Kinematic bodies are not pushed, so
        // the touch lasts through both runs of steps instead of ending before the listener
        // arrives.
        a.GetComponent<Rigidbody>()!.IsKinematic = b.GetComponent<Rigidbody>()!.IsKinematic = true;
        host.World.Destroy(a.GetComponent<ReportLog>());
        host.World.Destroy(b.GetComponent<ReportLog>());
        host.Step(3);

        // The touch is already three steps old here. The late listener must still get its Hit, and
        // just once over the next three steps.
        var log = a.AddComponent<ReportLog>();
        host.Step(3);

        Assert.Equal(["Hit B"], log.Reports);
    }

    [Fact]
    public void The_matrix_is_symmetric_and_also_keeps_solids_from_pushing()
    {
        // This world holds no volumes; it serves only to read the matrix back. The pushing is
        // tried in a second world below.
        var physics = TestWorlds.Host().World.Physics;
        physics.IgnoreLayerCollision(Townsfolk, Horde);
        // Set as (Townsfolk, Horde) and asked as (Horde, Townsfolk), so both halves of the matrix
        // must have been written.
        Assert.True(physics.GetIgnoreLayerCollision(Horde, Townsfolk));
        Assert.False(physics.GetIgnoreLayerCollision(Horde, Horde));
        // Setting a mask replaces the layer's whole row: Sensor now pairs with itself and
        // Townsfolk only. The next checks ask from the other layers' side, where Horde must have
        // lost Sensor and Townsfolk kept it.
        physics.SetLayerCollisionMask(Sensor, LayerMask.Of(Sensor, Townsfolk));
        Assert.Equal(LayerMask.Of(Sensor, Townsfolk), physics.GetLayerCollisionMask(Sensor));
        Assert.True(physics.GetIgnoreLayerCollision(Horde, Sensor));
        Assert.False(physics.GetIgnoreLayerCollision(Townsfolk, Sensor));

        var host = TestWorlds.Host();
        host.World.Physics.IgnoreLayerCollision(Townsfolk, Horde);
        // A stands between C at -0.1 and B at 0.1, so B is deep inside both of the others. Any
        // push across the unpaired layers would move it.
        var a = Unit(host.World, "A", Vector3.Zero);
        a.Layer = Townsfolk;
        var b = Unit(host.World, "B", new Vector3(0.1f, 0, 0));
        b.Layer = Horde;
        var c = Unit(host.World, "C", new Vector3(-0.1f, 0, 0));
        c.Layer = Townsfolk;

        host.Step(20);

        // A and C part; B, on a layer that does not pair with theirs, stays where it stood.
        Assert.Equal(0.1f, b.Transform.Position.X, 4);
        Assert.Equal(0f, b.Transform.Position.Z, 4);
        // A and C start 0.1 apart and touch until 0.8, the sum of their radii. Asking for more
        // than 0.5 proves the push without fixing how fast it works.
        Assert.True(Vector3.Distance(a.Transform.Position, c.Transform.Position) > 0.5f);
        Assert.Equal(["Hit C"], a.Log());
        Assert.Empty(b.Log());
    }

    [Fact]
    public void Units_that_no_one_listens_to_are_still_pushed_apart()
    {
        var host = TestWorlds.Host();
        var a = Unit(host.World, "A", Vector3.Zero);
        var b = Unit(host.World, "B", new Vector3(0.1f, 0, 0));
        // Without logs neither unit has a listener. Pairs that nobody hears may be treated apart
        // for reports, but the push must not depend on that.
        host.World.Destroy(a.GetComponent<ReportLog>());
        host.World.Destroy(b.GetComponent<ReportLog>());

        host.Step(20);

        Assert.True(Vector3.Distance(a.Transform.Position, b.Transform.Position) > 0.5f);
    }

    [Fact]
    public void The_pair_table_agrees_with_a_dictionary_over_many_changes()
    {
        // The dictionary is the model: it maps each key to the step that last stamped it, and both
        // sides get the same changes.
        var table = new PairTable();
        var expected = new Dictionary<ulong, int>();
        var removed = new List<PairTable.Removed>();
        var random = new GameRandom(3);
        for (int step = 0; step < 40_000; step++)
        {
            // Few volumes, so the same pairs come and go again and again.
            ulong key = ((ulong)(uint)random.Inclusive(0, 90) << 32) | (uint)random.Inclusive(91, 180);
            // Two draws in three add or stamp a pair and one removes. The first half of a key is 0
            // to 90 and the second 91 to 180, so there are 91 * 90 = 8190 possible pairs for
            // 40,000 steps.
            if (random.Inclusive(0, 2) > 0)
            {
                // GetOrAdd gives a slot, not the entry, and the caller stamps it through At. The
                // stamp must be written for a new pair too, or the sweep below would take it for
                // one not seen.
                int slot = table.GetOrAdd(key, out bool exists);
                Assert.Equal(expected.ContainsKey(key), exists);
                table.At(slot).Stamp = step;
                expected[key] = step;
            }
            else
            {
                // Both calls say whether the key was there, so removing an absent pair is tested
                // as well.
                Assert.Equal(expected.Remove(key), table.Remove(key));
            }
            if (step % 997 == 0)
            {
                // Every pair not seen lately goes, as the step drops the pairs that parted.
                foreach (var (stale, _) in expected.Where(p => p.Value < step - 300).ToList())
                    expected.Remove(stale);
                // The survivors are stamped with this step, while stale pairs keep their old
                // stamps in the table. At step 997 the model drops those stamped before 697;
                // RemoveUnseen must then drop the same ones, knowing them only by their stamps.
                var fresh = expected.Keys.ToList();
                foreach (ulong k in fresh)
                    table.At(table.GetOrAdd(k, out _)).Stamp = step;
                removed.Clear();
                table.RemoveUnseen(step, removed);
                foreach (ulong k in fresh)
                    expected[k] = step;
                // Catches a fresh pair dropped by mistake. A stale pair left behind shows later
                // instead, as a wrong exists or a wrong final count.
                Assert.DoesNotContain(removed, r => expected.ContainsKey(r.Key));
            }
        }
        // The counts are compared before the loop, because GetOrAdd would add a missing pair and
        // hide the difference.
        Assert.Equal(expected.Count, table.Count);
        foreach (var (key, stamp) in expected)
        {
            int slot = table.GetOrAdd(key, out bool exists);
            Assert.True(exists);
            Assert.Equal(stamp, table.At(slot).Stamp);
        }
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Thousands_of_moving_volumes_report_exactly_the_overlaps_a_brute_force_finds(bool shared)
    {
        var host = TestWorlds.Host(seed: 5);
        var world = host.World;
        if (shared)
            PhysicsFixtures.ShareEveryStep(world);
        // The scene has its own seeded generator, so the shared and unshared runs meet the same
        // volumes and movements.
        var random = new GameRandom(5);
        var colliders = new List<Collider>();
        var velocities = new List<Vector3>();
        for (int i = 0; i < 2500; i++)
        {
            var obj = new GameObject(world, "V" + i);
            obj.Transform.Position = new Vector3(random.Range(-50, 50), 0, random.Range(-50, 50));
            var ball = obj.AddComponent<SphereCollider>();
            ball.Radius = random.Range(0.3f, 1.5f);
            // Two balls in three are triggers and every second one has a body, which gives pairs
            // of all kinds, among them pairs without a body that must stay silent. The bodies are
            // kinematic, so nothing but the test moves a ball.
            ball.IsTrigger = i % 3 != 0;
            if (i % 2 == 0)
                obj.AddComponent<Rigidbody>().IsKinematic = true;
            obj.AddComponent<OverlapSet>();
            colliders.Add(ball);
            velocities.Add(new Vector3(random.Range(-1, 1), 0, random.Range(-1, 1)) * 0.3f);
        }

        for (int step = 0; step < 6; step++)
        {
            // Moves and switches are made before the step, so the brute force below reads the
            // volumes where the step's search saw them.
            for (int i = 0; i < colliders.Count; i++)
                colliders[i].Transform.Position += velocities[i];
            // Now and then a volume goes off or comes back, as chase volumes do.
            for (int i = step; i < colliders.Count; i += 37)
                colliders[i].Enabled = !colliders[i].Enabled;
            host.Step();

            int checkedPairs = 0;
            foreach (var a in colliders)
            {
                // For a trigger that is switched off the set stays empty, so its exits must have
                // emptied what it had heard. For the rest, a pair needs a body on at least one
                // side, bounds that meet and a depth above zero.
                var expected = new HashSet<Collider>();
                if (a.IsActiveAndEnabled && a.IsTrigger)
                    foreach (var b in colliders)
                        if (b != a && b.IsActiveAndEnabled && (a.AttachedRigidbody != null || b.AttachedRigidbody != null)
                            && a.Shape.Bounds.Intersects(b.Shape.Bounds) && Contacts.Depth(a.Shape, b.Shape, out _) > 0f)
                            expected.Add(b);
                // Only triggers are compared. A solid also hears the triggers it is in, but no
                // expected set is worked out for it.
                var heard = a.GameObject.GetComponent<OverlapSet>()!.Triggers;
                if (a.IsTrigger)
                    Assert.True(expected.SetEquals(heard), $"step {step}: {a.Name}");
                checkedPairs += expected.Count;
            }
            // Keeps the test from passing on empty sets. An overlap of two triggers counts twice
            // here, once from each side.
            Assert.True(checkedPairs > 1000, "the crowd is dense enough to mean something");
        }
    }

    [Fact]
    public void A_volume_switched_on_and_off_between_two_rays_is_seen_as_it_is_now()
    {
        var host = TestWorlds.Host();
        var near = Wall(host.World, "Near", new Vector3(0, 0, 5), new Vector3(2, 2, 0.5f));
        var far = Wall(host.World, "Far", new Vector3(0, 0, 10), new Vector3(2, 2, 0.5f));
        var nearBox = near.GetComponent<Collider>()!;
        host.Step();
        var physics = host.World.Physics;
        // The ray runs along Z at height 1, halfway up the walls, and gives null when nothing lies
        // within 50.
        string? Hit() => physics.Raycast(new Vector3(0, 1, 0), Vector3.UnitZ, out var hit, 50f) ? hit.Collider.Name : null;

        Assert.Equal("Near", Hit());
        nearBox.Enabled = false;
        Assert.Equal("Far", Hit());
        // Moved while switched off and with no step before the next ray, so only switching it on
        // can bring the new place into the answer.
        near.Transform.Position = new Vector3(0, 0, 3);
        nearBox.Enabled = true;
        Assert.Equal("Near", Hit());
        // The near face is half the thickness before the centre: 3 - 0.25 = 2.75. A stale reading
        // would give 4.75.
        Assert.Equal(2.75f, physics.Raycast(new Vector3(0, 1, 0), Vector3.UnitZ, out var moved, 50f) ? moved.Distance : -1f, 3);
        // One wall goes with its whole object and the other by its collider alone; both must
        // vanish from queries without a step.
        far.SetActive(false);
        nearBox.Enabled = false;
        Assert.Null(Hit());
    }

    [Fact]
    public void Queries_keep_the_picture_of_the_frame_until_a_volume_is_switched_on_or_off()
    {
        var host = TestWorlds.Host();
        var wall = Wall(host.World, "Wall", new Vector3(0, 0, 5), new Vector3(2, 2, 0.5f));
        host.Step();
        var physics = host.World.Physics;
        float Distance() => physics.Raycast(new Vector3(0, 1, 0), Vector3.UnitZ, out var hit, 50f) ? hit.Distance : -1f;

        // Moved by game code after this frame's step: queries see it where the step left it...
        wall.Transform.Position = new Vector3(0, 0, 8);
        // The face of the wall at its old place: 5 - 0.25 = 4.75, not the 7.75 of where it stands
        // now.
        Assert.Equal(4.75f, Distance(), 3);
        // ...until a volume is switched on or off, when every volume is read again...
        Zone(host.World, "Zone", new Vector3(40, 0, 40), 1f);
        // The new zone is a trigger far off the ray. It matters only because its arrival makes the
        // moved wall be read again.
        Assert.Equal(7.75f, Distance(), 3);
        wall.Transform.Position = new Vector3(0, 0, 30);
        Assert.Equal(7.75f, Distance(), 3);
        // ...or the next step.
        host.Step();
        Assert.Equal(29.75f, Distance(), 3);
        wall.Transform.Position = new Vector3(0, 0, 60);
        host.Step();
        // The face is now at 59.75, past the ray's reach of 50, so the helper returns its -1 for a
        // miss.
        Assert.Equal(-1f, Distance());
    }

    [Fact]
    public void Leaves_go_out_by_the_volumes_ids_newest_first_whatever_the_tables_history()
    {
        List<string> LeavesHeard(int earlierPairs)
        {
            var host = TestWorlds.Host();
            // Pairs that come and go first leave the table grown and shuffled.
            var crowd = new List<GameObject>();
            // Rows of 20 at 0.5 apart, closer than the units' width of 0.8, so neighbours pair.
            // Starting at X = 100 keeps them clear of the zone and out of its log.
            for (int i = 0; i < earlierPairs; i++)
                crowd.Add(Unit(host.World, "Crowd" + i, new Vector3(100 + i % 20 * 0.5f, 0, i / 20 * 0.5f)));
            var zone = Zone(host.World, "Zone", Vector3.Zero, 3f);
            host.Step();
            foreach (var unit in crowd)
                host.World.Destroy(unit);
            // A step after the destroying lets the table drop the crowd's pairs before the units
            // under test come in.
            host.Step();

            var units = new List<GameObject>();
            // Made out of number order, so the order of making differs from both the names and the
            // places along X, and the leaves can follow only one of them.
            foreach (int i in new[] { 3, 0, 4, 1, 2 })
                units.Add(Unit(host.World, "U" + i, new Vector3(i * 0.5f - 1, 0, 0)));
            host.Step();
            // Forgets the enters. Moving the zone 50 away then ends all five overlaps in one step,
            // so the order within that step is what the log shows.
            zone.Log().Clear();
            zone.Transform.Position = new Vector3(0, 0, 50);
            host.Step();
            return zone.Log();
        }

        // Units made last leave first: U2 was made last, U3 first.
        List<string> expected = ["Exit U2", "Exit U1", "Exit U4", "Exit U0", "Exit U3"];
        Assert.Equal(expected, LeavesHeard(earlierPairs: 0));
        // The same list is asked for with and without 400 earlier units, so an order taken from
        // the table's slots would show up as a difference.
        Assert.Equal(expected, LeavesHeard(earlierPairs: 400));
    }

    [Fact]
    public void Enters_and_queries_in_one_cell_go_in_the_order_the_volumes_were_made_whatever_their_layers()
    {
        var host = TestWorlds.Host();
        // One wide cell holds the zone and every unit, so only the volumes' order can decide; the
        // sensor makes the townsfolk pair unlike the horde, so they are listed apart.
        host.World.Physics.GridCellSize = 40f;
        host.World.Physics.SetLayerCollisionMask(Sensor, LayerMask.Of(Townsfolk));
        var zone = Zone(host.World, "Zone", new Vector3(20, 0, 20), 3f);
        // The layers are mixed on purpose: listing group by group would put U3 straight after U0,
        // both being Horde.
        int[] layers = [Horde, Townsfolk, 0, Horde, Townsfolk, 0, Townsfolk];
        for (int i = 0; i < layers.Length; i++)
            Unit(host.World, "U" + i, new Vector3(18 + i * 0.5f, 0, 20)).Layer = layers[i];

        host.Step();

        var inOrder = Enumerable.Range(0, layers.Length).Select(i => "U" + i).ToList();
        // The units stand at X from 18 to 21, inside the zone's 17 to 23, so all seven enter in
        // this one step.
        Assert.Equal(inOrder.Select(name => "Enter " + name), zone.Log());
        var found = new List<Collider>();
        host.World.Physics.OverlapSphere(new Vector3(20, 1, 20), 5f, found);
        // The zone is inside the sphere too but is not expected, since the query was not asked for
        // triggers.
        Assert.Equal(inOrder, found.Select(c => c.Name));
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Reports_of_a_step_go_out_by_the_first_volume_then_the_first_shared_cell_then_the_second_across_groups_of_layers(bool shared)
    {
        var host = TestWorlds.Host(seed: 9);
        var world = host.World;
        if (shared)
            PhysicsFixtures.ShareEveryStep(world);
        world.Physics.SetLayerCollisionMask(Sensor, LayerMask.Of(Townsfolk));
        var random = new GameRandom(9);
        var heard = new List<string>();
        // Wide sensors over several cells and a few townsfolk among a crowd of the horde, made in a
        // mixed order, so the group with few entries is often later in the list than its partner.
        for (int i = 0; i < 150; i++)
        {
            var position = new Vector3(random.Range(0, 14), 0, random.Range(0, 14));
            GameObject obj;
            switch (i % 6)
            {
                case 0:
                    obj = Zone(world, "S" + i, position, random.Range(1f, 3.5f));
                    obj.Layer = Sensor;
                    break;
                case 1:
                    obj = Unit(world, "T" + i, position);
                    obj.Layer = Townsfolk;
                    break;
                default:
                    obj = Unit(world, "H" + i, position);
                    obj.Layer = Horde;
                    break;
            }
            // All objects write to one list, which shows the order between objects that separate
            // logs would lose.
            obj.AddComponent<SharedLog>().Heard = heard;
            // Held still, so the volumes after the step are where the search saw them.
            if (obj.GetComponent<Rigidbody>() is { } body)
                body.IsKinematic = true;
        }

        host.Step();

        // The order worked out from the volumes alone, over every two of them.
        var colliders = world.Physics.Colliders;
        // A and B are places in the world's list of colliders; X and Z are the first grid cell the
        // two share. The sort below uses them in the order A, X, Z, B.
        var pairs = new List<(int A, int X, int Z, int B)>();
        for (int a = 0; a < colliders.Count; a++)
            for (int b = a + 1; b < colliders.Count; b++)
            {
                var (first, second) = (colliders[a], colliders[b]);
                // The second test drops volumes on one body and also two without any, as null
                // equals null.
                if (world.Physics.GetIgnoreLayerCollision(first.Layer, second.Layer) || first.AttachedRigidbody == second.AttachedRigidbody)
                    continue;
                // The first shared cell is the larger of the two lower edges: cells 0 to 2 and 1
                // to 3 first meet in 1. If that lies past the smaller upper edge, they share no
                // cell.
                int x = Math.Max(first.CellMinX, second.CellMinX), z = Math.Max(first.CellMinZ, second.CellMinZ);
                if (x > Math.Min(first.CellMaxX, second.CellMaxX) || z > Math.Min(first.CellMaxZ, second.CellMaxZ))
                    continue;
                if (!first.Shape.Bounds.Expanded(PhysicsWorld.ContactOffset).Intersects(second.Shape.Bounds))
                    continue;
                float depth = Contacts.Depth(first.Shape, second.Shape, out _);
                // Depth is negative across a gap. Solids already count as touching when the gap is
                // smaller than ContactOffset, while a trigger needs a real overlap.
                if (first.IsTrigger || second.IsTrigger ? depth > 0f : depth > -PhysicsWorld.ContactOffset)
                    pairs.Add((a, x, z, b));
            }
        var expected = new List<string>();
        foreach (var (a, _, _, b) in pairs.OrderBy(p => p.A).ThenBy(p => p.X).ThenBy(p => p.Z).ThenBy(p => p.B))
        {
            // Pairs are sorted by place in the list, but within a pair the volume with the lower
            // id hears first.
            var (first, second) = colliders[a].Id < colliders[b].Id ? (colliders[a], colliders[b]) : (colliders[b], colliders[a]);
            string kind = first.IsTrigger || second.IsTrigger ? "Enter" : "Hit";
            expected.Add($"{first.Name} {kind} {second.Name}");
            expected.Add($"{second.Name} {kind} {first.Name}");
        }
        Assert.True(pairs.Count > 100, "the crowd is dense enough to mean something");
        // Makes sure some townsfolk come before their sensor in the list, the case where the order
        // across groups could go wrong.
        Assert.Contains(pairs, p => colliders[p.A].Layer == Townsfolk && colliders[p.B].Layer == Sensor);
        Assert.Equal(expected, heard);
    }

    /// <summary>Writes every report its object hears into one list shared by many objects, so the order across objects shows.</summary>
    private sealed class SharedLog : Behaviour
    {
        public List<string> Heard { get; set; } = [];

        public override void OnTriggerEnter(Collider other) => Heard.Add($"{Name} Enter {other.Name}");

        public override void OnCollisionEnter(Collision collision) => Heard.Add($"{Name} Hit {collision.GameObject.Name}");
    }

    /// <summary>The volumes its object's trigger volume overlaps now, kept from the reports.</summary>
    private sealed class OverlapSet : Behaviour
    {
        public HashSet<Collider> Triggers { get; } = [];

        /// <summary>
        /// Add gives false for a volume already held, so a second Enter without an Exit between
        /// fails here; Remove does the same for an Exit with no Enter.
        /// </summary>
        public override void OnTriggerEnter(Collider other) => Assert.True(Triggers.Add(other));

        public override void OnTriggerExit(Collider other) => Assert.True(Triggers.Remove(other));
    }
}
