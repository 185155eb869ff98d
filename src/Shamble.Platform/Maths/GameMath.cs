using System.Numerics;

namespace Shamble.Platform.Maths;

/// <summary>
/// The game's vector and angle rules in one place: equality within 1e-10 squared distance,
/// normalising tiny vectors to zero, clamped interpolation, move-towards without overshoot,
/// look and yaw rotations. Angles in degrees; +X right, +Y up, +Z forward.
/// </summary>
public static class GameMath
{
    public const float Deg2Rad = MathF.PI / 180f;
    public const float Rad2Deg = 180f / MathF.PI;
    public const float EqualitySquaredDistance = 1e-10f;
    public const float NormaliseEpsilon = 1e-5f;

    public static readonly Vector3 Forward = Vector3.UnitZ;
    public static readonly Vector3 Right = Vector3.UnitX;
    public static readonly Vector3 Up = Vector3.UnitY;

    public static bool Approximately(Vector3 a, Vector3 b) => Vector3.DistanceSquared(a, b) < EqualitySquaredDistance;

    public static bool Approximately(float a, float b) =>
        MathF.Abs(b - a) < MathF.Max(1e-6f * MathF.Max(MathF.Abs(a), MathF.Abs(b)), float.Epsilon * 8);

    public static Vector3 Normalize(Vector3 v)
    {
        float length = v.Length();
        return length < NormaliseEpsilon ? Vector3.Zero : v / length;
    }

    public static Vector2 Normalize(Vector2 v)
    {
        float length = v.Length();
        return length < NormaliseEpsilon ? Vector2.Zero : v / length;
    }

    /// <summary>Length clamped to at most <paramref name="maxLength"/>.</summary>
    public static Vector3 ClampMagnitude(Vector3 v, float maxLength)
    {
        float sq = v.LengthSquared();
        return sq > maxLength * maxLength ? v * (maxLength / MathF.Sqrt(sq)) : v;
    }

    public static float Clamp01(float t) => t < 0f ? 0f : t > 1f ? 1f : t;

    public static float Clamp(float value, float min, float max) => value < min ? min : value > max ? max : value;

    public static int Clamp(int value, int min, int max) => value < min ? min : value > max ? max : value;

    public static float Lerp(float a, float b, float t) => a + (b - a) * Clamp01(t);

    public static float LerpUnclamped(float a, float b, float t) => a + (b - a) * t;

    public static float InverseLerp(float a, float b, float value) => a == b ? 0f : Clamp01((value - a) / (b - a));

    public static Vector3 Lerp(Vector3 a, Vector3 b, float t) => Vector3.Lerp(a, b, Clamp01(t));

    public static Quaternion Slerp(Quaternion a, Quaternion b, float t) => Quaternion.Slerp(a, b, Clamp01(t));

    public static float MoveTowards(float current, float target, float maxDelta) =>
        MathF.Abs(target - current) <= maxDelta ? target : current + MathF.Sign(target - current) * maxDelta;

    /// <summary>Steps from <paramref name="current"/> towards <paramref name="target"/> by at most <paramref name="maxDistance"/>, never past it.</summary>
    public static Vector3 MoveTowards(Vector3 current, Vector3 target, float maxDistance)
    {
        var delta = target - current;
        float sq = delta.LengthSquared();
        if (sq == 0f || (maxDistance >= 0f && sq <= maxDistance * maxDistance))
            return target;
        return current + delta / MathF.Sqrt(sq) * maxDistance;
    }

    /// <summary>Rotation whose forward (+Z) points along <paramref name="forward"/>; identity for a zero direction.</summary>
    public static Quaternion LookRotation(Vector3 forward, Vector3 up)
    {
        // Every character turns through here every frame, mostly towards flat headings, so the
        // steps are written out: the lengths of vectors with a zero term, the rotation of the axes
        // without building a matrix. Each gives exactly the floats of the library's own steps
        // (normalising, the matrix's rotation), which the game's runs depend on.
        float length = LengthOf(forward);
        var z = length < NormaliseEpsilon ? Vector3.Zero : forward / length;
        if (z == Vector3.Zero)
            return Quaternion.Identity;
        var x = Vector3.Cross(up, z);
        float across = SquaredLengthOf(x);
        if (across < 1e-12f)
        {
            // Looking straight up or down: any right that is perpendicular will do.
            x = Vector3.Cross(MathF.Abs(z.Z) < 0.9f ? Vector3.UnitZ : Vector3.UnitX, z);
            across = SquaredLengthOf(x);
        }
        x /= MathF.Sqrt(across);
        var y = Vector3.Cross(z, x);
        return Normalized(FromAxes(x, y, z));
    }

    // A flat vector's squared length in two products and one sum: the same bits as the dot product
    // of all its terms, whose zero ones add nothing, and a good deal quicker.
    private static float SquaredLengthOf(Vector3 v) => v.Y == 0f ? v.X * v.X + v.Z * v.Z : v.LengthSquared();

    private static float LengthOf(Vector3 v) => v.Y == 0f ? MathF.Sqrt(v.X * v.X + v.Z * v.Z) : v.Length();

    // As Quaternion.Normalize; a turn about the vertical (no X, no Z) has two terms to add.
    private static Quaternion Normalized(Quaternion q)
    {
        if (q.X != 0f || q.Z != 0f)
            return Quaternion.Normalize(q);
        var normalized = new Vector4(q.X, q.Y, q.Z, q.W) / MathF.Sqrt(q.Y * q.Y + q.W * q.W);
        return new Quaternion(normalized.X, normalized.Y, normalized.Z, normalized.W);
    }

    /// <summary>
    /// The rotation of the matrix whose rows are <paramref name="x"/>, <paramref name="y"/> and
    /// <paramref name="z"/>, worked out as <see cref="Quaternion.CreateFromRotationMatrix"/> does,
    /// operation for operation.
    /// </summary>
    private static Quaternion FromAxes(Vector3 x, Vector3 y, Vector3 z)
    {
        float trace = x.X + y.Y + z.Z;
        if (trace > 0f)
        {
            float root = MathF.Sqrt(trace + 1f);
            float half = 0.5f / root;
            return new Quaternion((y.Z - z.Y) * half, (z.X - x.Z) * half, (x.Y - y.X) * half, root * 0.5f);
        }
        if (x.X >= y.Y && x.X >= z.Z)
        {
            float root = MathF.Sqrt(1f + x.X - y.Y - z.Z);
            float half = 0.5f / root;
            return new Quaternion(0.5f * root, (x.Y + y.X) * half, (x.Z + z.X) * half, (y.Z - z.Y) * half);
        }
        if (y.Y > z.Z)
        {
            float root = MathF.Sqrt(1f + y.Y - x.X - z.Z);
            float half = 0.5f / root;
            return new Quaternion((y.X + x.Y) * half, 0.5f * root, (z.Y + y.Z) * half, (z.X - x.Z) * half);
        }
        {
            float root = MathF.Sqrt(1f + z.Z - x.X - y.Y);
            float half = 0.5f / root;
            return new Quaternion((z.X + x.Z) * half, (z.Y + y.Z) * half, 0.5f * root, (x.Y - y.X) * half);
        }
    }

    public static Quaternion LookRotation(Vector3 forward) => LookRotation(forward, Vector3.UnitY);

    /// <summary>Rotation about +Y; positive degrees turn +Z towards +X (clockwise seen from above).</summary>
    public static Quaternion Yaw(float degrees) => Quaternion.CreateFromAxisAngle(Vector3.UnitY, degrees * Deg2Rad);

    /// <summary>Rotation from Euler angles in degrees, applied Z, then X, then Y.</summary>
    public static Quaternion Euler(float x, float y, float z) =>
        Quaternion.CreateFromAxisAngle(Vector3.UnitY, y * Deg2Rad)
        * Quaternion.CreateFromAxisAngle(Vector3.UnitX, x * Deg2Rad)
        * Quaternion.CreateFromAxisAngle(Vector3.UnitZ, z * Deg2Rad);

    public static Quaternion Euler(Vector3 degrees) => Euler(degrees.X, degrees.Y, degrees.Z);

    /// <summary>Euler angles in degrees (each in [0, 360)) of a rotation built as <see cref="Euler(float, float, float)"/>.</summary>
    public static Vector3 ToEuler(Quaternion q)
    {
        q = Quaternion.Normalize(q);
        // Rows of the rotation matrix for q = Y * X * Z.
        float sinX = 2f * (q.W * q.X - q.Y * q.Z);
        float x, y, z;
        if (MathF.Abs(sinX) >= 0.99999f)
        {
            x = MathF.CopySign(MathF.PI / 2f, sinX);
            y = 2f * MathF.Atan2(q.Y, q.W);
            z = 0f;
        }
        else
        {
            x = MathF.Asin(sinX);
            y = MathF.Atan2(2f * (q.W * q.Y + q.X * q.Z), 1f - 2f * (q.X * q.X + q.Y * q.Y));
            z = MathF.Atan2(2f * (q.W * q.Z + q.X * q.Y), 1f - 2f * (q.X * q.X + q.Z * q.Z));
        }
        return new Vector3(WrapDegrees360(x * Rad2Deg), WrapDegrees360(y * Rad2Deg), WrapDegrees360(z * Rad2Deg));
    }

    /// <summary>Heading of a direction in degrees about +Y, 0 along +Z, 90 along +X.</summary>
    public static float YawOf(Vector3 direction) => MathF.Atan2(direction.X, direction.Z) * Rad2Deg;

    public static float WrapDegrees360(float degrees)
    {
        float d = degrees % 360f;
        if (d < 0f)
            d += 360f;
        return d >= 360f ? 0f : d;
    }

    /// <summary>Smallest difference from <paramref name="from"/> to <paramref name="to"/> in (-180, 180].</summary>
    public static float DeltaAngle(float from, float to)
    {
        float d = WrapDegrees360(to - from);
        return d > 180f ? d - 360f : d;
    }

    /// <summary>Angle in degrees between two directions, 0 for a zero vector.</summary>
    public static float Angle(Vector3 a, Vector3 b)
    {
        float denominator = MathF.Sqrt(a.LengthSquared() * b.LengthSquared());
        if (denominator < 1e-15f)
            return 0f;
        return MathF.Acos(Clamp(Vector3.Dot(a, b) / denominator, -1f, 1f)) * Rad2Deg;
    }

    /// <summary>Angle in degrees between two rotations.</summary>
    public static float Angle(Quaternion a, Quaternion b)
    {
        float dot = MathF.Min(MathF.Abs(Quaternion.Dot(a, b)), 1f);
        return dot > 0.999999f ? 0f : 2f * MathF.Acos(dot) * Rad2Deg;
    }

    /// <summary>Turns from <paramref name="from"/> towards <paramref name="to"/> by at most <paramref name="maxDegrees"/>.</summary>
    public static Quaternion RotateTowards(Quaternion from, Quaternion to, float maxDegrees)
    {
        float angle = Angle(from, to);
        return angle == 0f ? to : Quaternion.Slerp(from, to, MathF.Min(1f, maxDegrees / angle));
    }

    /// <summary>The vector with its height set to zero.</summary>
    public static Vector3 Flat(Vector3 v) => new(v.X, 0f, v.Z);

    public static float FlatDistance(Vector3 a, Vector3 b)
    {
        float dx = a.X - b.X, dz = a.Z - b.Z;
        return MathF.Sqrt(dx * dx + dz * dz);
    }

    /// <summary>Rounds to the nearest whole number, halves to the even one.</summary>
    public static int RoundToInt(float value) => (int)MathF.Round(value, MidpointRounding.ToEven);
}
