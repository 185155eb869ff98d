/*
 * Runs a long random series of changes and queries against a physics world and a plain model of
 * what it should see. The model is a dictionary from collider to the shape it had when last read,
 * with two flags that say which kinds are due to be read again. Changes touch only the world; just
 * before a query, or after a step, TakePicture brings the model up to date by the same rules the
 * physics should follow. Rays and spheres are then worked out over the dictionary and compared
 * with the real answers. One seeded generator drives everything, so a failing operation number can
 * be reached again.
 */
using System.Numerics;
using Shamble.Platform.Core;
using Shamble.Platform.Maths;
using Shamble.Platform.Physics;

namespace Shamble.Platform.Tests.Physics;

/// <summary>
/// Queries see each volume as the physics last read it: at the step, or at the first query after a
/// volume was switched on or off (a trigger, which rays pass through, at the first query after that
/// which takes triggers). Checked against a picture of every volume taken at those moments,
/// through seeded runs of moves, turns, resizes, switches, volumes made and removed, on objects and
/// on their children.
/// </summary>
public sealed class QueryPictureTests
{
    private const int Layers = 3;

    [Theory]
    [InlineData(1, false)]
    [InlineData(2, false)]
    [InlineData(3, false)]
    // The readings shared with a crew of threads.
    [InlineData(1, true)]
    [InlineData(2, true)]
    public void Queries_see_the_volumes_as_at_the_last_reading_whatever_moved_them(ulong seed, bool shared)
    {
        var host = TestWorlds.Host(seed);
        if (shared)
            PhysicsFixtures.ShareEveryStep(host.World);
        var world = host.World;
        var physics = world.Physics;
        var random = new GameRandom(seed);
        var roots = new List<GameObject>();
        var volumes = new List<Collider>();

        // Destroyed volumes stay in the list, so later operations must check IsDestroyed before
        // touching one. IsTrigger is set only here, so a volume keeps its kind for the whole run.
        Collider AddVolume(GameObject obj)
        {
            Collider c = random.Inclusive(0, 2) switch
            {
                0 => obj.AddComponent<SphereCollider>(),
                1 => obj.AddComponent<CapsuleCollider>(),
                _ => obj.AddComponent<BoxCollider>(),
            };
            Resize(c);
            c.IsTrigger = random.Inclusive(0, 4) == 0;
            volumes.Add(c);
            return c;
        }

        void Resize(Collider c)
        {
            switch (c)
            {
                case SphereCollider sphere:
                    sphere.Radius = random.Range(0.3f, 2f);
                    break;
                case CapsuleCollider capsule:
                    capsule.Radius = random.Range(0.3f, 1f);
                    capsule.Height = random.Range(1f, 4f);
                    break;
                case BoxCollider box:
                    box.Size = new Vector3(random.Range(0.3f, 3f), random.Range(0.3f, 3f), random.Range(0.3f, 3f));
                    break;
            }
            c.Center = new Vector3(random.Range(-0.5f, 0.5f), random.Range(0f, 1f), random.Range(-0.5f, 0.5f));
        }

        Vector3 AnyPlace() => new(random.Range(-20, 20), random.Range(-0.5f, 0.5f), random.Range(-20, 20));

        // This makes 60 volumes on roots, 20 second ones and 30 on children, 110 in all. A child
        // is on the next layer after its root's, so a mask can take one without the other.
        for (int i = 0; i < 60; i++)
        {
            var root = new GameObject(world, "R" + i) { Layer = i % Layers };
            root.Transform.Position = AnyPlace();
            AddVolume(root);
            // Some objects carry a second volume, some a child with its own.
            if (i % 3 == 0)
                AddVolume(root);
            if (i % 2 == 0)
            {
                var child = new GameObject(world, "C" + i, root.Transform) { Layer = (i + 1) % Layers };
                child.Transform.LocalPosition = new Vector3(random.Range(-2, 2), 0, random.Range(-2, 2));
                AddVolume(child);
            }
            roots.Add(root);
        }

        // The picture the queries must see: solids and triggers are pictured anew at different moments.
        var picture = new Dictionary<Collider, WorldShape>();
        // switched means a volume started or stopped counting since the last picture. triggersWait
        // means a ray has had the solids read since then, but the triggers are still due.
        bool switched = false, triggersWait = false;
        void TakePicture(bool solids, bool triggers)
        {
            // The old picture is kept so that a kind not being read now holds its earlier shapes.
            // A volume not pictured before has none and is computed at once; one that has left the
            // world's list drops out.
            var before = new Dictionary<Collider, WorldShape>(picture);
            picture.Clear();
            foreach (var c in physics.Colliders)
                picture[c] = (c.IsTrigger ? triggers : solids) || !before.TryGetValue(c, out var kept) ? c.ComputeShape() : kept;
            switched = false;
            triggersWait = !triggers;
        }

        host.Step();
        TakePicture(solids: true, triggers: true);
        var found = new List<Collider>();
        int hits = 0;
        for (int op = 0; op < 3000; op++)
        {
            // Only a volume that starts or stops counting has every volume read again.
            int counting = volumes.Count(c => c.IsRegistered);
            var root = roots[random.Inclusive(0, roots.Count - 1)];
            var volume = volumes[random.Inclusive(0, volumes.Count - 1)];
            // A case whose guard fails does nothing. Moves, turns and resizes leave the picture
            // alone on purpose: it must go stale just as the physics' own reading does.
            switch (random.Inclusive(0, 11))
            {
                case 0:
                    root.Transform.Position = AnyPlace();
                    break;
                case 1:
                    root.Transform.Rotation = GameMath.Euler(0, random.Range(0, 360), 0);
                    break;
                case 2 when root.Transform.ChildCount > 0:
                    root.Transform.GetChild(0).LocalPosition = new Vector3(random.Range(-3, 3), 0, random.Range(-3, 3));
                    break;
                case 3 when !volume.IsDestroyed:
                    Resize(volume);
                    break;
                case 4 when !volume.IsDestroyed:
                    volume.Enabled = !volume.Enabled;
                    break;
                case 5:
                    root.SetActive(!root.ActiveSelf);
                    break;
                case 6 when random.Inclusive(0, 3) == 0:
                    if (!volume.IsDestroyed)
                        world.Destroy(volume);
                    else
                        AddVolume(root);
                    break;
                case 7 or 8:
                {
                    var origin = AnyPlace();
                    var direction = GameMath.Normalize(new Vector3(random.Range(-1, 1), random.Range(-0.05f, 0.05f), random.Range(-1, 1)));
                    if (direction == Vector3.Zero)
                        break;
                    // A ray reads anew only after a switch, and only the solids. If triggers alone
                    // are waiting it leaves them so, and the next sphere query sees to them.
                    if (switched)
                        TakePicture(solids: true, triggers: false);
                    var unit = direction / direction.Length(); // as the ray itself does
                    int mask = random.Inclusive(0, 3) == 0 ? LayerMask.All : 1 << random.Inclusive(0, Layers - 1);
                    float best = float.PositiveInfinity;
                    foreach (var (c, shape) in picture)
                        if (!c.IsTrigger && LayerMask.Contains(mask, c.GameObject.Layer)
                            && Contacts.Ray(shape, origin, unit, out float d, out _))
                            best = MathF.Min(best, d);
                    bool any = physics.Raycast(origin, direction, out var hit, float.PositiveInfinity, mask);
                    // best stays infinite when the model finds nothing, so a finite value must go
                    // with a hit and an infinite one with a miss.
                    Assert.True(float.IsFinite(best) == any, $"operation {op}");
                    if (any)
                    {
                        hits++;
                        Assert.Equal(best, hit.Distance);
                        // Two volumes may be met at the same distance, so the collider itself is
                        // not compared: the one reported need only lie at the best distance in the
                        // picture.
                        Assert.True(Contacts.Ray(picture[hit.Collider], origin, unit, out float own, out _) && own == best, $"operation {op}");
                    }
                    break;
                }
                case 9 or 10:
                {
                    // After a ray has read the solids, switched is false and triggersWait true:
                    // the triggers are computed now and the solids keep the shapes the ray saw.
                    if (switched || triggersWait)
                        TakePicture(solids: switched, triggers: true);
                    var ball = WorldShape.Segment(AnyPlace(), default, 0f);
                    float radius = random.Range(1f, 8f);
                    // The first segment only holds the random place as A. Using A for both ends
                    // gives a segment of no length, which with a radius is a ball.
                    ball = WorldShape.Segment(ball.A, ball.A, radius);
                    // This query is lazy and runs only at the comparison below, so the picture
                    // must not change before then. A depth of exactly zero counts as found.
                    var expected = picture.Where(p => LayerMask.Contains(LayerMask.All, p.Key.GameObject.Layer)
                        && p.Value.Bounds.Intersects(ball.Bounds) && Contacts.Depth(p.Value, ball, out _) >= 0f).Select(p => p.Key);
                    physics.OverlapSphere(ball.A, radius, found, LayerMask.All, includeTriggers: true);
                    Assert.True(expected.ToHashSet().SetEquals(found), $"operation {op}");
                    break;
                }
                case 11 when random.Inclusive(0, 5) == 0:
                    host.Step();
                    TakePicture(solids: true, triggers: true);
                    // Skips the check at the end of the loop, as the step has read everything and
                    // TakePicture has cleared both flags.
                    continue;
            }
            // The flag is only ever raised here and stays up through further changes until a
            // picture is taken.
            switched |= volumes.Count(c => c.IsRegistered) != counting;
        }
        Assert.True(hits > 50, $"enough rays meet something to mean something: {hits}");
    }
}
