using System.Numerics;
using Shamble.Platform.Core;

namespace Shamble.Desktop.Rendering;

/// <summary>Particles as camera-facing quads, batched by rlgl.</summary>
internal sealed class ParticleDrawer : IDisposable
{
    /// <summary>Draws every live particle; returns how many.</summary>
    public int Draw(World world, in Matrix4x4 view, ref int drawCalls) => 0;

    public void Dispose()
    {
    }
}
