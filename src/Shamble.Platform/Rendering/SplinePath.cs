using System.Numerics;
using Shamble.Platform.Core;
using Shamble.Platform.Maths;

namespace Shamble.Platform.Rendering;

/// <summary>
/// A smooth path (Catmull-Rom) through control points in the path object's local space: the
/// <see cref="Points"/> list, or, when it is empty, the local positions of the object's children.
/// Distances are in metres along the path; a looping path closes back to its first point and
/// distances wrap around it, an open one holds its ends. Points and rotations are in the world.
/// Changes to the points are picked up at the next query.
/// </summary>
public sealed class SplinePath : Component
{
    private const int SamplesPerSegment = 16;

    private Vector3[] _points = [];
    private float[] _lengths = [];
    private int _pointCount;
    private bool _builtLoop;
    private Vector3 _builtScale;
    private float _length;

    public List<Vector3> Points { get; } = [];

    public bool Loop { get; set; }

    /// <summary>Length of the whole path (with the closing stretch when looping).</summary>
    public float Length
    {
        get
        {
            Refresh();
            return _length;
        }
    }

    public Vector3 GetPoint(float distance)
    {
        Refresh();
        if (_pointCount == 0)
            return Transform.Position;
        if (_pointCount == 1)
            return Transform.TransformPoint(_points[0]);
        Locate(distance, out int segment, out float t);
        return Transform.TransformPoint(Evaluate(segment, t));
    }

    /// <summary>Facing along the path at a distance (up stays up); the object's rotation where the path has no direction.</summary>
    public Quaternion GetRotation(float distance)
    {
        Refresh();
        if (_pointCount < 2)
            return Transform.Rotation;
        Locate(distance, out int segment, out float t);
        var tangent = Transform.TransformDirection(Tangent(segment, t));
        return GameMath.Normalize(tangent) == Vector3.Zero ? Transform.Rotation : GameMath.LookRotation(tangent);
    }

    private int SegmentCount => _pointCount < 2 ? 0 : Loop ? _pointCount : _pointCount - 1;

    private void Locate(float distance, out int segment, out float t)
    {
        int segments = SegmentCount;
        if (!float.IsFinite(distance))
            distance = 0f;
        if (Loop && _length > 0f)
        {
            distance %= _length;
            if (distance < 0f)
                distance += _length;
        }
        else
        {
            distance = Math.Clamp(distance, 0f, _length);
        }
        // _lengths[i] is the distance at sample i; find the sample span holding the distance.
        int samples = segments * SamplesPerSegment;
        int lo = 0, hi = samples;
        while (lo < hi)
        {
            int mid = (lo + hi) / 2;
            if (_lengths[mid + 1] < distance)
                lo = mid + 1;
            else
                hi = mid;
        }
        int sample = Math.Min(lo, samples - 1);
        float span = _lengths[sample + 1] - _lengths[sample];
        float within = span > 0f ? Math.Clamp((distance - _lengths[sample]) / span, 0f, 1f) : 0f;
        segment = sample / SamplesPerSegment;
        t = ((sample % SamplesPerSegment) + within) / SamplesPerSegment;
    }

    private Vector3 Control(int i)
    {
        int n = _pointCount;
        if (Loop)
            return _points[((i % n) + n) % n];
        // Open ends continue in a straight line, so the path starts and ends on its end points.
        if (i < 0)
            return 2f * _points[0] - _points[1];
        if (i >= n)
            return 2f * _points[n - 1] - _points[n - 2];
        return _points[i];
    }

    private Vector3 Evaluate(int segment, float t)
    {
        Vector3 p0 = Control(segment - 1), p1 = Control(segment), p2 = Control(segment + 1), p3 = Control(segment + 2);
        float t2 = t * t, t3 = t2 * t;
        return 0.5f * (2f * p1 + (p2 - p0) * t + (2f * p0 - 5f * p1 + 4f * p2 - p3) * t2 + (3f * p1 - p0 - 3f * p2 + p3) * t3);
    }

    private Vector3 Tangent(int segment, float t)
    {
        Vector3 p0 = Control(segment - 1), p1 = Control(segment), p2 = Control(segment + 1), p3 = Control(segment + 2);
        float t2 = t * t;
        return 0.5f * ((p2 - p0) + 2f * (2f * p0 - 5f * p1 + 4f * p2 - p3) * t + 3f * (3f * p1 - p0 - 3f * p2 + p3) * t2);
    }

    private void Refresh()
    {
        var scale = Transform.LossyScale;
        bool useChildren = Points.Count == 0;
        int count = useChildren ? Transform.ChildCount : Points.Count;
        bool same = count == _pointCount && Loop == _builtLoop && scale == _builtScale;
        for (int i = 0; same && i < count; i++)
            same = SourcePoint(useChildren, i) == _points[i];
        if (same)
            return;

        if (_points.Length < count)
            _points = new Vector3[count];
        for (int i = 0; i < count; i++)
            _points[i] = SourcePoint(useChildren, i);
        _pointCount = count;
        _builtLoop = Loop;
        _builtScale = scale;

        int samples = SegmentCount * SamplesPerSegment;
        if (_lengths.Length < samples + 1)
            _lengths = new float[samples + 1];
        _length = 0f;
        if (samples == 0)
            return;
        _lengths[0] = 0f;
        var previous = Evaluate(0, 0f) * scale;
        for (int s = 1; s <= samples; s++)
        {
            var point = Evaluate((s - 1) / SamplesPerSegment, (float)(s - (s - 1) / SamplesPerSegment * SamplesPerSegment) / SamplesPerSegment) * scale;
            _length += Vector3.Distance(previous, point);
            _lengths[s] = _length;
            previous = point;
        }
    }

    private Vector3 SourcePoint(bool useChildren, int i) => useChildren ? Transform.GetChild(i).LocalPosition : Points[i];
}
