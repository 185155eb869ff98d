using System.Numerics;
using Shamble.Platform.Core;

namespace Shamble.Game.Session;

/// <summary>
/// Answers "is any live townsperson or defender within this reach?" for the whole horde. Every
/// minion asks it each frame, so a frame's first question copies the registry's positions into
/// a flat array and sorts them into a coarse grid; a question whose answer that copy settles
/// (nobody near, even allowing for how far anyone can have walked since) costs a look at a few
/// grid cells, and only a minion near someone reads live positions, those the copy puts near it
/// first. The copy is taken again as soon as the registry's contents differ from it.
/// </summary>
public sealed class UnitsNear
{
    /// <summary>
    /// More than a walker on the registry covers between the copy and a question in the same
    /// frame: units that move themselves walk or run (a fleeing townsperson about 5.7 m/s, so
    /// under 0.6 m in the longest frame); the others move after the frame's updates. A builder
    /// set down at its wreck mid-frame can land further off, and a minion the copy puts near
    /// nobody does not see it until the next frame.
    /// </summary>
    public const float MoveSlack = 2f;

    // A cell keeps its units as bits, so the grid serves registries of up to 64; a larger one is
    // walked in full.
    private const int GridUnits = 64;
    private const int MaxCellsAcross = 32;

    private long _frame = -1;
    private UnitRegistry? _registry;
    private int _checkedVersion;
    private GameObject[] _units = [];
    private Vector2[] _positions = [];
    private int _count;

    // The grid of the copy for one wide reach: cells at least that wide, so anyone within it of
    // a point lies in the point's cell or one of its eight neighbours.
    private float _gridWide = float.NaN;
    private Vector2 _gridOrigin;
    private float _perCell; // 1 / cell size: the grid only sorts, so its rounding needs no care beyond the cells' margin
    private int _across, _down;
    private ulong[] _cells = new ulong[(MaxCellsAcross + 2) * (MaxCellsAcross + 2)];

    /// <summary>Whether any live object of <paramref name="units"/> stands within <paramref name="reach"/> of <paramref name="point"/> on the ground plane.</summary>
    public bool AnyWithin(UnitRegistry units, Vector3 point, float reach, long frame)
    {
        if (!CopyHolds(units, frame))
            Copy(units, frame);
        float wide = reach + MoveSlack;
        float wideSquared = wide * wide;
        float reachSquared = reach * reach;
        bool anyClose = false;
        if (_count <= GridUnits)
        {
            if (!(wide == _gridWide))
                BuildGrid(wide);
            ulong near = Neighbourhood(point);
            while (near != 0)
            {
                int i = BitOperations.TrailingZeroCount(near);
                near &= near - 1;
                if (!IsClose(i, point, wideSquared))
                    continue;
                anyClose = true;
                if (IsLiveWithin(units[i], point, reachSquared))
                    return true;
            }
        }
        else
        {
            for (int i = 0; i < _count; i++)
            {
                if (!IsClose(i, point, wideSquared))
                    continue;
                anyClose = true;
                if (IsLiveWithin(units[i], point, reachSquared))
                    return true;
            }
        }
        // The slack is not kept by everyone (a builder crew is set down at its wreck's working
        // line mid-frame), so once anyone is close the live positions of all decide.
        return anyClose && AnyWithinLive(units, point, reach);
    }

    /// <summary>The same question asked of the live positions.</summary>
    public static bool AnyWithinLive(UnitRegistry units, Vector3 point, float reach)
    {
        float reachSquared = reach * reach;
        for (int i = 0; i < units.Count; i++)
        {
            if (IsLiveWithin(units[i], point, reachSquared))
                return true;
        }
        return false;
    }

    private static bool IsLiveWithin(GameObject unit, Vector3 point, float reachSquared)
    {
        if (!unit.Alive())
            return false;
        var p = unit.Transform.Position;
        float dx = p.X - point.X, dz = p.Z - point.Z;
        return dx * dx + dz * dz <= reachSquared;
    }

    private bool IsClose(int i, Vector3 point, float wideSquared)
    {
        var p = _positions[i];
        float dx = p.X - point.X, dz = p.Y - point.Z;
        return dx * dx + dz * dz <= wideSquared;
    }

    /// <summary>Whether the copy is this frame's and the registry still holds just what it held then.</summary>
    private bool CopyHolds(UnitRegistry units, long frame)
    {
        if (frame != _frame || !ReferenceEquals(units, _registry) || units.Count != _count)
            return false;
        // The registry counts its own changes; only a changed one is compared unit by unit.
        int version = units.Version;
        if (version == _checkedVersion)
            return true;
        for (int i = 0; i < _count; i++)
        {
            if (!ReferenceEquals(units[i], _units[i]))
                return false;
        }
        _checkedVersion = version;
        return true;
    }

    private void Copy(UnitRegistry units, long frame)
    {
        _frame = frame;
        _registry = units;
        _checkedVersion = units.Version;
        _count = units.Count;
        _gridWide = float.NaN;
        if (_units.Length < _count)
        {
            _units = new GameObject[Math.Max(_count, _units.Length * 2)];
            _positions = new Vector2[_units.Length];
        }
        for (int i = 0; i < _count; i++)
        {
            var unit = units[i];
            _units[i] = unit;
            // A removed object stays out for the rest of the frame (a kept one rests before it comes back), so it cannot be near.
            if (unit.Alive())
            {
                var p = unit.Transform.Position;
                _positions[i] = new Vector2(p.X, p.Z);
            }
            else
            {
                _positions[i] = new Vector2(float.PositiveInfinity, float.PositiveInfinity);
            }
        }
        Array.Clear(_units, _count, _units.Length - _count);
    }

    /// <summary>
    /// Sorts the copy's units into cells at least <paramref name="wide"/> across over the ground
    /// they cover, and gives each cell, and each of the ring of cells around them, the units of
    /// its own and its eight neighbouring cells.
    /// </summary>
    private void BuildGrid(float wide)
    {
        _gridWide = wide;
        Vector2 min = new(float.PositiveInfinity), max = new(float.NegativeInfinity);
        for (int i = 0; i < _count; i++)
        {
            var p = _positions[i];
            if (!float.IsFinite(p.X) || !float.IsFinite(p.Y))
                continue;
            min = Vector2.Min(min, p);
            max = Vector2.Max(max, p);
        }
        if (min.X > max.X)
        {
            // Nobody to sort: every question's neighbourhood is empty.
            _across = _down = 0;
            return;
        }
        var span = max - min;
        // A hair wider than asked, so rounding never puts someone within reach two cells away.
        float cellSize = MathF.Max(wide * 1.01f + 1e-3f, MathF.Max(span.X, span.Y) / (MaxCellsAcross - 1));
        _perCell = 1f / cellSize;
        _gridOrigin = min;
        _across = Math.Min(MaxCellsAcross, (int)(span.X * _perCell) + 1);
        _down = Math.Min(MaxCellsAcross, (int)(span.Y * _perCell) + 1);
        int stride = _across + 2;
        Array.Clear(_cells, 0, stride * (_down + 2));
        for (int i = 0; i < _count; i++)
        {
            var p = _positions[i];
            if (!float.IsFinite(p.X) || !float.IsFinite(p.Y))
                continue;
            // Cell (x, z) of the grid is entry (x + 1, z + 1) of the ringed table.
            int cx = Math.Min(_across - 1, (int)((p.X - min.X) * _perCell)) + 1;
            int cz = Math.Min(_down - 1, (int)((p.Y - min.Y) * _perCell)) + 1;
            ulong bit = 1UL << i;
            for (int z = cz - 1; z <= cz + 1; z++)
            {
                int row = z * stride;
                for (int x = cx - 1; x <= cx + 1; x++)
                    _cells[row + x] |= bit;
            }
        }
    }

    /// <summary>The units in the cell of <paramref name="point"/> and its eight neighbours, as bits.</summary>
    private ulong Neighbourhood(Vector3 point)
    {
        if (_across == 0)
            return 0;
        float fx = (point.X - _gridOrigin.X) * _perCell;
        float fz = (point.Z - _gridOrigin.Y) * _perCell;
        // Also false for a point that is not a number: it is near nobody.
        if (!(fx >= -1f && fx < _across + 1f && fz >= -1f && fz < _down + 1f))
            return 0;
        int cx = (int)MathF.Floor(fx) + 1, cz = (int)MathF.Floor(fz) + 1;
        return _cells[cz * (_across + 2) + cx];
    }
}
