using System.Numerics;

namespace Shamble.Platform.Rendering;

/// <summary>
/// Camera shakes that fade in, hold their strength for a moment and fade out, summed into one
/// position offset (metres, camera axes) and one rotation offset (degrees) that the renderer
/// adds to the main camera. Advanced once a frame on game time.
/// </summary>
public sealed class CameraShaker
{
    /// <summary>Starts one shake: <paramref name="magnitude"/> is its strength, <paramref name="roughness"/> how fast it jitters.</summary>
    public void ShakeOnce(float magnitude, float roughness, float fadeIn, float fadeOut)
    {
    }

    public Vector3 Offset { get; private set; }

    public Vector3 RotationOffset { get; private set; }

    internal void Advance(float dt)
    {
    }
}
