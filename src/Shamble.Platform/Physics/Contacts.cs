/*
 * Computes penetration depth and ray hits for two kinds of shape: an oriented box, and a segment
 * with a radius around it. Depth picks a pair routine by kind; Ray does the same for a single
 * shape. Box routines with a segment or ray work in the box's own frame, where clamping to the
 * half sizes gives the nearest point, then turn the normal back to world space through the box
 * axes. Nothing is kept between calls, so results depend on the arguments alone.
 */
using System.Numerics;

namespace Shamble.Platform.Physics;

/// <summary>Overlap depths between shapes and ray hits on them.</summary>
internal static class Contacts
{
    /// <summary>
    /// Compared directly with lengths, but squared where a squared length is tested.
    /// ClosestPointsOfSegments compares it unsquared with squared lengths, so there segments up to
    /// about 0.001 long count as points.
    /// </summary>
    private const float Tiny = 1e-6f;

    /// <summary>
    /// How deep <paramref name="a"/> reaches into <paramref name="b"/> (negative: how far apart they
    /// are) and the direction in which <paramref name="a"/> leaves <paramref name="b"/> fastest.
    /// </summary>
    public static float Depth(in WorldShape a, in WorldShape b, out Vector3 normal)
    {
        if (!a.IsBox && !b.IsBox)
            return SegmentSegment(a, b, out normal);
        if (!a.IsBox)
            return SegmentBox(a, b, out normal);
        if (!b.IsBox)
        {
            // The arguments are swapped, so the normal comes back as the way b leaves a; negating
            // it restores the promised direction, while the depth is the same both ways.
            float depth = SegmentBox(b, a, out normal);
            normal = -normal;
            return depth;
        }
        return BoxBox(a, b, out normal);
    }

    private static float SegmentSegment(in WorldShape a, in WorldShape b, out Vector3 normal)
    {
        // Only the distance between the core segments matters: with radii of 0.5 each, cores 0.8
        // apart give depth 0.2, and 1.2 apart give -0.2.
        ClosestPointsOfSegments(a.A, a.B, b.A, b.B, out var p, out var q);
        var d = p - q;
        float distance = d.Length();
        // Crossing cores have no direction between them, so the line between the centres stands
        // in, avoiding a division by zero.
        if (distance > Tiny)
            normal = d / distance;
        else
            normal = FallbackNormal(a.Center - b.Center);
        return a.Radius + b.Radius - distance;
    }

    private static float SegmentBox(in WorldShape seg, in WorldShape box, out Vector3 normal)
    {
        var e0 = box.ToBoxLocal(seg.A);
        var e1 = box.ToBoxLocal(seg.B);
        float t = ClosestParameterToBox(e0, e1, box.Half);
        var p = Vector3.Lerp(e0, e1, t);
        // Clamping leaves a point inside the box where it is, so a zero distance below means the
        // core segment touches or enters the box.
        var q = Vector3.Clamp(p, -box.Half, box.Half);
        var d = p - q;
        float distance = d.Length();
        if (distance > Tiny)
        {
            var local = d / distance;
            normal = box.AxisX * local.X + box.AxisY * local.Y + box.AxisZ * local.Z;
            return seg.Radius - distance;
        }

        // The segment runs through the box: leave through the face that needs the shortest push.
        float best = float.PositiveInfinity;
        normal = box.AxisY;
        for (int i = 0; i < 3; i++)
        {
            float h = Component(box.Half, i);
            float lo = MathF.Min(Component(e0, i), Component(e1, i));
            float hi = MathF.Max(Component(e0, i), Component(e1, i));
            // Pushing along +axis must carry the segment's lowest end past the face at h; pushing
            // along -axis must carry the highest end past -h. With h 1, lo -0.5 and hi 0.25, up is
            // 1.5 and down 1.25, so the negative face wins.
            float up = h - lo;
            float down = h + hi;
            if (up < best)
            {
                best = up;
                normal = box.BoxAxis(i);
            }
            if (down < best)
            {
                best = down;
                normal = -box.BoxAxis(i);
            }
        }
        // Clearing the core segment is not enough; the surface around it needs a further radius of
        // travel.
        return best + seg.Radius;
    }

    private static float BoxBox(in WorldShape a, in WorldShape b, out Vector3 normal)
    {
        var between = b.Center - a.Center;
        float best = float.PositiveInfinity;
        normal = FallbackNormal(-between);
        // Separating axis test: three face directions of each box, then the nine cross products of
        // their edges. The axis with the least overlap gives depth and normal. For separated boxes
        // that is the widest gap found on a tested axis, which can be less than the true distance
        // between corners.
        for (int i = 0; i < 15; i++)
        {
            Vector3 axis;
            if (i < 3)
                axis = a.BoxAxis(i);
            else if (i < 6)
                axis = b.BoxAxis(i - 3);
            else
            {
                // Index 10, for example, pairs axis 1 of a with axis 1 of b.
                axis = Vector3.Cross(a.BoxAxis((i - 6) / 3), b.BoxAxis((i - 6) % 3));
                float length = axis.Length();
                // Nearly parallel edges give a cross product too short to normalise, and the face
                // axes already cover that direction.
                if (length < 1e-4f)
                    continue;
                axis /= length;
            }
            float ra = ProjectedRadius(a, axis);
            float rb = ProjectedRadius(b, axis);
            float distance = Vector3.Dot(between, axis);
            float overlap = ra + rb - MathF.Abs(distance);
            // The strict comparison lets the earlier axis keep a tie, so face directions win over
            // edge pairs of equal overlap.
            if (overlap < best)
            {
                best = overlap;
                // A positive distance puts b on the axis's positive side, so a must leave the
                // other way.
                normal = distance > 0 ? -axis : axis;
            }
        }
        return best;
    }

    /// <summary>
    /// Half the length of the box's shadow on the axis, which must be a unit vector for the result
    /// to be a distance.
    /// </summary>
    private static float ProjectedRadius(in WorldShape box, Vector3 axis) =>
        box.Half.X * MathF.Abs(Vector3.Dot(box.AxisX, axis))
        + box.Half.Y * MathF.Abs(Vector3.Dot(box.AxisY, axis))
        + box.Half.Z * MathF.Abs(Vector3.Dot(box.AxisZ, axis));

    /// <summary>Where on the segment from <paramref name="e0"/> to <paramref name="e1"/> (0..1) it comes closest to the box of half sizes <paramref name="half"/> at the origin.</summary>
    private static float ClosestParameterToBox(Vector3 e0, Vector3 e1, Vector3 half)
    {
        if (Vector3.DistanceSquared(e0, e1) < Tiny * Tiny)
            return 0f;
        // The squared distance to a box is convex along a line: a golden-section search finds its low point.
        const float Golden = 0.618034f;
        float lo = 0f, hi = 1f;
        // The golden ratio places the two probes so that, after either end moves in, one old probe
        // lands where a new one is needed; each step then costs a single distance evaluation.
        float x1 = hi - Golden * (hi - lo), x2 = lo + Golden * (hi - lo);
        float f1 = BoxDistanceSquared(Vector3.Lerp(e0, e1, x1), half);
        float f2 = BoxDistanceSquared(Vector3.Lerp(e0, e1, x2), half);
        // Each step keeps about 0.618 of the range, so 28 leave roughly a millionth of it.
        for (int i = 0; i < 28; i++)
        {
            if (f1 <= f2)
            {
                hi = x2;
                x2 = x1;
                f2 = f1;
                x1 = hi - Golden * (hi - lo);
                f1 = BoxDistanceSquared(Vector3.Lerp(e0, e1, x1), half);
            }
            else
            {
                lo = x1;
                x1 = x2;
                f1 = f2;
                x2 = lo + Golden * (hi - lo);
                f2 = BoxDistanceSquared(Vector3.Lerp(e0, e1, x2), half);
            }
        }
        float t = (lo + hi) * 0.5f;
        // The ends themselves are candidates too (the search never quite reaches them).
        float ft = BoxDistanceSquared(Vector3.Lerp(e0, e1, t), half);
        // Equality favours the start, so a segment wholly inside the box, at distance zero
        // throughout, yields 0.
        if (BoxDistanceSquared(e0, half) <= ft)
            return 0f;
        if (BoxDistanceSquared(e1, half) <= ft)
            return 1f;
        return t;
    }

    private static float BoxDistanceSquared(Vector3 p, Vector3 half) => Vector3.DistanceSquared(p, Vector3.Clamp(p, -half, half));

    public static Vector3 ClosestPointOnSegment(Vector3 p, Vector3 a, Vector3 b)
    {
        var ab = b - a;
        float lengthSquared = ab.LengthSquared();
        if (lengthSquared < Tiny * Tiny)
            return a;
        // The projection onto the line is clamped, so points beyond either end map to that end.
        float t = Math.Clamp(Vector3.Dot(p - a, ab) / lengthSquared, 0f, 1f);
        return a + ab * t;
    }

    /// <summary>The closest points <paramref name="c1"/> on p1-q1 and <paramref name="c2"/> on p2-q2.</summary>
    public static void ClosestPointsOfSegments(Vector3 p1, Vector3 q1, Vector3 p2, Vector3 q2, out Vector3 c1, out Vector3 c2)
    {
        var d1 = q1 - p1;
        var d2 = q2 - p2;
        var r = p1 - p2;
        float a = Vector3.Dot(d1, d1);
        float e = Vector3.Dot(d2, d2);
        float f = Vector3.Dot(d2, r);
        float s, t;
        if (a <= Tiny && e <= Tiny)
        {
            c1 = p1;
            c2 = p2;
            return;
        }
        if (a <= Tiny)
        {
            s = 0f;
            t = Math.Clamp(f / e, 0f, 1f);
        }
        else
        {
            float c = Vector3.Dot(d1, r);
            if (e <= Tiny)
            {
                t = 0f;
                s = Math.Clamp(-c / a, 0f, 1f);
            }
            else
            {
                float b = Vector3.Dot(d1, d2);
                float denominator = a * e - b * b;
                // The denominator falls to zero as the segments become parallel. Any s could then
                // do as a starting point, so 0 is taken and t is fitted to it.
                s = denominator > Tiny ? Math.Clamp((b * f - c * e) / denominator, 0f, 1f) : 0f;
                t = (b * s + f) / e;
                // Once t is clamped to an end, the earlier s no longer matches it and must be
                // solved again for that fixed point, then clamped itself.
                if (t < 0f)
                {
                    t = 0f;
                    s = Math.Clamp(-c / a, 0f, 1f);
                }
                else if (t > 1f)
                {
                    t = 1f;
                    s = Math.Clamp((b - c) / a, 0f, 1f);
                }
            }
        }
        c1 = p1 + d1 * s;
        c2 = p2 + d2 * t;
    }

    /// <summary>
    /// Where a ray with a unit <paramref name="direction"/> first meets the shape. A ray that starts
    /// inside meets it at distance 0, with the normal against the ray.
    /// </summary>
    public static bool Ray(in WorldShape shape, Vector3 origin, Vector3 direction, out float distance, out Vector3 normal) =>
        shape.IsBox ? RayBox(shape, origin, direction, out distance, out normal) : RaySegment(shape, origin, direction, out distance, out normal);

    /// <summary>
    /// Takes the nearest of the hits on the side and the two end balls. Since the origin is already
    /// known to be outside, the smallest distance is where the ray enters the whole capsule.
    /// </summary>
    private static bool RaySegment(in WorldShape s, Vector3 origin, Vector3 direction, out float distance, out Vector3 normal)
    {
        float r2 = s.Radius * s.Radius;
        if (Vector3.DistanceSquared(origin, ClosestPointOnSegment(origin, s.A, s.B)) <= r2)
        {
            distance = 0f;
            normal = -direction;
            return true;
        }
        float best = float.PositiveInfinity;
        // The side of the capsule: an infinite cylinder cut to the segment.
        var axis = s.B - s.A;
        float axisLengthSquared = axis.LengthSquared();
        if (axisLengthSquared > Tiny * Tiny)
        {
            var oa = origin - s.A;
            float bard = Vector3.Dot(axis, direction);
            float baoa = Vector3.Dot(axis, oa);
            // The quadratic is scaled by the squared axis length, which spares normalising the
            // axis. It nears zero when the ray runs along the axis; the side is then skipped and
            // the end balls decide.
            float a = axisLengthSquared - bard * bard;
            if (a > Tiny)
            {
                float b = axisLengthSquared * Vector3.Dot(direction, oa) - baoa * bard;
                float c = axisLengthSquared * oa.LengthSquared() - baoa * baoa - r2 * axisLengthSquared;
                float h = b * b - a * c;
                if (h >= 0f)
                {
                    float t = (-b - MathF.Sqrt(h)) / a;
                    // Position along the axis, scaled by its length, so the segment spans 0 to
                    // axisLengthSquared; hits outside that belong to the end balls.
                    float y = baoa + t * bard;
                    if (t >= 0f && y > 0f && y < axisLengthSquared)
                        best = t;
                }
            }
        }
        best = MathF.Min(best, RaySphere(s.A, s.Radius, origin, direction));
        // A segment without length is a single ball, already tested above.
        if (axisLengthSquared > Tiny * Tiny)
            best = MathF.Min(best, RaySphere(s.B, s.Radius, origin, direction));
        if (float.IsPositiveInfinity(best))
        {
            distance = 0f;
            normal = default;
            return false;
        }
        distance = best;
        var point = origin + direction * best;
        normal = FallbackNormal(point - ClosestPointOnSegment(point, s.A, s.B));
        return true;
    }

    /// <summary>
    /// The quadratic's leading term is left out because the direction has length 1. Only the nearer
    /// root counts, so a ball behind the origin or around it returns infinity, which loses in the
    /// caller's Min.
    /// </summary>
    private static float RaySphere(Vector3 center, float radius, Vector3 origin, Vector3 direction)
    {
        var oc = origin - center;
        float b = Vector3.Dot(direction, oc);
        float c = oc.LengthSquared() - radius * radius;
        float h = b * b - c;
        if (h < 0f)
            return float.PositiveInfinity;
        float t = -b - MathF.Sqrt(h);
        return t >= 0f ? t : float.PositiveInfinity;
    }

    private static bool RayBox(in WorldShape box, Vector3 origin, Vector3 direction, out float distance, out Vector3 normal)
    {
        var o = box.ToBoxLocal(origin);
        // The direction is only rotated, not shifted, so distances along the ray stay the same in
        // the box's frame.
        var d = new Vector3(Vector3.Dot(direction, box.AxisX), Vector3.Dot(direction, box.AxisY), Vector3.Dot(direction, box.AxisZ));
        distance = 0f;
        normal = default;
        if (MathF.Abs(o.X) <= box.Half.X && MathF.Abs(o.Y) <= box.Half.Y && MathF.Abs(o.Z) <= box.Half.Z)
        {
            normal = -direction;
            return true;
        }
        float enter = 0f, leave = float.PositiveInfinity;
        int enterAxis = -1;
        for (int i = 0; i < 3; i++)
        {
            float oi = Component(o, i), di = Component(d, i), h = Component(box.Half, i);
            // A ray parallel to this pair of faces misses if it starts outside them; otherwise the
            // pair sets no limit.
            if (MathF.Abs(di) < 1e-12f)
            {
                if (oi < -h || oi > h)
                    return false;
                continue;
            }
            float t1 = (-h - oi) / di;
            float t2 = (h - oi) / di;
            if (t1 > t2)
                (t1, t2) = (t2, t1);
            // The last face plane crossed on the way in is where the ray enters, so the largest t1
            // fixes both distance and normal.
            if (t1 > enter)
            {
                enter = t1;
                enterAxis = i;
            }
            leave = MathF.Min(leave, t2);
            // Also rejects a box behind the origin, whose leave is negative while enter starts at
            // 0.
            if (enter > leave)
                return false;
        }
        if (enterAxis < 0)
            return false;
        distance = enter;
        // The entry face looks back at the ray, so the normal's sign is opposite to the
        // direction's on that axis.
        normal = Component(d, enterAxis) > 0f ? -box.BoxAxis(enterAxis) : box.BoxAxis(enterAxis);
        return true;
    }

    private static float Component(Vector3 v, int i) => i == 0 ? v.X : i == 1 ? v.Y : v.Z;

    /// <summary>
    /// Normalises the vector, or returns world X when it is too short to have a usable direction,
    /// so callers don't divide by zero.
    /// </summary>
    private static Vector3 FallbackNormal(Vector3 preferred)
    {
        float length = preferred.Length();
        return length > Tiny ? preferred / length : Vector3.UnitX;
    }
}
