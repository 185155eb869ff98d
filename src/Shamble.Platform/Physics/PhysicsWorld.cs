using System.Numerics;
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using Shamble.Platform.Core;

namespace Shamble.Platform.Physics;

/// <summary>
/// Volumes, bodies, casts and the trigger and collision reports. Each physics step: loose bodies
/// move; every volume is read from its transform into a uniform grid; overlapping pairs are found
/// through the grid; loose bodies are pushed out of what they ran into (a fast mover is first
/// stopped at the first static solid on its way); then the reports go out —
/// trigger enter and leave and collision enter, to the behaviours on both volumes' objects, once
/// per change of overlap. Only volumes whose layers pair in the layer collision matrix
/// (<see cref="IgnoreLayerCollision"/>) are paired at all, and solids touching are only recorded
/// where a behaviour on either side hears collisions. The reports of a step go out in an order
/// set by the volumes, never by the pair table's layout: enters and collisions in the order the
/// pairs are found, then the leaves by the two volumes' ids, newest first. A volume switched off,
/// moved away, deactivated or destroyed leaves at the next step (the side that is still there
/// hears it). Casts and overlap queries see the volumes as the last step or the frame's first
/// query found them, read again after a volume is switched on or off (<see cref="SyncTransforms"/>
/// reads them all at once); triggers, which a ray passes through, as the first query that takes
/// them found them. The grid follows in place, without a rebuild. In a large step the walks
/// over every volume and the pair search are shared with a crew of threads (<see cref="WorkerCrew"/>);
/// everything they find is dealt with in the same order as on one thread, so every result is too.
/// </summary>
public sealed class PhysicsWorld : ISplitWork, SpatialGrid.IVolumeReader
{
    /// <summary>Solids closer than this still touch, so a unit pressed against a wall stays in one contact.</summary>
    public const float ContactOffset = 0.01f;

    /// <summary>The push-out asks for the volumes of the contact three times this many places ahead (<see cref="Collider.Prefetch"/>), for their bodies twice as many, and for the bodies' transforms this many.</summary>
    private const int ContactLookahead = 6;

    private readonly List<Collider> _colliders = [];
    private readonly List<Rigidbody> _bodies = [];
    private readonly List<Rigidbody> _kinematicBodies = [];
    private readonly List<Rigidbody> _awake = [];
    private bool _awakeUnordered;
    private long _lastBodySerial;
    private readonly SpatialGrid _grid = new();
    private readonly PairTable _pairs = new();
    private readonly List<Leave> _leaves = [];
    private readonly List<PairTable.Removed> _parted = [];
    private readonly List<Report> _reports = [];
    private readonly List<Contact> _contacts = [];
    private readonly List<Contact> _hardContacts = [];
    private readonly List<FastMover> _fastMovers = [];
    private readonly List<Collider> _scratch = [];
    // What the pair search and the narrow test read of each volume, by its place in the list.
    private SearchedVolume[] _searched = new SearchedVolume[64];
    private WorldShape[] _shapes = new WorldShape[64];
    private readonly PairSearch _search = new();
    // What the step's first walk over the volumes found in each of its runs.
    private WalkNotes[] _walkNotes = new WalkNotes[1];
    // A query's reading of the volumes that changed, cut into runs: how many runs, over how many volumes.
    private int _walkParts, _walkVolumes;
    private readonly int[] _layerPairs = new int[32];
    private int _nextColliderId;
    private int _stepStamp;
    private int _queryStamp;
    private bool _cellsResized = true;
    private bool _shapesStale = true;
    private long _shapesFrame = -1;

    // The volumes whose transform or size may have changed since they were last read, a bit each
    // by their place in the list of volumes, so a query reads again only those.
    private ulong[] _changed = new ulong[64];
    // Which volumes in the list are triggers, and whether they wait unread since a volume was
    // switched on or off (the queries since could not see them).
    private ulong[] _triggers = new ulong[64];
    private bool _triggersBehind;
    private int[] _reading = new int[64];
    private Relisting[] _relisting = new Relisting[64];

    // How many volumes ahead a query's reading asks for a volume, and for its transform (read
    // through the volume, so asked for once the volume has come).
    private const int VolumeLookahead = 16, TransformLookahead = 8, PairLookahead = 8;

    public PhysicsWorld(World world)
    {
        World = world;
        Array.Fill(_layerPairs, LayerMask.All);
    }

    public World World { get; }

    /// <summary>The step's pair search, whose work may be shared with a crew of threads.</summary>
    internal PairSearch PairSearch => _search;

    /// <summary>How many steps have ended: a volume takes where the last one left it when it is next looked at (<see cref="Collider.TakeSettled"/>).</summary>
    internal int StepsEnded { get; private set; }

    /// <summary>The crew that the step's walks over every volume are shared with.</summary>
    internal WorkerCrew Crew { get; set; } = WorkerCrew.Shared;

    /// <summary>
    /// A step over at least this many volumes is shared with the crew: its walks over the volumes,
    /// the grid's rebuild and the pair search. A smaller one runs on the caller alone, which then
    /// holds the volumes in its own caches for the rest of the frame; only a horde too large for
    /// them gains from the other cores (measured: a city of 2,400 or 4,100 volumes steps faster
    /// alone, one of 5,400 faster shared).
    /// </summary>
    internal int ShareFrom { get; set; } = 5000;

    /// <summary>How many volumes one run of a shared walk takes.</summary>
    internal int VolumesPerPart { get; set; } = 256;

    public Vector3 Gravity { get; set; } = new(0f, -9.81f, 0f);

    /// <summary>Height that loose bodies under gravity come to rest on; negative infinity for none.</summary>
    public float FloorHeight { get; set; }

    /// <summary>Share of the overlap between two loose bodies undone per step: units part softly.</summary>
    public float SoftSeparation { get; set; } = 0.3f;

    /// <summary>A move longer than this in one step is a jump to a new place, not a walk, and is not stopped by walls on the way.</summary>
    public float TeleportDistance { get; set; } = 3f;

    /// <summary>Side of a grid cell in metres; about the size of a unit's largest volume works best.</summary>
    public float GridCellSize
    {
        get => _grid.CellSize;
        set
        {
            _grid.CellSize = value;
            _cellsResized = true;
        }
    }

    // ---- The layer collision matrix ----

    /// <summary>
    /// Whether volumes on layers <paramref name="a"/> and <paramref name="b"/> pair at all (touch,
    /// report, push each other); every layer pairs with every layer until told otherwise. Casts and
    /// overlap queries choose their layers with a mask and ignore the matrix.
    /// </summary>
    public void IgnoreLayerCollision(int a, int b, bool ignore = true)
    {
        int bitA = LayerMask.Of(a), bitB = LayerMask.Of(b); // also checks the layer numbers
        if (ignore)
        {
            _layerPairs[a] &= ~bitB;
            _layerPairs[b] &= ~bitA;
        }
        else
        {
            _layerPairs[a] |= bitB;
            _layerPairs[b] |= bitA;
        }
    }

    public bool GetIgnoreLayerCollision(int a, int b) => (GetLayerCollisionMask(a) & LayerMask.Of(b)) == 0;

    /// <summary>Makes layer <paramref name="layer"/> pair with exactly the layers of <paramref name="mask"/> (both ways).</summary>
    public void SetLayerCollisionMask(int layer, int mask)
    {
        for (int other = 0; other < 32; other++)
            IgnoreLayerCollision(layer, other, !LayerMask.Contains(mask, other));
    }

    /// <summary>The layers that volumes on <paramref name="layer"/> pair with.</summary>
    public int GetLayerCollisionMask(int layer)
    {
        LayerMask.Of(layer); // checks the layer number
        return _layerPairs[layer];
    }

    /// <summary>The volumes that count now (enabled, on active objects).</summary>
    public IReadOnlyList<Collider> Colliders => _colliders;

    // ---- Queries ----

    /// <summary>
    /// The first solid volume (triggers are ignored) on a layer of <paramref name="layerMask"/> that a
    /// ray meets within <paramref name="maxDistance"/>. A ray that starts inside a solid meets it at
    /// once: distance 0, the point is the origin, the normal faces back along the ray.
    /// </summary>
    public bool Raycast(Vector3 origin, Vector3 direction, out RaycastHit hit, float maxDistance = float.PositiveInfinity, int layerMask = LayerMask.All)
    {
        hit = default;
        float length = direction.Length();
        if (!(length > 1e-12f) || !float.IsFinite(length) || !(maxDistance >= 0f) || !IsFinite(origin))
            return false;
        var dir = direction / length;
        EnsureShapes(triggers: false);
        int stamp = ++_queryStamp;
        var cast = new RayCast(origin, dir, maxDistance, layerMask, stamp);

        foreach (var c in _grid.Large)
            cast.Visit(c);
        if (!_grid.IsEmpty)
            WalkGrid(ref cast);

        if (cast.Best == null)
            return false;
        hit = new RaycastHit
        {
            Collider = cast.Best,
            Distance = cast.BestDistance,
            Point = origin + dir * cast.BestDistance,
            Normal = cast.BestNormal,
        };
        return true;
    }

    public bool Raycast(Ray ray, out RaycastHit hit, float maxDistance = float.PositiveInfinity, int layerMask = LayerMask.All) =>
        Raycast(ray.Origin, ray.Direction, out hit, maxDistance, layerMask);

    /// <summary>The first solid volume on the line from <paramref name="from"/> to <paramref name="to"/>.</summary>
    public bool Linecast(Vector3 from, Vector3 to, out RaycastHit hit, int layerMask = LayerMask.All)
    {
        float distance = Vector3.Distance(from, to);
        if (distance < 1e-9f)
        {
            // A line of no length: only a solid around the point stops it.
            return Raycast(from, Vector3.UnitY, out hit, 0f, layerMask);
        }
        return Raycast(from, to - from, out hit, distance, layerMask);
    }

    /// <summary>
    /// Replaces the contents of <paramref name="results"/> with the volumes on a layer of
    /// <paramref name="layerMask"/> that touch the ball, and returns their number.
    /// </summary>
    public int OverlapSphere(Vector3 center, float radius, List<Collider> results, int layerMask = LayerMask.All, bool includeTriggers = false)
    {
        results.Clear();
        if (!(radius >= 0f) || !IsFinite(center))
            return 0;
        EnsureShapes(includeTriggers);
        int stamp = ++_queryStamp;
        var overlap = new BallOverlap(WorldShape.Segment(center, center, radius), results, layerMask, includeTriggers, stamp);
        foreach (var c in _grid.Large)
            overlap.Visit(c);
        if (!_grid.IsEmpty)
        {
            int minX = Math.Max(_grid.CellOf(center.X - radius), _grid.MinCellX);
            int maxX = Math.Min(_grid.CellOf(center.X + radius), _grid.MaxCellX);
            int minZ = Math.Max(_grid.CellOf(center.Z - radius), _grid.MinCellZ);
            int maxZ = Math.Min(_grid.CellOf(center.Z + radius), _grid.MaxCellZ);
            for (int x = minX; x <= maxX; x++)
                for (int z = minZ; z <= maxZ; z++)
                    _grid.Visit(x, z, ref overlap);
        }
        return results.Count;
    }

    /// <summary>Reads again the volumes that moved or changed size and lists them all anew, for queries right after game code moved things.</summary>
    public void SyncTransforms() => SyncTransforms(reader: null);

    private void SyncTransforms(SpatialGrid.IVolumeReader? reader)
    {
        int parts = WalkParts(_colliders.Count);
        _grid.Build(_colliders, _layerPairs, parts, SharesWalk(parts) ? Crew : null, reader);
        Array.Clear(_changed, 0, (_colliders.Count + 63) >> 6);
        _triggersBehind = false;
        _cellsResized = false;
        _shapesStale = false;
        _shapesFrame = World.Clock.FrameCount;
    }

    private struct BallOverlap(WorldShape ball, List<Collider> results, int layerMask, bool includeTriggers, int stamp) : ICellVisitor
    {
        public void Visit(Collider c)
        {
            if (c.QueryStamp == stamp)
                return;
            c.QueryStamp = stamp;
            if ((c.IsTrigger && !includeTriggers) || !LayerMask.Contains(layerMask, c.GameObject.Layer))
                return;
            if (!c.Shape.Bounds.Intersects(ball.Bounds))
                return;
            if (Contacts.Depth(c.Shape, ball, out _) >= 0f)
                results.Add(c);
        }
    }

    private void WalkGrid(ref RayCast cast)
    {
        // Clip the ray to the rectangle of cells that hold volumes, then step cell by cell.
        float cell = _grid.CellSize;
        float t0 = 0f, t1 = cast.BestDistance;
        if (!Clip(cast.Origin.X, cast.Direction.X, _grid.MinCellX * cell, (_grid.MaxCellX + 1) * cell, ref t0, ref t1)
            || !Clip(cast.Origin.Z, cast.Direction.Z, _grid.MinCellZ * cell, (_grid.MaxCellZ + 1) * cell, ref t0, ref t1))
            return;
        var start = cast.Origin + cast.Direction * t0;
        int x = Math.Clamp(_grid.CellOf(start.X), _grid.MinCellX, _grid.MaxCellX);
        int z = Math.Clamp(_grid.CellOf(start.Z), _grid.MinCellZ, _grid.MaxCellZ);
        int stepX = Math.Sign(cast.Direction.X), stepZ = Math.Sign(cast.Direction.Z);
        float nextX = NextBoundary(cast.Origin.X, cast.Direction.X, x, cell);
        float nextZ = NextBoundary(cast.Origin.Z, cast.Direction.Z, z, cell);
        float deltaX = stepX == 0 ? float.PositiveInfinity : cell / MathF.Abs(cast.Direction.X);
        float deltaZ = stepZ == 0 ? float.PositiveInfinity : cell / MathF.Abs(cast.Direction.Z);
        while (true)
        {
            _grid.Visit(x, z, ref cast);
            float leave = MathF.Min(nextX, nextZ);
            if (cast.Best != null && cast.BestDistance <= leave)
                return;
            if (leave > MathF.Min(t1, cast.BestDistance))
                return;
            if (nextX < nextZ)
            {
                x += stepX;
                nextX += deltaX;
            }
            else
            {
                z += stepZ;
                nextZ += deltaZ;
            }
            if (x < _grid.MinCellX || x > _grid.MaxCellX || z < _grid.MinCellZ || z > _grid.MaxCellZ)
                return;
        }
    }

    private static bool Clip(float origin, float direction, float min, float max, ref float t0, ref float t1)
    {
        if (MathF.Abs(direction) < 1e-12f)
            return origin >= min && origin <= max;
        float a = (min - origin) / direction;
        float b = (max - origin) / direction;
        if (a > b)
            (a, b) = (b, a);
        t0 = MathF.Max(t0, a);
        t1 = MathF.Min(t1, b);
        return t0 <= t1;
    }

    private static float NextBoundary(float origin, float direction, int cell, float size)
    {
        if (direction > 0f)
            return ((cell + 1) * size - origin) / direction;
        if (direction < 0f)
            return (cell * size - origin) / direction;
        return float.PositiveInfinity;
    }

    private struct RayCast(Vector3 origin, Vector3 direction, float maxDistance, int layerMask, int stamp) : ICellVisitor
    {
        public readonly Vector3 Origin = origin;
        public readonly Vector3 Direction = direction;
        public Collider? Best;
        public float BestDistance = maxDistance;
        public Vector3 BestNormal;

        public void Visit(Collider c)
        {
            if (c.QueryStamp == stamp)
                return;
            c.QueryStamp = stamp;
            if (c.IsTrigger || !LayerMask.Contains(layerMask, c.GameObject.Layer))
                return;
            if (!Contacts.Ray(c.Shape, Origin, Direction, out float distance, out var normal))
                return;
            if (distance > BestDistance || (Best != null && distance == BestDistance))
                return;
            Best = c;
            BestDistance = distance;
            BestNormal = normal;
        }
    }

    /// <summary>
    /// The first query of a frame, and the first after a volume was switched on or off (or turned
    /// trigger or solid), reads the volumes again: only those that moved or changed size are read
    /// (their objects tell, see <see cref="Collider.OnTransformMoved"/>), and only those that moved
    /// into other cells are listed again, in place. A query that cannot see triggers (a ray never
    /// does) leaves the triggers unread: they are read at the first query that can see them, or
    /// else at the next step.
    /// </summary>
    private void EnsureShapes(bool triggers)
    {
        if (_cellsResized || !_grid.IsBuilt)
        {
            SyncTransforms();
            return;
        }
        long frame = World.Clock.FrameCount;
        bool fresh = !_shapesStale && _shapesFrame == frame;
        if (fresh && !(triggers && _triggersBehind))
            return;
        // Only the volumes noted as changed can have moved (each has, since it was last read): the
        // others are skipped unread. They are read in list order; a horde's volumes lie all over
        // memory, so each volume, then its transform, is asked for a few places ahead.
        int count = 0;
        for (int word = 0, words = (_colliders.Count + 63) >> 6; word < words; word++)
        {
            ulong changed = _changed[word];
            if (changed == 0)
                continue;
            ulong read = fresh ? changed & _triggers[word] : triggers ? changed : changed & ~_triggers[word];
            _changed[word] = changed & ~read;
            if (_reading.Length < count + 64)
                Array.Resize(ref _reading, _reading.Length * 2);
            for (ulong bits = read; bits != 0; bits &= bits - 1)
                _reading[count++] = (word << 6) + BitOperations.TrailingZeroCount(bits);
        }
        // Triggers are read at the first query after a switch that can see them.
        _triggersBehind = !triggers;
        // Read in runs the crew shares when there are many; then those that moved into other
        // cells are listed again here, in the order they were read.
        if (_relisting.Length < count)
            _relisting = new Relisting[_reading.Length];
        ReadChangedInRuns(count);
        var colliders = CollectionsMarshal.AsSpan(_colliders);
        for (int k = 0; k < count; k++)
            if (_relisting[k] != Relisting.None)
                _grid.ListAgain(colliders[_reading[k]], wasLarge: _relisting[k] == Relisting.WasLarge);
        _shapesStale = false;
        _shapesFrame = frame;
    }

    /// <summary>Reads one run of the volumes noted as changed (<see cref="EnsureShapes"/>) and works out which must be listed again.</summary>
    private void ReadChanged(int from, int to)
    {
        var colliders = CollectionsMarshal.AsSpan(_colliders);
        for (int k = from; k < to; k++)
        {
            if (k + VolumeLookahead < to)
                CachePrefetch.Object(colliders[_reading[k + VolumeLookahead]]);
            if (k + TransformLookahead < to)
                colliders[_reading[k + TransformLookahead]].PrefetchTransform();
            var c = colliders[_reading[k]];
            c.RefreshShape();
            _relisting[k] = !_grid.Replace(c, out bool wasLarge) ? Relisting.None : wasLarge ? Relisting.WasLarge : Relisting.Again;
        }
    }

    /// <summary>The volume may have moved or changed size since it was last read.</summary>
    internal void NoteChanged(Collider c) => _changed[c.RegisteredIndex >> 6] |= 1UL << c.RegisteredIndex;

    /// <summary>The volume became a trigger or stopped being one: like one switched on or off, it joins or leaves what a ray sees.</summary>
    internal void NoteTrigger(Collider c)
    {
        if (c.IsTrigger)
            Set(_triggers, c.RegisteredIndex);
        else
            Clear(_triggers, c.RegisteredIndex);
        _shapesStale = true;
    }

    /// <summary>Whether the volume at <paramref name="index"/> in the list was told of a change since it was last read.</summary>
    internal bool MayHaveChanged(int index) => Has(_changed, index);

    private static void MoveBit(ulong[] bits, int from, int to)
    {
        bool set = Has(bits, from);
        Clear(bits, from);
        if (from == to)
            return;
        Clear(bits, to);
        if (set)
            Set(bits, to);
    }

    private static bool Has(ulong[] bits, int index) => (bits[index >> 6] & (1UL << index)) != 0;

    private static void Clear(ulong[] bits, int index) => bits[index >> 6] &= ~(1UL << index);

    private static void Set(ulong[] bits, int index) => bits[index >> 6] |= 1UL << index;

    private static bool IsFinite(Vector3 v) => float.IsFinite(v.X) && float.IsFinite(v.Y) && float.IsFinite(v.Z);

    // ---- The step ----

    /// <summary>One physics step: moves bodies, resolves contacts, delivers reports.</summary>
    internal void Step(float dt)
    {
        MoveBodies(dt);
        ReadVolumes();
        RestOnFloorAndStopFastMovers();
        FindPairs();
        PushApart();
        // Where each volume was left is taken when it is next looked at (Collider.TakeSettled).
        StepsEnded++;
        CollectLeaves();
        DeliverReports();
    }

    /// <summary>
    /// Loose bodies under gravity that sank below the floor are lifted onto it (<see cref="RestOnFloor"/>).
    /// Then the fast movers: a unit moved far in one step (a fast runner at a low frame rate) could
    /// pass a thin wall's middle and be pushed out on the far side. Retrace such moves in strides of
    /// half the unit's radius and leave the unit at the first stride that touches a static solid;
    /// the push-out then sends it back the way it came.
    /// </summary>
    private void RestOnFloorAndStopFastMovers()
    {
        // The step's walk over the volumes (ReadVolumes) found what fell through the floor, the
        // movers and the layers that hold static solids, so the walls are looked for only in the
        // grid's runs of buckets that can hold them (the solids of kinematic bodies are found from
        // the few such bodies). What it found is dealt with here, in the order of the list of volumes.
        int parts = WalkParts(_colliders.Count);
        int staticLayers = 0;
        for (int part = 0; part < parts; part++)
        {
            ref var notes = ref _walkNotes[part];
            staticLayers |= notes.StaticLayers;
            foreach (var note in notes.Items.AsSpan(0, notes.Count))
            {
                var c = _colliders[note.Index];
                if (note.Move is { } move)
                {
                    _fastMovers.Add(new FastMover(c, move, note.Strides));
                    continue;
                }
                var body = c.AttachedRigidbody!;
                RestOnFloor(c, body);
                SetAside(note.Index, c, body, loose: true);
                if (c.IsSettled && !c.Shape.IsBox && FastMove(c) is var (lifted, strides))
                    _fastMovers.Add(new FastMover(c, lifted, strides));
            }
        }
        if (_fastMovers.Count == 0)
            return;
        staticLayers |= KinematicSolidLayers();
        int staticSlots = 0;
        for (int slot = 0; slot < _grid.SlotCount; slot++)
            if ((_grid.SlotLayers(slot) & staticLayers) != 0)
                staticSlots |= 1 << slot;
        for (int i = 0; i < _fastMovers.Count; i++)
        {
            var (c, move, strides) = _fastMovers[i];
            for (int k = 1; k < strides; k++)
            {
                var back = move * ((float)k / strides - 1f);
                var probe = c.Shape;
                probe.Translate(back);
                if (!TouchesStaticSolid(probe, staticSlots))
                    continue;
                c.AttachedRigidbody!.BodyTransform.Position += back;
                c.Shape.Translate(back);
                _shapes[c.RegisteredIndex] = c.Shape;
                _searched[c.RegisteredIndex] = _searched[c.RegisteredIndex] with { Box = c.Shape.Bounds };
                break;
            }
        }
        _fastMovers.Clear();
    }

    /// <summary>The move of a loose volume that went further than a stride since the last step, and its number of strides; null for the rest.</summary>
    private (Vector3 Move, int Strides)? FastMove(Collider c)
    {
        var move = c.Shape.Center - c.SettledCenter;
        float length = move.Length();
        float stride = MathF.Max(0.05f, c.Shape.Radius * 0.5f);
        if (length <= stride || length > TeleportDistance)
            return null;
        return (move, (int)MathF.Ceiling(length / stride));
    }

    /// <summary>
    /// The first walk of a step, over every volume: the grid reads each from its transform and
    /// lists it anew, and on the way each is copied aside for the pair search, and the sunk and
    /// the fast movers are noted (<see cref="SpatialGrid.IVolumeReader"/>).
    /// </summary>
    private void ReadVolumes()
    {
        int count = _colliders.Count;
        if (_searched.Length < count)
        {
            int size = Math.Max(count, _searched.Length * 2);
            _searched = new SearchedVolume[size];
            _shapes = new WorldShape[size];
            // Room for the contacts of a crowd pressed together and the reports of a busy step,
            // taken while the crowd gathers rather than in the middle of a fight.
            _contacts.EnsureCapacity(size * PairSearch.PairsPerVolume);
            _hardContacts.EnsureCapacity(size * 2);
            _reports.EnsureCapacity(size);
            _leaves.EnsureCapacity(size);
            _parted.EnsureCapacity(size);
            _pairs.Reserve(size);
        }
        int parts = WalkParts(count);
        if (_walkNotes.Length < parts)
            Array.Resize(ref _walkNotes, parts);
        for (int part = 0; part < parts; part++)
            _walkNotes[part].MakeRoom(count / parts + 1);
        SyncTransforms(reader: this);
    }

    void SpatialGrid.IVolumeReader.BeginRun(int part)
    {
        ref var notes = ref _walkNotes[part];
        notes.Count = 0;
        notes.StaticLayers = 0;
    }

    void SpatialGrid.IVolumeReader.Ahead(Collider c) => PrefetchBody(c);

    /// <summary>Copies one volume aside, just read, and notes it if it sank below the floor or moved fast.</summary>
    void SpatialGrid.IVolumeReader.Read(int index, Collider c, int part)
    {
        var body = c.AttachedRigidbody;
        bool loose = body is { IsLoose: true };
        SetAside(index, c, body, loose);
        if (c.IsTrigger)
            return;
        ref var notes = ref _walkNotes[part];
        if (body == null)
            notes.StaticLayers |= 1 << c.Layer;
        else if (float.IsFinite(FloorHeight) && !(FloorHeight - c.Shape.Bounds.Min.Y <= 0f) && loose && body.UseGravity)
            notes.Add(new WalkNote(index, null, 0)); // lifted, then looked at again, by the caller
        else if (c.IsSettled && !c.Shape.IsBox && loose && FastMove(c) is var (move, strides))
            notes.Add(new WalkNote(index, move, strides));
    }

    /// <summary>Reads the <paramref name="volumes"/> volumes noted as changed (<see cref="EnsureShapes"/>) in runs of about <see cref="VolumesPerPart"/>, shared with the crew when the step is large.</summary>
    private void ReadChangedInRuns(int volumes)
    {
        int parts = WalkParts(volumes);
        _walkParts = parts;
        _walkVolumes = volumes;
        if (SharesWalk(parts))
            Crew.Run(this, parts);
        else
            for (int part = 0; part < parts; part++)
                RunWalkPart(part);
    }

    /// <summary>How many runs a walk over every volume is cut into (<see cref="VolumesPerPart"/>).</summary>
    private int WalkParts(int volumes) => Math.Max(1, volumes / VolumesPerPart);

    /// <summary>Whether a walk cut into <paramref name="parts"/> runs is shared with the crew: the step is large (<see cref="ShareFrom"/>).</summary>
    private bool SharesWalk(int parts) => parts > 1 && _colliders.Count >= ShareFrom;

    void ISplitWork.RunPart(int part, int member) => RunWalkPart(part);

    private void RunWalkPart(int part)
    {
        int from = (int)((long)_walkVolumes * part / _walkParts), to = (int)((long)_walkVolumes * (part + 1) / _walkParts);
        ReadChanged(from, to);
    }

    /// <summary>Copies aside, by its place in the list, everything the pair search and the narrow test ask of a volume.</summary>
    private void SetAside(int index, Collider c, Rigidbody? body, bool loose)
    {
        _shapes[index] = c.Shape;
        _searched[index] = new SearchedVolume(c.Shape.Bounds, SearchedVolume.BodyOf(body), loose);
    }

    private bool TouchesStaticSolid(in WorldShape probe, int staticSlots)
    {
        foreach (var other in _grid.Large)
            if (IsStaticSolid(other) && Contacts.Depth(probe, other.Shape, out _) > 0f)
                return true;
        int minX = _grid.CellOf(probe.Bounds.Min.X), maxX = _grid.CellOf(probe.Bounds.Max.X);
        int minZ = _grid.CellOf(probe.Bounds.Min.Z), maxZ = _grid.CellOf(probe.Bounds.Max.Z);
        for (int x = minX; x <= maxX; x++)
            for (int z = minZ; z <= maxZ; z++)
                for (int left = staticSlots; left != 0; left &= left - 1)
                    foreach (ref readonly var entry in _grid.SlotBucket(BitOperations.TrailingZeroCount(left), x, z))
                    {
                        if (entry.X != x || entry.Z != z)
                            continue;
                        var c = _grid.VolumeOf(entry);
                        if (IsStaticSolid(c) && c.Shape.Bounds.Intersects(probe.Bounds) && Contacts.Depth(probe, c.Shape, out _) > 0f)
                            return true;
                    }
        return false;
    }

    private static bool IsStaticSolid(Collider c) => !c.IsTrigger && c.AttachedRigidbody is not { IsLoose: true };


    private void MoveBodies(float dt)
    {
        if (!(dt > 0f && float.IsFinite(dt)))
        {
            // Only a step of positive length leaves a body at rest as it is: move them all.
            for (int i = 0; i < _bodies.Count; i++)
            {
                var body = _bodies[i];
                if (body.GameObject.ActiveInHierarchy)
                    body.Integrate(dt, Gravity);
            }
            return;
        }
        // Most units stand at rest and are moved by their transforms: only the awake bodies are
        // moved, in the order the world took them on (the order of the list of bodies), and those
        // found at rest again leave the list.
        if (_awakeUnordered)
        {
            _awake.Sort(AwakeOrder);
            _awakeUnordered = false;
        }
        int kept = 0;
        for (int i = 0; i < _awake.Count; i++)
        {
            var body = _awake[i];
            if (body.IsAtRest)
            {
                body.IsAwake = false;
                continue;
            }
            _awake[kept++] = body;
            if (body.GameObject.ActiveInHierarchy)
                body.Integrate(dt, Gravity);
        }
        _awake.RemoveRange(kept, _awake.Count - kept);
    }

    private static readonly Comparison<Rigidbody> AwakeOrder = static (x, y) => x.Serial.CompareTo(y.Serial);

    /// <summary>The layers of the solids that move with kinematic bodies (static solids for the fast movers).</summary>
    private int KinematicSolidLayers()
    {
        int layers = 0;
        for (int i = 0; i < _kinematicBodies.Count; i++)
        {
            var body = _kinematicBodies[i];
            _scratch.Clear();
            body.GameObject.GetComponentsInChildren(_scratch, includeInactive: false);
            foreach (var c in _scratch)
                if (c.AttachedRigidbody == body && c.IsRegistered && !c.IsTrigger)
                    layers |= 1 << c.Layer;
        }
        _scratch.Clear();
        return layers;
    }

    /// <summary>Lifts a solid of a loose body under gravity that is below the floor back onto it.</summary>
    private void RestOnFloor(Collider c, Rigidbody body)
    {
        float below = FloorHeight - c.Shape.Bounds.Min.Y;
        if (below <= 0f)
            return;
        body.BodyTransform.Position += new Vector3(0f, below, 0f);
        var v = body.Velocity;
        // Resting on the ground: no fall, and rubbing slows the slide and the spin.
        body.Velocity = new Vector3(v.X * 0.9f, MathF.Max(0f, v.Y), v.Z * 0.9f);
        body.AngularVelocity *= 0.9f;
        c.Shape.Translate(new Vector3(0f, below, 0f));
    }

    /// <summary>
    /// Finds the pairs that touch and meets them in the order the volumes set (<see cref="PairSearch.Find"/>);
    /// the volumes kept aside as large follow, in their own order.
    /// </summary>
    private void FindPairs()
    {
        _stepStamp++;
        _contacts.Clear();
        int count = _colliders.Count;
        var searched = _searched.AsSpan(0, count);
        var shapes = _shapes.AsSpan(0, count);
        var listed = _grid.ListedVolumes;

        _search.Find(_grid, _searched, _shapes, count, count >= ShareFrom ? Crew : null);
        for (int k = 0; k < _search.Count; k++)
        {
            if (k + PairLookahead < _search.Count)
            {
                var (aheadFirst, aheadSecond, _, _) = _search[k + PairLookahead];
                _pairs.Prefetch(PairTable.KeyOf(listed[aheadFirst].Id, listed[aheadSecond].Id));
            }
            var (first, second, depth, normal) = _search[k];
            Meet(first, second, depth, normal);
        }

        var large = _grid.Large;
        for (int l = 0; l < large.Count; l++)
        {
            int a = large[l].RegisteredIndex, pairs = _layerPairs[listed[a].Layer];
            if (pairs == 0)
                continue;
            var reach = searched[a].Box.Expanded(ContactOffset);
            var bodyA = searched[a].Body;
            for (int b = 0; b < searched.Length; b++)
            {
                if (b == a || (listed[b].IsLarge && b < a) || (pairs & (1 << listed[b].Layer)) == 0)
                    continue;
                if (searched[b].Body != bodyA && reach.Intersects(searched[b].Box))
                    Meet(a, b, Contacts.Depth(shapes[a], shapes[b], out var normal), normal);
            }
        }
    }

    /// <summary>
    /// Two volumes (by their places in the list) of different bodies whose boxes touch, overlapping
    /// by <paramref name="depth"/> (negative: apart): records the touch and the contact to push
    /// apart, if they do.
    /// </summary>
    private void Meet(int i, int j, float depth, Vector3 normal)
    {
        var listed = _grid.ListedVolumes;
        ref readonly var a = ref listed[i];
        ref readonly var b = ref listed[j];
        if (a.Trigger || b.Trigger)
        {
            if (depth > 0f)
                Touch(a.Id, b.Id, i, j, trigger: true);
            return;
        }
        if (depth <= -ContactOffset)
            return;
        // Solids that no behaviour on either side hears are only pushed apart, never recorded.
        if (a.Heard || b.Heard)
            Touch(a.Id, b.Id, i, j, trigger: false);
        bool looseA = _searched[i].Loose, looseB = _searched[j].Loose;
        if (depth > 0f && (looseA || looseB))
            _contacts.Add(new Contact(i, j, depth, normal, looseA && looseB, looseA));
    }

    /// <summary>
    /// Two volumes touch at this step (by their ids as the grid read them, and their places in the
    /// list): a pair seen touching alike at the last step is only stamped again, without reading
    /// either volume; a new one is reported.
    /// </summary>
    private void Touch(int idA, int idB, int i, int j, bool trigger)
    {
        int slot = _pairs.GetOrAdd(PairTable.KeyOf(idA, idB), out bool exists);
        ref var pair = ref _pairs.At(slot);
        if (exists && pair.Trigger == trigger)
        {
            pair.Stamp = _stepStamp;
            return;
        }
        var (a, b) = idA < idB ? (_colliders[i], _colliders[j]) : (_colliders[j], _colliders[i]);
        if (exists && pair.Trigger)
            _reports.Add(new Report(ReportKind.Leave, a, b));
        (pair.Trigger, pair.Stamp) = (trigger, _stepStamp);
        _pairs.VolumesAt(slot) = new PairTable.Volumes { A = a, B = b };
        _reports.Add(new Report(trigger ? ReportKind.Enter : ReportKind.Collision, a, b));
    }

    /// <summary>Asks for the memory of a volume's body, once the volume has come.</summary>
    private static void PrefetchBody(Collider c)
    {
        if (c.AttachedRigidbody is { } body)
            CachePrefetch.Object(body);
    }

    /// <summary>Asks for the memory of a volume's body's transform, once the body has come.</summary>
    private static void PrefetchBodyTransform(Collider c)
    {
        if (c.AttachedRigidbody is { } body)
            CachePrefetch.Object(body.BodyTransform);
    }

    private void PushApart()
    {
        // Loose bodies part softly first, then everything is pushed fully out of what cannot move.
        var colliders = CollectionsMarshal.AsSpan(_colliders);
        var contacts = CollectionsMarshal.AsSpan(_contacts);
        for (int i = 0; i < contacts.Length; i++)
        {
            // The volumes a few contacts ahead are asked for first, then their bodies and the
            // bodies' transforms (each found through the one before), each once the one before has come.
            if (i + 3 * ContactLookahead < contacts.Length)
            {
                ref readonly var ahead = ref contacts[i + 3 * ContactLookahead];
                colliders[ahead.A].Prefetch();
                colliders[ahead.B].Prefetch();
            }
            if (i + 2 * ContactLookahead < contacts.Length)
            {
                ref readonly var ahead = ref contacts[i + 2 * ContactLookahead];
                PrefetchBody(colliders[ahead.A]);
                PrefetchBody(colliders[ahead.B]);
            }
            if (i + ContactLookahead < contacts.Length)
            {
                ref readonly var ahead = ref contacts[i + ContactLookahead];
                PrefetchBodyTransform(colliders[ahead.A]);
                PrefetchBodyTransform(colliders[ahead.B]);
            }
            ref readonly var contact = ref contacts[i];
            if (!contact.BothLoose)
            {
                _hardContacts.Add(contact);
                continue;
            }
            var (a, b) = (colliders[contact.A], colliders[contact.B]);
            float depth = DepthNow(a, b, contact, out var normal);
            if (!(depth > 0f))
                continue;
            float inverseA = 1f / a.AttachedRigidbody!.Mass, inverseB = 1f / b.AttachedRigidbody!.Mass;
            float share = depth * SoftSeparation / (inverseA + inverseB);
            Move(a, normal * (share * inverseA), normal);
            Move(b, -normal * (share * inverseB), -normal);
        }
        foreach (ref readonly var contact in CollectionsMarshal.AsSpan(_hardContacts))
        {
            var (a, b) = (colliders[contact.A], colliders[contact.B]);
            float depth = DepthNow(a, b, contact, out var normal);
            if (!(depth > 0f))
                continue;
            if (contact.LooseA)
                Move(a, normal * depth, normal);
            else
                Move(b, -normal * depth, -normal);
        }
        _hardContacts.Clear();
    }

    /// <summary>How deep a contact's volumes overlap now: as the pair search found it, unless the push-out has moved either since.</summary>
    private float DepthNow(Collider a, Collider b, in Contact contact, out Vector3 normal)
    {
        if (a.PushedStamp == _stepStamp || b.PushedStamp == _stepStamp)
            return Contacts.Depth(a.Shape, b.Shape, out normal);
        normal = contact.Normal;
        return contact.Depth;
    }

    /// <summary>
    /// Moves a volume's body by <paramref name="delta"/> and takes away its speed against
    /// <paramref name="normal"/>. A body at the top of its hierarchy is moved by its local
    /// position, which tells its children it moved only the first time in a step.
    /// </summary>
    private void Move(Collider c, Vector3 delta, Vector3 normal)
    {
        var body = c.AttachedRigidbody!;
        var transform = body.BodyTransform;
        if (transform.Parent == null)
        {
            if (body.PushedStamp != _stepStamp)
            {
                body.PushedStamp = _stepStamp;
                body.PositionBeforePush = transform.LocalPosition;
            }
            transform.LocalPosition += delta;
        }
        else
            MoveCarried(transform, delta);
        c.Shape.Translate(delta);
        c.PushedStamp = _stepStamp;
        float into = Vector3.Dot(body.Velocity, normal);
        if (into < 0f)
            body.Velocity -= normal * into;
    }

    /// <summary>
    /// Moves a body below another object by <paramref name="delta"/> in world space, as seen from
    /// where the top of its hierarchy stood before this step's push-out: a carried body is pushed
    /// as if its carrier had all its pushes at the end.
    /// </summary>
    private void MoveCarried(Transform transform, Vector3 delta)
    {
        var root = transform.Root;
        var carrier = root.GameObject.GetComponent<Rigidbody>();
        if (carrier == null || carrier.PushedStamp != _stepStamp)
        {
            transform.Position += delta;
            return;
        }
        var pushed = root.LocalPosition;
        root.LocalPosition = carrier.PositionBeforePush;
        transform.Position += delta;
        root.LocalPosition = pushed;
    }

    private void CollectLeaves()
    {
        _pairs.RemoveUnseen(_stepStamp, _parted);
        foreach (var pair in _parted)
            if (pair.Trigger)
                _leaves.Add(new Leave(pair.Key, pair.A, pair.B));
        _parted.Clear();
        // The table's layout must not decide who hears first: leaves go out by the volumes' ids, newest first.
        _leaves.Sort(LeaveOrder);
        foreach (var leave in _leaves)
            _reports.Add(new Report(ReportKind.Leave, leave.A, leave.B));
        _leaves.Clear();
    }

    private static readonly Comparison<Leave> LeaveOrder = static (x, y) => y.Key.CompareTo(x.Key);

    private void DeliverReports()
    {
        try
        {
            for (int i = 0; i < _reports.Count; i++)
            {
                var (kind, a, b) = _reports[i];
                if (kind != ReportKind.Leave && (!a.IsRegistered || !b.IsRegistered))
                {
                    // Gone before it could be told: forget the pair, so no leave follows an enter never heard.
                    _pairs.Remove(PairTable.KeyOf(a, b));
                    continue;
                }
                Deliver(a.GameObject, kind, b);
                Deliver(b.GameObject, kind, a);
            }
        }
        finally
        {
            _reports.Clear();
        }
    }

    private void Deliver(GameObject target, ReportKind kind, Collider other)
    {
        if (target.IsDestroyed)
            return;
        for (int i = 0; i < target.ComponentCount; i++)
        {
            if (target.ComponentAt(i) is not Behaviour { IsDestroyed: false, Live: true } behaviour)
                continue;
            var steps = behaviour.Steps;
            if (kind == ReportKind.Collision ? !steps.Collisions : !steps.Triggers)
                continue;
            try
            {
                switch (kind)
                {
                    case ReportKind.Enter:
                        behaviour.OnTriggerEnter(other);
                        break;
                    case ReportKind.Leave:
                        behaviour.OnTriggerExit(other);
                        break;
                    default:
                        behaviour.OnCollisionEnter(other.AsCollision);
                        break;
                }
            }
            catch (Exception e) when (e is not BehaviourException)
            {
                World.ReportException(behaviour, e);
            }
        }
    }

    // ---- Registration ----

    internal void Attach(Collider collider)
    {
        collider.Id = ++_nextColliderId;
        collider.RefreshBody();
        UpdateRegistration(collider);
    }

    internal void Detach(Collider collider)
    {
        Unregister(collider);
        collider.AttachedRigidbody = null;
    }

    internal void UpdateRegistration(Collider collider)
    {
        if (collider.IsActiveAndEnabled)
            Register(collider);
        else
            Unregister(collider);
    }

    internal void AttachBody(Rigidbody body)
    {
        _bodies.Add(body);
        body.InPhysics = true;
        body.Serial = ++_lastBodySerial;
        if (!body.IsAtRest)
            Wake(body);
        if (body.IsKinematic)
            _kinematicBodies.Add(body);
        RefreshBodiesBelow(body.GameObject);
    }

    internal void DetachBody(Rigidbody body)
    {
        _bodies.Remove(body);
        body.InPhysics = false;
        if (body.IsAwake)
        {
            _awake.Remove(body);
            body.IsAwake = false;
        }
        if (body.IsKinematic)
            _kinematicBodies.Remove(body);
        RefreshBodiesBelow(body.GameObject);
    }

    internal void Wake(Rigidbody body)
    {
        body.IsAwake = true;
        if (_awake.Count > 0 && _awake[^1].Serial > body.Serial)
            _awakeUnordered = true;
        _awake.Add(body);
    }

    internal void KinematicChanged(Rigidbody body)
    {
        if (body.IsKinematic)
            _kinematicBodies.Add(body);
        else
            _kinematicBodies.Remove(body);
    }

    private void RefreshBodiesBelow(GameObject root)
    {
        _scratch.Clear();
        root.GetComponentsInChildren(_scratch, includeInactive: true);
        foreach (var c in _scratch)
            c.RefreshBody();
        _scratch.Clear();
        _shapesStale = true;
    }

    private void Register(Collider collider)
    {
        if (collider.IsRegistered)
            return;
        collider.RegisteredIndex = _colliders.Count;
        // Not left anywhere by a step yet: no fast move is looked for until one has ended.
        collider.IsSettled = false;
        collider.SettledAt = StepsEnded;
        _colliders.Add(collider);
        if (_changed.Length << 6 < _colliders.Count)
        {
            Array.Resize(ref _changed, _changed.Length * 2);
            Array.Resize(ref _triggers, _changed.Length);
        }
        Clear(_changed, collider.RegisteredIndex);
        NoteTrigger(collider);
        collider.RefreshShape();
        if (_grid.IsBuilt)
            _grid.Relist(collider);
        _shapesStale = true;
    }

    private void Unregister(Collider collider)
    {
        int index = collider.RegisteredIndex;
        if (index < 0)
            return;
        int last = _colliders.Count - 1;
        var moved = _colliders[last];
        _colliders[index] = moved;
        moved.RegisteredIndex = index;
        _colliders.RemoveAt(last);
        // The last volume's notes move with it.
        MoveBit(_changed, last, index);
        MoveBit(_triggers, last, index);
        collider.RegisteredIndex = -1;
        _grid.Unlist(collider);
        _shapesStale = true;
    }

    private enum ReportKind
    {
        Enter,
        Leave,
        Collision,
    }

    private readonly record struct Report(ReportKind Kind, Collider A, Collider B);

    /// <summary>A pair that parted; <paramref name="Key"/> (<see cref="PairTable.KeyOf"/>) orders the leaves of a step.</summary>
    private readonly record struct Leave(ulong Key, Collider A, Collider B);

    /// <summary>Whether a volume read again for a query must be listed again, and whether it was kept aside as large.</summary>
    private enum Relisting : byte
    {
        None,
        Again,
        WasLarge,
    }

    /// <summary>A volume the first walk of a step found sunk below the floor (no move), or moving fast: its move since the last step and how many strides it takes.</summary>
    private readonly record struct WalkNote(int Index, Vector3? Move, int Strides);

    /// <summary>What the first walk of a step found in one run of volumes.</summary>
    private struct WalkNotes
    {
        public WalkNote[] Items;
        public int Count;
        public int StaticLayers;

        /// <summary>Room for a note on every volume of a run of <paramref name="volumes"/>: a blast can send a whole run flying at once.</summary>
        public void MakeRoom(int volumes)
        {
            if (Items == null || Items.Length < volumes)
                Items = new WalkNote[Math.Max(volumes, 2 * (Items?.Length ?? 0))];
        }

        public void Add(WalkNote note) => Items[Count++] = note;
    }

    /// <summary>A volume that moved further than a stride since the last step, and how many strides its move takes.</summary>
    private readonly record struct FastMover(Collider Collider, Vector3 Move, int Strides);

    /// <summary>Two solids (by their places in the list of volumes) found overlapping, at least one of them loose, with the depth and normal the pair search worked out, and which of them are loose.</summary>
    private readonly record struct Contact(int A, int B, float Depth, Vector3 Normal, bool BothLoose, bool LooseA);

}
