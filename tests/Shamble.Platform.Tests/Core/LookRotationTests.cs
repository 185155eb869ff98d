using System.Numerics;
using Shamble.Platform.Maths;

namespace Shamble.Platform.Tests.Core;

public sealed class LookRotationTests
{
    /// <summary>
    /// The look rotation is worked out without building its matrix; every turn of every character
    /// goes through it, so it must give exactly the bits the matrix form gives: for the flat
    /// headings the horde turns to (facing every way, so every branch of the conversion runs),
    /// for any direction and up, and for the awkward ones (axes, signed zeros, tiny and huge
    /// lengths, straight up and down).
    /// </summary>
    [Fact]
    public void Gives_the_same_bits_as_the_rotation_of_its_matrix()
    {
        var random = new Random(17);
        float Any(float scale) => (float)(random.NextDouble() * 2 - 1) * scale;
        var cases = new List<(Vector3 Forward, Vector3 Up)>();
        for (int i = 0; i < 200_000; i++)
        {
            float scale = MathF.Pow(10f, random.Next(-4, 5));
            cases.Add((new Vector3(Any(scale), 0f, Any(scale)), Vector3.UnitY));
            cases.Add((new Vector3(Any(scale), Any(scale), Any(scale)), Vector3.UnitY));
            cases.Add((new Vector3(Any(1f), Any(1f), Any(1f)), new Vector3(Any(1f), Any(1f), Any(1f))));
        }
        float[] awkward = [0f, -0f, 1f, -1f, 1e-6f, -1e-6f, 3e-5f, 1e20f, -1e20f];
        foreach (float x in awkward)
            foreach (float y in awkward)
                foreach (float z in awkward)
                {
                    cases.Add((new Vector3(x, y, z), Vector3.UnitY));
                    cases.Add((new Vector3(x, y, z), Vector3.UnitZ));
                }

        foreach (var (forward, up) in cases)
        {
            var expected = ByMatrix(forward, up);
            var actual = GameMath.LookRotation(forward, up);
            Assert.True(SameBits(expected, actual), $"LookRotation({forward:R}, {up:R}): {actual:R}, the matrix gives {expected:R}");
        }
    }

    // The rule as it was first written: rows of a rotation matrix, then the library's conversion.
    private static Quaternion ByMatrix(Vector3 forward, Vector3 up)
    {
        var z = GameMath.Normalize(forward);
        if (z == Vector3.Zero)
            return Quaternion.Identity;
        var x = Vector3.Cross(up, z);
        if (x.LengthSquared() < 1e-12f)
            x = Vector3.Cross(MathF.Abs(z.Z) < 0.9f ? Vector3.UnitZ : Vector3.UnitX, z);
        x = Vector3.Normalize(x);
        var y = Vector3.Cross(z, x);
        var m = new Matrix4x4(x.X, x.Y, x.Z, 0, y.X, y.Y, y.Z, 0, z.X, z.Y, z.Z, 0, 0, 0, 0, 1);
        return Quaternion.Normalize(Quaternion.CreateFromRotationMatrix(m));
    }

    private static bool SameBits(Quaternion a, Quaternion b) =>
        BitConverter.SingleToInt32Bits(a.X) == BitConverter.SingleToInt32Bits(b.X)
        && BitConverter.SingleToInt32Bits(a.Y) == BitConverter.SingleToInt32Bits(b.Y)
        && BitConverter.SingleToInt32Bits(a.Z) == BitConverter.SingleToInt32Bits(b.Z)
        && BitConverter.SingleToInt32Bits(a.W) == BitConverter.SingleToInt32Bits(b.W);
}
