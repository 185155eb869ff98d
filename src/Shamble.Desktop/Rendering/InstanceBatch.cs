using System.Numerics;
using Shamble.Platform.Rendering;
using GpuMesh = Raylib_cs.Mesh;

namespace Shamble.Desktop.Rendering;

/// <summary>
/// The instances of one mesh gathered for one draw call: each a model matrix in the layout the
/// shaders read (see <see cref="Shaders"/>), with its colour, alpha and emission in the spare row.
/// Grows once to the largest crowd seen and is reused every frame.
/// </summary>
internal sealed class InstanceBatch(GpuMesh mesh)
{
    private Matrix4x4[] _instances = new Matrix4x4[16];

    public GpuMesh Mesh { get; } = mesh;

    public int Count { get; private set; }

    public Matrix4x4[] Instances => _instances;

    public void Clear() => Count = 0;

    public void Add(in Matrix4x4 model, Color color, Color emission)
    {
        AddPacked(Pack(model, color, emission));
    }

    public void AddPacked(in Matrix4x4 packed)
    {
        if (Count == _instances.Length)
            Array.Resize(ref _instances, _instances.Length * 2);
        _instances[Count++] = packed;
    }

    /// <summary>
    /// The System.Numerics row-vector matrix turned into raylib's column layout, with the colour in
    /// the row a model matrix leaves at (0, 0, 0, 1).
    /// </summary>
    public static Matrix4x4 Pack(in Matrix4x4 model, Color color, Color emission)
    {
        var m = model;
        m.M14 = PackRgb(color);
        m.M24 = Math.Clamp(color.A, 0f, 1f);
        m.M34 = PackRgb(emission);
        m.M44 = 1f;
        return Matrix4x4.Transpose(m);
    }

    /// <summary>Three 8-bit channels in one float; 24 bits are exact in a float's mantissa.</summary>
    public static float PackRgb(Color c) => Channel(c.R) + Channel(c.G) * 256f + Channel(c.B) * 65536f;

    private static float Channel(float v) => MathF.Round(Math.Clamp(float.IsFinite(v) ? v : 0f, 0f, 1f) * 255f);
}
