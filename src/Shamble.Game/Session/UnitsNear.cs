using System.Numerics;
using Shamble.Platform.Core;

namespace Shamble.Game.Session;

/// <summary>
/// Answers "is any live townsperson or defender within this reach?" for the whole horde. Every
/// minion asks it each frame, so a frame's first question copies the registry's positions into
/// a flat array; a question whose answer that copy settles (nobody near, even allowing for how
/// far anyone can have walked since) costs a pass over it, and only a minion near someone reads
/// live positions, those the copy puts near it first. The copy is taken again as soon as the
/// registry itself changes.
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

    private long _frame = -1;
    private List<GameObject>? _list;
    private GameObject[] _units = [];
    private Vector2[] _positions = [];
    private int _count;

    /// <summary>Whether any live object of <paramref name="units"/> stands within <paramref name="reach"/> of <paramref name="point"/> on the ground plane.</summary>
    public bool AnyWithin(List<GameObject> units, Vector3 point, float reach, long frame)
    {
        if (frame != _frame || !ReferenceEquals(units, _list) || units.Count != _count)
            Copy(units, frame);
        float wide = reach + MoveSlack;
        float wideSquared = wide * wide;
        float reachSquared = reach * reach;
        bool anyClose = false, found = false;
        // One pass makes sure the copy still holds (it is taken again, and the pass begun again,
        // at the first unit that differs) and reads the live positions of those the copy puts
        // close, the likeliest to be within the reach.
        for (int i = 0; i < _count; i++)
        {
            var unit = units[i];
            if (!ReferenceEquals(unit, _units[i]))
            {
                Copy(units, frame);
                anyClose = found = false;
                i = -1;
                continue;
            }
            if (found)
                continue;
            var p = _positions[i];
            float dx = p.X - point.X, dz = p.Y - point.Z;
            if (dx * dx + dz * dz > wideSquared)
                continue;
            anyClose = true;
            found = unit.Alive() && FlatDistanceSquared(unit.Transform.Position, point) <= reachSquared;
        }
        // The slack is not kept by everyone (a builder crew is set down at its wreck's working
        // line mid-frame), so once anyone is close the live positions of all decide.
        return found || (anyClose && AnyWithinLive(units, point, reach));
    }

    private static float FlatDistanceSquared(Vector3 a, Vector3 b)
    {
        float dx = a.X - b.X, dz = a.Z - b.Z;
        return dx * dx + dz * dz;
    }

    /// <summary>The same question asked of the live positions.</summary>
    public static bool AnyWithinLive(List<GameObject> units, Vector3 point, float reach)
    {
        float reachSquared = reach * reach;
        for (int i = 0; i < units.Count; i++)
        {
            var unit = units[i];
            if (!unit.Alive())
                continue;
            var p = unit.Transform.Position;
            float dx = p.X - point.X, dz = p.Z - point.Z;
            if (dx * dx + dz * dz <= reachSquared)
                return true;
        }
        return false;
    }

    private void Copy(List<GameObject> units, long frame)
    {
        _frame = frame;
        _list = units;
        _count = units.Count;
        if (_units.Length < _count)
        {
            _units = new GameObject[Math.Max(_count, _units.Length * 2)];
            _positions = new Vector2[_units.Length];
        }
        for (int i = 0; i < _count; i++)
        {
            var unit = units[i];
            _units[i] = unit;
            // A removed object never comes back, so it can never be near.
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
    }
}
