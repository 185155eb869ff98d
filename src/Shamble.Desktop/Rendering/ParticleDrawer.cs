using System.Numerics;
using Raylib_cs;
using Shamble.Platform.Core;

namespace Shamble.Desktop.Rendering;

/// <summary>
/// Every live particle as a soft round quad facing the camera, in rlgl's batches (one draw call
/// per few thousand particles). Drawn after the solid and see-through meshes, depth-tested but
/// not writing depth.
/// </summary>
internal sealed class ParticleDrawer : IDisposable
{
    /// <summary>Quads rlgl holds in one batch before it draws.</summary>
    private const int QuadsPerBatch = 8192;

    private const int Quads = 0x0007; // RL_QUADS

    private readonly Texture2D _dot;

    public ParticleDrawer()
    {
        var image = Raylib.GenImageGradientRadial(32, 32, 0.35f, Color.White, Color.Blank);
        _dot = Raylib.LoadTextureFromImage(image);
        Raylib.UnloadImage(image);
        Raylib.SetTextureFilter(_dot, TextureFilter.Bilinear);
    }

    /// <summary>Draws the particles of every active emitter seen through <paramref name="view"/>; returns how many.</summary>
    public int Draw(World world, in Matrix4x4 view, ref int drawCalls)
    {
        var emitters = world.Particles.Emitters;
        // The camera's right and up axes in the world are the first two columns of the view matrix.
        var right = new Vector3(view.M11, view.M21, view.M31);
        var up = new Vector3(view.M12, view.M22, view.M32);
        int count = 0;
        Rlgl.DisableDepthMask();
        Rlgl.SetTexture(_dot.Id);
        Rlgl.Begin(Quads);
        for (int e = 0; e < emitters.Count; e++)
        {
            var emitter = emitters[e];
            if (!emitter.IsActiveAndEnabled)
                continue;
            foreach (ref readonly var p in emitter.Particles)
            {
                if (p.Size <= 0f || p.Color.A <= 0f)
                    continue;
                Rlgl.CheckRenderBatchLimit(4);
                var r = right * (p.Size * 0.5f);
                var u = up * (p.Size * 0.5f);
                var c = SceneRenderer.ToRaylib(p.Color);
                Rlgl.Color4ub(c.R, c.G, c.B, c.A);
                Corner(p.Position - r - u, 0f, 1f);
                Corner(p.Position + r - u, 1f, 1f);
                Corner(p.Position + r + u, 1f, 0f);
                Corner(p.Position - r + u, 0f, 0f);
                count++;
            }
        }
        Rlgl.End();
        Rlgl.SetTexture(0);
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableDepthMask();
        if (count > 0)
            drawCalls += (count + QuadsPerBatch - 1) / QuadsPerBatch;
        return count;
    }

    public void Dispose() => Raylib.UnloadTexture(_dot);

    private static void Corner(Vector3 at, float u, float v)
    {
        Rlgl.TexCoord2f(u, v);
        Rlgl.Vertex3f(at.X, at.Y, at.Z);
    }
}
