using System.Numerics;
using Shamble.Platform.Physics;

namespace Shamble.Platform.Navigation;

/// <summary>
/// The walkable ground as a grid of square cells: a cell is walkable (area 0) when its centre lies
/// in the ground rectangle and at least the agent radius away from every obstacle footprint.
/// Answers nearest-point, straight-line and shortest-path questions; a path is an A* search over
/// the cells (eight neighbours, no corner cutting) pulled tight along straight lines that stay
/// on walkable cells.
/// </summary>
internal sealed class NavSurface
{
    public const byte NoArea = 255;

    private const float EdgeInset = 1e-4f;

    private static readonly (int X, int Z, float Cost)[] Neighbours =
    [
        (1, 0, 1f), (-1, 0, 1f), (0, 1, 1f), (0, -1, 1f),
        (1, 1, MathF.Sqrt(2f)), (1, -1, MathF.Sqrt(2f)), (-1, 1, MathF.Sqrt(2f)), (-1, -1, MathF.Sqrt(2f)),
    ];

    private readonly byte[] _area;

    /// <summary>Per cell, one bit per entry of <see cref="Neighbours"/>: the step is open (a diagonal only past two open sides).</summary>
    private readonly byte[] _moves;
    private readonly SearchNode[] _nodes;
    private int[] _heapCells;
    private float[] _heapKeys;
    private readonly List<int> _cellPath = [];
    private readonly List<Vector3> _points = [];
    private int _search;

    /// <summary>One cell's state in the current search; <see cref="Stamp"/> is twice the search number while open, one more once closed.</summary>
    private record struct SearchNode(float Cost, int Parent, int Stamp);

    public NavSurface(NavigationBuildSettings settings, IReadOnlyList<Collider> colliders)
        : this(settings, Obstacles(settings, colliders))
    {
    }

    /// <summary>A surface carved by the footprints of <paramref name="obstacles"/>; it reads nothing else, so it can be made on any thread.</summary>
    internal NavSurface(NavigationBuildSettings settings, List<WorldShape> obstacles)
    {
        CellSize = settings.CellSize > 0.01f && float.IsFinite(settings.CellSize) ? settings.CellSize : 0.5f;
        OriginX = MathF.Min(settings.MinX, settings.MaxX);
        OriginZ = MathF.Min(settings.MinZ, settings.MaxZ);
        Width = Math.Max(1, (int)MathF.Ceiling((MathF.Max(settings.MinX, settings.MaxX) - OriginX) / CellSize));
        Height = Math.Max(1, (int)MathF.Ceiling((MathF.Max(settings.MinZ, settings.MaxZ) - OriginZ) / CellSize));
        GroundHeight = settings.GroundHeight;
        int cells = checked(Width * Height);
        _area = new byte[cells];
        _nodes = new SearchNode[cells];
        // The open list grows on demand: most searches touch a small part of a large surface.
        _heapCells = new int[1024];
        _heapKeys = new float[1024];
        _settings = settings;
        _margin = MathF.Max(0f, settings.AgentRadius);
        var all = new CellRect(0, 0, Width - 1, Height - 1);
        foreach (var shape in obstacles)
            Carve(shape, _margin, all);
        _moves = new byte[cells];
        UpdateMoves(all);
    }

    private readonly NavigationBuildSettings _settings;
    private readonly float _margin;

    /// <summary>An inclusive rectangle of cells.</summary>
    internal readonly record struct CellRect(int MinX, int MinZ, int MaxX, int MaxZ)
    {
        public bool IsEmpty => MinX > MaxX || MinZ > MaxZ;
    }

    /// <summary>
    /// Reads the obstacles over <paramref name="area"/> again (a solid that appeared or went) and
    /// rebuilds the cells there and the steps into them; the rest of the surface stays as it was.
    /// Returns the cells that were rebuilt.
    /// </summary>
    public CellRect Refresh(Bounds area, IReadOnlyList<Collider> colliders)
    {
        var rect = CellsOf(area.Expanded(_margin));
        if (rect.IsEmpty)
            return rect;
        for (int z = rect.MinZ; z <= rect.MaxZ; z++)
            Array.Clear(_area, z * Width + rect.MinX, rect.MaxX - rect.MinX + 1);
        var reach = new Bounds(CellCenter(rect.MinZ * Width + rect.MinX), CellCenter(rect.MaxZ * Width + rect.MaxX)).Expanded(_margin + CellSize);
        foreach (var c in colliders)
        {
            if (!IsObstacle(c, _settings))
                continue;
            var bounds = c.Shape.Bounds;
            if (bounds.Max.X >= reach.Min.X && bounds.Min.X <= reach.Max.X && bounds.Max.Z >= reach.Min.Z && bounds.Min.Z <= reach.Max.Z)
                Carve(c.Shape, _margin, rect);
        }
        // The cells around the rebuilt ones step into them, so their steps change too.
        UpdateMoves(new CellRect(Math.Max(0, rect.MinX - 1), Math.Max(0, rect.MinZ - 1), Math.Min(Width - 1, rect.MaxX + 1), Math.Min(Height - 1, rect.MaxZ + 1)));
        return rect;
    }

    /// <summary>Whether the segment from a to b passes over any cell of <paramref name="rect"/> (a quick test on its bounding box).</summary>
    public bool Crosses(Vector3 a, Vector3 b, CellRect rect)
    {
        float minX = OriginX + rect.MinX * CellSize, maxX = OriginX + (rect.MaxX + 1) * CellSize;
        float minZ = OriginZ + rect.MinZ * CellSize, maxZ = OriginZ + (rect.MaxZ + 1) * CellSize;
        return MathF.Max(a.X, b.X) >= minX && MathF.Min(a.X, b.X) <= maxX && MathF.Max(a.Z, b.Z) >= minZ && MathF.Min(a.Z, b.Z) <= maxZ;
    }

    private CellRect CellsOf(Bounds b) => new(
        Math.Max(0, (int)MathF.Floor((b.Min.X - OriginX) / CellSize)),
        Math.Max(0, (int)MathF.Floor((b.Min.Z - OriginZ) / CellSize)),
        Math.Min(Width - 1, (int)MathF.Floor((b.Max.X - OriginX) / CellSize)),
        Math.Min(Height - 1, (int)MathF.Floor((b.Max.Z - OriginZ) / CellSize)));

    private void UpdateMoves(CellRect rect)
    {
        for (int z = rect.MinZ; z <= rect.MaxZ; z++)
            for (int x = rect.MinX; x <= rect.MaxX; x++)
            {
                int moves = 0;
                if (Open(x, z))
                {
                    for (int k = 0; k < Neighbours.Length; k++)
                    {
                        var (ox, oz, _) = Neighbours[k];
                        bool open = Open(x + ox, z + oz) && (ox == 0 || oz == 0 || (Open(x + ox, z) && Open(x, z + oz)));
                        if (open)
                            moves |= 1 << k;
                    }
                }
                _moves[z * Width + x] = (byte)moves;
            }
    }

    public float CellSize { get; }

    /// <summary>Cells taken off the open list by all searches so far: the work the searches did.</summary>
    public long CellsSearched { get; private set; }

    public float OriginX { get; }

    public float OriginZ { get; }

    public int Width { get; }

    public int Height { get; }

    public float GroundHeight { get; }

    public bool IsWalkable(int cell, int areaMask) => _area[cell] != NoArea && (areaMask & (1 << _area[cell])) != 0;

    public bool IsWalkable(Vector3 point, int areaMask)
    {
        int cell = CellAt(point);
        return cell >= 0 && IsWalkable(cell, areaMask);
    }

    /// <summary>The cell under a point, or -1 off the grid.</summary>
    public int CellAt(Vector3 point)
    {
        int x = (int)MathF.Floor((point.X - OriginX) / CellSize);
        int z = (int)MathF.Floor((point.Z - OriginZ) / CellSize);
        return x >= 0 && x < Width && z >= 0 && z < Height ? z * Width + x : -1;
    }

    public Vector3 CellCenter(int cell) =>
        new(OriginX + (cell % Width + 0.5f) * CellSize, GroundHeight, OriginZ + (cell / Width + 0.5f) * CellSize);

    private static List<WorldShape> Obstacles(NavigationBuildSettings settings, IReadOnlyList<Collider> colliders)
    {
        var obstacles = new List<WorldShape>();
        foreach (var c in colliders)
            if (IsObstacle(c, c.AttachedRigidbody, c.Shape, settings))
                obstacles.Add(c.Shape);
        return obstacles;
    }

    private static bool IsObstacle(Collider c, NavigationBuildSettings settings) => IsObstacle(c, c.AttachedRigidbody, c.Shape, settings);

    /// <summary>Whether a volume with this body and shape is a solid the surface goes round.</summary>
    internal static bool IsObstacle(Collider c, Rigidbody? body, in WorldShape shape, NavigationBuildSettings settings)
    {
        if (c.IsTrigger || body is { IsKinematic: false } || !LayerMask.Contains(settings.ObstacleLayerMask, c.GameObject.Layer))
            return false;
        // Only what stands in the agents' way counts: not the ground slab below them, not a sign high above.
        var bounds = shape.Bounds;
        return bounds.Max.Y > settings.GroundHeight + 0.05f && bounds.Min.Y < settings.GroundHeight + settings.AgentHeight;
    }

    /// <summary>Takes the cells of <paramref name="within"/> that lie closer than the margin to the shape's footprint off the surface.</summary>
    private void Carve(in WorldShape shape, float margin, CellRect within)
    {
        var bounds = shape.Bounds;
        int minX = Math.Max(within.MinX, (int)MathF.Floor((bounds.Min.X - margin - OriginX) / CellSize));
        int maxX = Math.Min(within.MaxX, (int)MathF.Floor((bounds.Max.X + margin - OriginX) / CellSize));
        int minZ = Math.Max(within.MinZ, (int)MathF.Floor((bounds.Min.Z - margin - OriginZ) / CellSize));
        int maxZ = Math.Min(within.MaxZ, (int)MathF.Floor((bounds.Max.Z + margin - OriginZ) / CellSize));
        for (int z = minZ; z <= maxZ; z++)
            for (int x = minX; x <= maxX; x++)
            {
                int cell = z * Width + x;
                if (_area[cell] != NoArea && FootprintDistance(shape, CellCenter(cell)) < margin)
                    _area[cell] = NoArea;
            }
    }

    /// <summary>Distance across the ground from a point to the shape's footprint (0 inside it).</summary>
    private static float FootprintDistance(in WorldShape shape, Vector3 point)
    {
        if (shape.IsBox)
        {
            // Measured at the box's own height, so an upright box gives its plain outline.
            var local = shape.ToBoxLocal(new Vector3(point.X, shape.Center.Y, point.Z));
            return Vector3.Distance(local, Vector3.Clamp(local, -shape.Half, shape.Half));
        }
        var a = new Vector2(shape.A.X, shape.A.Z);
        var b = new Vector2(shape.B.X, shape.B.Z);
        var p = new Vector2(point.X, point.Z);
        var ab = b - a;
        float t = ab.LengthSquared() > 1e-12f ? Math.Clamp(Vector2.Dot(p - a, ab) / ab.LengthSquared(), 0f, 1f) : 0f;
        return MathF.Max(0f, Vector2.Distance(p, a + ab * t) - shape.Radius);
    }

    /// <summary>The nearest point of a walkable cell of <paramref name="areaMask"/> within <paramref name="maxDistance"/> of <paramref name="source"/>.</summary>
    public bool Nearest(Vector3 source, float maxDistance, int areaMask, out Vector3 nearest, out float distance)
    {
        nearest = default;
        distance = float.PositiveInfinity;
        float dy = source.Y - GroundHeight;
        if (!(maxDistance >= 0f) || MathF.Abs(dy) > maxDistance)
            return false;
        float flatReach = float.IsPositiveInfinity(maxDistance) ? float.PositiveInfinity : MathF.Sqrt(maxDistance * maxDistance - dy * dy);
        int cx = Math.Clamp((int)MathF.Floor((source.X - OriginX) / CellSize), 0, Width - 1);
        int cz = Math.Clamp((int)MathF.Floor((source.Z - OriginZ) / CellSize), 0, Height - 1);
        float bestFlat = float.PositiveInfinity;
        int maxRing = Math.Max(Width, Height);
        for (int ring = 0; ring <= maxRing; ring++)
        {
            // Every cell of this ring lies at least this far from the source (a point off the grid is farther still).
            float lowerBound = MathF.Max(0, ring - 1) * CellSize;
            if (lowerBound > bestFlat || lowerBound > flatReach)
                break;
            for (int z = cz - ring; z <= cz + ring; z++)
            {
                if (z < 0 || z >= Height)
                    continue;
                bool edgeRow = z == cz - ring || z == cz + ring;
                for (int x = cx - ring; x <= cx + ring; x += edgeRow ? 1 : 2 * ring)
                {
                    if (x >= 0 && x < Width && IsWalkable(z * Width + x, areaMask))
                    {
                        float x0 = OriginX + x * CellSize, z0 = OriginZ + z * CellSize;
                        var p = new Vector3(ClampIntoCell(source.X, x0), GroundHeight, ClampIntoCell(source.Z, z0));
                        float flat = MathF.Sqrt((p.X - source.X) * (p.X - source.X) + (p.Z - source.Z) * (p.Z - source.Z));
                        if (flat < bestFlat)
                        {
                            bestFlat = flat;
                            nearest = p;
                        }
                    }
                    if (ring == 0)
                        break;
                }
            }
        }
        if (bestFlat > flatReach)
            return false;
        distance = MathF.Sqrt(bestFlat * bestFlat + dy * dy);
        return true;
    }

    /// <summary>A coordinate clamped into a cell starting at <paramref name="start"/>; its far edge belongs to the next cell, so a hair short of it.</summary>
    private float ClampIntoCell(float value, float start)
    {
        float end = start + CellSize;
        return value < start ? start : value >= end ? end - EdgeInset : value;
    }

    /// <summary>True when the straight line from a to b crosses only walkable cells.</summary>
    public bool LineIsWalkable(Vector3 a, Vector3 b)
    {
        float ax = (a.X - OriginX) / CellSize, az = (a.Z - OriginZ) / CellSize;
        float bx = (b.X - OriginX) / CellSize, bz = (b.Z - OriginZ) / CellSize;
        int x = (int)MathF.Floor(ax), z = (int)MathF.Floor(az);
        int endX = (int)MathF.Floor(bx), endZ = (int)MathF.Floor(bz);
        if (!Open(x, z) || !Open(endX, endZ))
            return false;
        float dx = bx - ax, dz = bz - az;
        int stepX = Math.Sign(dx), stepZ = Math.Sign(dz);
        float deltaX = stepX == 0 ? float.PositiveInfinity : 1f / MathF.Abs(dx);
        float deltaZ = stepZ == 0 ? float.PositiveInfinity : 1f / MathF.Abs(dz);
        float nextX = stepX > 0 ? (x + 1 - ax) * deltaX : stepX < 0 ? (ax - x) * deltaX : float.PositiveInfinity;
        float nextZ = stepZ > 0 ? (z + 1 - az) * deltaZ : stepZ < 0 ? (az - z) * deltaZ : float.PositiveInfinity;
        int guard = Math.Abs(endX - x) + Math.Abs(endZ - z) + 2;
        while ((x != endX || z != endZ) && guard-- > 0)
        {
            if (MathF.Abs(nextX - nextZ) < 1e-6f)
            {
                // Through a corner: both cells beside it must be open, or the line would graze a wall.
                if (!Open(x + stepX, z) || !Open(x, z + stepZ))
                    return false;
                x += stepX;
                z += stepZ;
                nextX += deltaX;
                nextZ += deltaZ;
            }
            else if (nextX < nextZ)
            {
                x += stepX;
                nextX += deltaX;
            }
            else
            {
                z += stepZ;
                nextZ += deltaZ;
            }
            if (!Open(x, z))
                return false;
        }
        return true;
    }

    private bool Open(int x, int z) => x >= 0 && x < Width && z >= 0 && z < Height && _area[z * Width + x] != NoArea;

    /// <summary>
    /// Fills <paramref name="corners"/> with the pulled-tight path from <paramref name="start"/> to
    /// <paramref name="goal"/> (both on walkable cells), start and goal included. When the goal cannot be
    /// reached, a partial path to the reachable point nearest it is given if <paramref name="allowPartial"/>.
    /// </summary>
    public bool FindPath(Vector3 start, Vector3 goal, List<Vector3> corners, bool allowPartial, out bool complete)
    {
        corners.Clear();
        complete = false;
        int startCell = CellAt(start), goalCell = CellAt(goal);
        if (startCell < 0 || goalCell < 0 || _area[startCell] == NoArea || _area[goalCell] == NoArea)
            return false;
        if (LineIsWalkable(start, goal))
        {
            corners.Add(start);
            corners.Add(goal);
            complete = true;
            return true;
        }
        int reached = Search(startCell, goalCell);
        complete = reached == goalCell;
        if (!complete && (!allowPartial || reached == startCell))
            return false;

        _cellPath.Clear();
        for (int cell = reached; cell != startCell; cell = _nodes[cell].Parent)
            _cellPath.Add(cell);
        // Only the cells where the grid path turns can become corners; straight runs between them add nothing.
        _points.Clear();
        _points.Add(start);
        int previous = startCell;
        for (int i = _cellPath.Count - 1; i >= 1; i--)
        {
            int cell = _cellPath[i], after = _cellPath[i - 1];
            if (cell - previous != after - cell)
                _points.Add(CellCenter(cell));
            previous = cell;
        }
        _points.Add(complete ? goal : CellCenter(reached));
        PullTight(_points, corners);
        return true;
    }

    /// <summary>Keeps only the turning points: from each corner, straight on to the farthest point still in sight.</summary>
    private void PullTight(List<Vector3> points, List<Vector3> corners)
    {
        int anchor = 0;
        corners.Add(points[0]);
        while (anchor < points.Count - 1)
        {
            int next = anchor + 1;
            while (next + 1 < points.Count && LineIsWalkable(points[anchor], points[next + 1]))
                next++;
            corners.Add(points[next]);
            anchor = next;
        }
    }

    /// <summary>A* from one cell to another; returns the goal, or the explored cell nearest to it when the goal is cut off.</summary>
    private int Search(int startCell, int goalCell)
    {
        int search = ++_search;
        int heapCount = 0;
        int gx = goalCell % Width, gz = goalCell / Width;
        int best = startCell;
        float bestHeuristic = float.PositiveInfinity;

        int open = search * 2, closed = search * 2 + 1;
        _nodes[startCell] = new SearchNode(0f, startCell, open);
        Push(ref heapCount, startCell, Heuristic(startCell % Width, startCell / Width, gx, gz));
        while (heapCount > 0)
        {
            int cell = Pop(ref heapCount);
            ref var node = ref _nodes[cell];
            if (node.Stamp == closed)
                continue;
            node.Stamp = closed;
            float cellCost = node.Cost;
            CellsSearched++;
            float h = Heuristic(cell % Width, cell / Width, gx, gz);
            if (h < bestHeuristic)
            {
                bestHeuristic = h;
                best = cell;
            }
            if (cell == goalCell)
                return goalCell;
            int x = cell % Width, z = cell / Width;
            int moves = _moves[cell];
            for (int k = 0; k < Neighbours.Length; k++)
            {
                if ((moves & (1 << k)) == 0)
                    continue;
                var (ox, oz, stepCost) = Neighbours[k];
                int next = cell + oz * Width + ox;
                ref var neighbour = ref _nodes[next];
                if (neighbour.Stamp == closed)
                    continue;
                float cost = cellCost + stepCost;
                if (neighbour.Stamp == open && cost >= neighbour.Cost)
                    continue;
                neighbour = new SearchNode(cost, cell, open);
                Push(ref heapCount, next, cost + Heuristic(x + ox, z + oz, gx, gz));
            }
        }
        return best;
    }

    private static float Heuristic(int x, int z, int gx, int gz)
    {
        int dx = Math.Abs(x - gx), dz = Math.Abs(z - gz);
        // A fifth over the octile distance: the search heads for the goal instead of widening over every
        // equally short street, several times faster; once pulled tight, paths in a city of blocks come
        // out within half a percent of those of the exact search.
        return (Math.Max(dx, dz) + (MathF.Sqrt(2f) - 1f) * Math.Min(dx, dz)) * 1.2f;
    }

    private void Push(ref int count, int cell, float key)
    {
        if (count == _heapCells.Length)
        {
            Array.Resize(ref _heapCells, count * 2);
            Array.Resize(ref _heapKeys, count * 2);
        }
        int i = count++;
        while (i > 0)
        {
            int parent = (i - 1) / 2;
            if (_heapKeys[parent] <= key)
                break;
            _heapCells[i] = _heapCells[parent];
            _heapKeys[i] = _heapKeys[parent];
            i = parent;
        }
        _heapCells[i] = cell;
        _heapKeys[i] = key;
    }

    private int Pop(ref int count)
    {
        int top = _heapCells[0];
        count--;
        if (count == 0)
            return top;
        int cell = _heapCells[count];
        float key = _heapKeys[count];
        int i = 0;
        while (true)
        {
            int child = 2 * i + 1;
            if (child >= count)
                break;
            if (child + 1 < count && _heapKeys[child + 1] < _heapKeys[child])
                child++;
            if (_heapKeys[child] >= key)
                break;
            _heapCells[i] = _heapCells[child];
            _heapKeys[i] = _heapKeys[child];
            i = child;
        }
        _heapCells[i] = cell;
        _heapKeys[i] = key;
        return top;
    }
}
