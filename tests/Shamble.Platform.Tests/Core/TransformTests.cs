/*
 * Checks how a transform's world placement follows from its local values and its parents', along
 * with sibling order, Euler conversion and lookups by name, type and tag. The tests build small
 * trees in a world of their own and compare positions through Near, which allows for rounding. The
 * seeded random test is stricter: it compares cached placement with Afresh for exact equality,
 * while moves, reads and reparenting are mixed. No world is stepped here, so a change must show as
 * soon as it is made.
 */
using System.Numerics;
using Shamble.Platform.Core;
using Shamble.Platform.Maths;

namespace Shamble.Platform.Tests.Core;

public sealed class TransformTests
{
    /// <summary>
    /// Passes when the points lie less than a ten-thousandth apart; a NaN in either one fails, as a
    /// comparison with NaN is false.
    /// </summary>
    private static void Near(Vector3 expected, Vector3 actual) =>
        Assert.True(Vector3.Distance(expected, actual) < 1e-4f, $"expected {expected}, got {actual}");

    [Fact]
    public void A_leaf_has_no_children_until_one_joins_and_again_after_it_leaves()
    {
        var world = TestWorlds.Host().World;
        var leaf = new GameObject(world, "Leaf");
        Assert.Equal(0, leaf.Transform.ChildCount);
        Assert.Empty(leaf.Transform.Children);
        Assert.Null(leaf.Transform.Find("Child"));
        leaf.Transform.Position = new Vector3(1f, 0f, 0f); // moving a leaf reaches no children
        var child = new GameObject(world, "Child", leaf.Transform);
        Assert.Same(child.Transform, leaf.Transform.Find("Child"));
        Near(new Vector3(1f, 0f, 0f), child.Transform.Position);
        child.Transform.SetParent(null);
        Assert.Equal(0, leaf.Transform.ChildCount);
        Assert.Null(leaf.Transform.Find("Child"));
    }

    [Fact]
    public void Children_follow_their_parent_in_world_space()
    {
        var world = new World();
        var parent = new GameObject(world, "Parent");
        var child = new GameObject(world, "Child", parent.Transform);
        child.Transform.LocalPosition = new Vector3(0, 0, 2);
        parent.Transform.Position = new Vector3(10, 0, 0);
        parent.Transform.Rotation = GameMath.Yaw(90);
        // A yaw of 90 degrees turns +Z to +X, so the child's offset (0, 0, 2) becomes (2, 0, 0)
        // and lands at (12, 0, 0); its own right, +X, turns to -Z.
        Near(new Vector3(12, 0, 0), child.Transform.Position);
        Near(Vector3.UnitX, child.Transform.Forward);
        Near(-Vector3.UnitZ, child.Transform.Right);
    }

    [Fact]
    public void Reparenting_keeps_the_world_placement_by_default()
    {
        var world = new World();
        var a = new GameObject(world, "A");
        a.Transform.Position = new Vector3(5, 0, 5);
        a.Transform.Rotation = GameMath.Yaw(45);
        var b = new GameObject(world, "B");
        b.Transform.Position = new Vector3(1, 2, 3);
        b.Transform.SetParent(a.Transform);
        Near(new Vector3(1, 2, 3), b.Transform.Position);
        // Translate moves along world axes here: although A is turned by 45 degrees, B shifts from
        // x 1 to x 2 and keeps its z of 3.
        a.Transform.Translate(new Vector3(1, 0, 0));
        Near(new Vector3(2, 2, 3), b.Transform.Position);
    }

    /// <summary>World placement worked out afresh from the local values up the chain, as a cached one must be.</summary>
    private static (Vector3 Position, Quaternion Rotation, Vector3 Scale) Afresh(Transform t)
    {
        if (t.Parent == null)
            return (t.LocalPosition, t.LocalRotation, t.LocalScale);
        var (position, rotation, scale) = Afresh(t.Parent);
        // The parent's scale stretches the offset before its rotation turns it. The test compares
        // for exact equality, so the order of these operations matters down to the last bit of
        // rounding.
        return (position + Vector3.Transform(t.LocalPosition * scale, rotation), Quaternion.Normalize(rotation * t.LocalRotation), scale * t.LocalScale);
    }

    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    public void Cached_world_placement_matches_one_worked_out_afresh_through_any_moves_reads_and_reparenting(int seed)
    {
        var world = TestWorlds.Host().World;
        var random = new Random(seed);
        // A unit-like tree: a root with a model of parts and a few side children, and a second root.
        var nodes = new List<Transform>();
        var root = new GameObject(world, "Root").Transform;
        var other = new GameObject(world, "Other").Transform;
        nodes.Add(root);
        nodes.Add(other);
        // Each part hangs under a node already in the list, so the starting tree cannot hold a
        // loop.
        for (int i = 0; i < 10; i++)
            nodes.Add(new GameObject(world, "Part" + i, nodes[random.Next(nodes.Count)]).Transform);
        var seen = new Dictionary<Transform, (int Version, Vector3 Position)>();
        Vector3 Any() => new(random.NextSingle() * 4f - 2f, random.NextSingle() * 4f - 2f, random.NextSingle() * 4f - 2f);

        for (int step = 0; step < 3000; step++)
        {
            var t = nodes[random.Next(nodes.Count)];
            // Values 0 to 4 may change something, while 5 and 6 both fall to the default, so about
            // two steps in seven check a node and changes pile up between checks.
            switch (random.Next(7))
            {
                case 0: t.LocalPosition = Any(); break;
                case 1: t.Position = Any(); break;
                case 2: t.LocalRotation = Quaternion.CreateFromYawPitchRoll(Any().X, Any().Y, Any().Z); break;
                case 3: t.LocalScale = new Vector3(1f + random.NextSingle(), 1f, 1f + random.NextSingle()); break;
                case 4:
                    var parent = nodes[random.Next(nodes.Count)];
                    // A node put under itself or its own descendant would close a loop, and Afresh
                    // would never reach a root.
                    if (parent != t && !parent.IsChildOf(t))
                        t.SetParent(parent, worldPositionStays: random.Next(2) == 0);
                    break;
                default:
                    var expected = Afresh(t);
                    Assert.Equal(expected.Position, t.Position);
                    Assert.Equal(expected.Rotation, t.Rotation);
                    Assert.Equal(expected.Scale, t.LossyScale);
                    // A reader that keeps what it read while the version stays may trust it.
                    if (seen.TryGetValue(t, out var last) && last.Version == t.Version)
                        Assert.Equal(last.Position, t.Position);
                    // Kept until this node is next checked, so if an ancestor's move shifts it in
                    // between, the version must have changed too.
                    seen[t] = (t.Version, t.Position);
                    break;
            }
        }
    }

    [Fact]
    public void Look_at_points_forward_at_the_target()
    {
        var world = new World();
        var t = new GameObject(world).Transform;
        t.Position = new Vector3(1, 0, 1);
        t.LookAt(new Vector3(4, 0, 5));
        // The offset to the target is (3, 0, 4) with length 5, which gives (0.6, 0, 0.8).
        Near(new Vector3(0.6f, 0, 0.8f), t.Forward);
    }

    [Fact]
    public void Sibling_order_can_be_changed()
    {
        var world = new World();
        var parent = new GameObject(world).Transform;
        var a = new GameObject(world, "A", parent);
        var b = new GameObject(world, "B", parent);
        b.Transform.SetAsFirstSibling();
        Assert.Equal("B", parent.GetChild(0).GameObject.Name);
        // B took index 0, which pushes A from 0 to 1; Find goes by name and still reaches it.
        Assert.Equal(1, a.Transform.GetSiblingIndex());
        Assert.Same(a.Transform, parent.Find("A"));
    }

    [Fact]
    public void Euler_angles_round_trip()
    {
        var q = GameMath.Euler(30, 120, 10);
        var e = GameMath.ToEuler(q);
        // Different triples can name the same rotation, so this compares the rotations and the
        // next line the numbers themselves.
        Assert.True(GameMath.Angle(q, GameMath.Euler(e)) < 0.01f);
        Near(new Vector3(30, 120, 10), e);
    }

    [Fact]
    public void Components_are_found_by_type_on_descendants_and_tags_are_indexed()
    {
        var world = new World();
        var root = new GameObject(world, "Root");
        var child = new GameObject(world, "Child", root.Transform) { Tag = "Player" };
        var marker = child.AddComponent<Marker>();
        Assert.Same(marker, root.GetComponentInChildren<Marker>());
        Assert.Same(child, world.FindWithTag("Player"));
        Assert.Same(marker, world.FindObjectOfType<Marker>());
        child.SetActive(false);
        Assert.Null(world.FindWithTag("Player"));
        Assert.Null(root.GetComponentInChildren<Marker>());
        Assert.Same(marker, root.GetComponentInChildren<Marker>(includeInactive: true));
    }

    private sealed class Marker : Behaviour;
}
