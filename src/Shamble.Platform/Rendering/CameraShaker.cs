using System.Numerics;
using Shamble.Platform.Core;

namespace Shamble.Platform.Rendering;

/// <summary>
/// Camera shakes that fade in and then fade out, summed into one position offset (metres, in
/// the camera's axes) and one rotation offset (Euler degrees) that the renderer adds to the main
/// camera. Each shake jitters along smooth noise; roughness is how fast. Advanced once a frame on
/// game time, so a pause holds the shake. A shake belongs to the scene active when it started and
/// ends when that scene is unloaded.
/// </summary>
public sealed class CameraShaker
{
    private readonly List<Shake> _shakes = [];
    private readonly SceneManager? _scenes;
    private int _shakesStarted;

    /// <summary>A shaker on its own, whose shakes outlive scene loads.</summary>
    public CameraShaker()
    {
    }

    internal CameraShaker(SceneManager scenes) => _scenes = scenes;

    /// <summary>Metres of offset per unit of magnitude, per axis.</summary>
    public Vector3 PositionInfluence { get; set; } = new(0.15f, 0.15f, 0.15f);

    /// <summary>Degrees of turn per unit of magnitude, per axis.</summary>
    public Vector3 RotationInfluence { get; set; } = new(1f, 1f, 1f);

    public Vector3 Offset { get; private set; }

    public Vector3 RotationOffset { get; private set; }

    public int ActiveShakes => _shakes.Count;

    /// <summary>Starts one shake: <paramref name="magnitude"/> is its strength, <paramref name="roughness"/> how fast it jitters, then seconds to fade in and out.</summary>
    public void ShakeOnce(float magnitude, float roughness, float fadeIn, float fadeOut)
    {
        if (!(magnitude > 0f) || !float.IsFinite(magnitude))
            return;
        _shakes.Add(new Shake
        {
            Magnitude = magnitude,
            Roughness = float.IsFinite(roughness) ? Math.Max(0f, roughness) : 0f,
            FadeIn = float.IsFinite(fadeIn) ? Math.Max(0f, fadeIn) : 0f,
            FadeOut = float.IsFinite(fadeOut) ? Math.Max(0f, fadeOut) : 0f,
            Seed = _shakesStarted++ * 7919,
            Scene = _scenes?.Active,
        });
    }

    public void StopAll()
    {
        _shakes.Clear();
        Offset = Vector3.Zero;
        RotationOffset = Vector3.Zero;
    }

    internal void Advance(float dt)
    {
        var noise = Vector3.Zero;
        var turn = Vector3.Zero;
        for (int i = _shakes.Count - 1; i >= 0; i--)
        {
            var shake = _shakes[i];
            shake.Age += dt;
            shake.Tick += dt * shake.Roughness;
            float strength = shake.Strength();
            if ((strength <= 0f && shake.Age >= shake.FadeIn) || shake.Scene is { IsUnloaded: true })
            {
                _shakes[i] = _shakes[^1];
                _shakes.RemoveAt(_shakes.Count - 1);
                continue;
            }
            _shakes[i] = shake;
            float amount = shake.Magnitude * strength;
            var jitter = new Vector3(Noise(shake.Tick, shake.Seed), Noise(shake.Tick, shake.Seed + 101), Noise(shake.Tick, shake.Seed + 211));
            noise += jitter * amount;
            turn += new Vector3(jitter.Y, jitter.Z, jitter.X) * amount;
        }
        Offset = noise * PositionInfluence;
        RotationOffset = turn * RotationInfluence;
    }

    /// <summary>Smooth value noise in [-1, 1].</summary>
    private static float Noise(float x, int seed)
    {
        int i = (int)MathF.Floor(x);
        float f = x - i;
        float u = f * f * (3f - 2f * f);
        return Hash(i, seed) + (Hash(i + 1, seed) - Hash(i, seed)) * u;
    }

    private static float Hash(int i, int seed)
    {
        uint h = (uint)(i * 374761393 + seed * 668265263);
        h = (h ^ (h >> 13)) * 1274126177u;
        h ^= h >> 16;
        return h / (float)uint.MaxValue * 2f - 1f;
    }

    private struct Shake
    {
        public float Magnitude;
        public float Roughness;
        public float FadeIn;
        public float FadeOut;
        public float Age;
        public float Tick;
        public int Seed;
        public Scene? Scene;

        /// <summary>0..1: rising over the fade-in, then falling over the fade-out.</summary>
        public readonly float Strength()
        {
            if (Age < FadeIn)
                return Age / FadeIn;
            if (FadeOut <= 0f)
                return 0f;
            return Math.Max(0f, 1f - (Age - FadeIn) / FadeOut);
        }
    }
}
