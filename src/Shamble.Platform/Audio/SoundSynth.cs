namespace Shamble.Platform.Audio;

/// <summary>The recipes behind <see cref="GeneratedClips"/>: noise, tones, envelopes and filters.</summary>
internal static class SoundSynth
{
    public static AudioClip Bite(int rate)
    {
        var s = new float[(int)(0.25f * rate)];
        var noise = new Noise(11);
        float low = 0f;
        for (int i = 0; i < s.Length; i++)
        {
            float t = i / (float)rate;
            low += (noise.Next() - low) * 0.35f;
            float crunch = low * Decay(t, 18f) * (1f + 0.8f * MathF.Sin(2f * MathF.PI * 38f * t));
            float thump = MathF.Sin(2f * MathF.PI * (140f - 200f * t) * t) * Decay(t, 25f);
            s[i] = crunch * 0.8f + thump * 0.5f;
        }
        return Finish("Bite", s, rate);
    }

    public static AudioClip Shot(int rate)
    {
        var s = new float[(int)(0.6f * rate)];
        var noise = new Noise(23);
        float low = 0f;
        for (int i = 0; i < s.Length; i++)
        {
            float t = i / (float)rate;
            float n = noise.Next();
            low += (n - low) * 0.12f;
            float crack = n * Decay(t, 60f);
            float boom = low * Decay(t, 7f) * 2.5f;
            float body = MathF.Sin(2f * MathF.PI * 80f * t) * Decay(t, 14f);
            s[i] = crack * 0.7f + boom + body * 0.4f;
        }
        return Finish("Shot", s, rate);
    }

    public static AudioClip Blast(int rate)
    {
        var s = new float[(int)(0.9f * rate)];
        var noise = new Noise(37);
        float band = 0f, low = 0f;
        for (int i = 0; i < s.Length; i++)
        {
            float t = i / (float)rate;
            float n = noise.Next();
            low += (n - low) * 0.2f;
            band += (low - band) * 0.05f;
            float envelope = MathF.Min(1f, t * 25f) * Decay(t, 3.5f);
            s[i] = (low - band) * envelope * 2.2f;
        }
        return Finish("Blast", s, rate);
    }

    public static AudioClip Explosion(int rate)
    {
        var s = new float[(int)(2.2f * rate)];
        var noise = new Noise(41);
        float low = 0f, lower = 0f;
        for (int i = 0; i < s.Length; i++)
        {
            float t = i / (float)rate;
            float n = noise.Next();
            low += (n - low) * 0.08f;
            lower += (low - lower) * 0.03f;
            float rumble = lower * 6f * Decay(t, 1.6f);
            float crack = n * Decay(t, 30f);
            float thud = MathF.Sin(2f * MathF.PI * (55f - 15f * t) * t) * Decay(t, 3f);
            s[i] = rumble + crack * 0.6f + thud * 0.7f;
        }
        return Finish("Explosion", s, rate);
    }

    public static AudioClip Death(int rate)
    {
        var s = new float[(int)(1.1f * rate)];
        var noise = new Noise(53);
        double phase = 0;
        for (int i = 0; i < s.Length; i++)
        {
            float t = i / (float)rate;
            float frequency = 220f - 120f * t + 6f * MathF.Sin(2f * MathF.PI * 5f * t);
            phase += frequency / rate;
            float p = (float)(phase % 1.0);
            float voice = (2f * p - 1f) * 0.5f + MathF.Sin(2f * MathF.PI * p) * 0.5f;
            float envelope = MathF.Min(1f, t * 12f) * MathF.Max(0f, 1f - t / 1.1f);
            s[i] = (voice * 0.8f + noise.Next() * 0.08f) * envelope;
        }
        return Finish("Death", s, rate);
    }

    public static AudioClip Collapse(int rate)
    {
        var s = new float[(int)(3.0f * rate)];
        var noise = new Noise(67);
        float low = 0f;
        float[] thuds = [0.0f, 0.35f, 0.8f, 1.3f, 1.9f];
        for (int i = 0; i < s.Length; i++)
        {
            float t = i / (float)rate;
            float n = noise.Next();
            low += (n - low) * 0.1f;
            float crumble = low * 2.5f * MathF.Min(1f, t * 4f) * MathF.Max(0f, 1f - t / 3f);
            float thud = 0f;
            foreach (float start in thuds)
                if (t >= start)
                    thud += MathF.Sin(2f * MathF.PI * 60f * (t - start)) * Decay(t - start, 6f);
            s[i] = crumble + thud * 0.5f;
        }
        return Finish("Collapse", s, rate);
    }

    public static AudioClip Birds(int rate)
    {
        var s = new float[(int)(2.5f * rate)];
        (float Start, float Length, float Pitch)[] chirps =
            [(0.1f, 0.12f, 3200f), (0.3f, 0.1f, 3600f), (0.45f, 0.14f, 3000f), (1.2f, 0.09f, 4000f), (1.35f, 0.12f, 3400f), (2.0f, 0.15f, 2900f)];
        for (int i = 0; i < s.Length; i++)
        {
            float t = i / (float)rate;
            float sum = 0f;
            foreach (var (start, length, pitch) in chirps)
            {
                float local = t - start;
                if (local < 0f || local > length)
                    continue;
                float u = local / length;
                float frequency = pitch * (1f + 0.35f * MathF.Sin(MathF.PI * u));
                sum += MathF.Sin(2f * MathF.PI * frequency * local) * MathF.Sin(MathF.PI * u);
            }
            s[i] = sum * 0.5f;
        }
        return Finish("Birds", s, rate);
    }

    public static AudioClip CityAmbience(int rate)
    {
        // Built from whole cycles over the clip's length so the end meets the start.
        const float length = 6f;
        var s = new float[(int)(length * rate)];
        var noise = new Noise(79);
        float low = 0f;
        for (int i = 0; i < s.Length; i++)
        {
            float t = i / (float)rate;
            float n = noise.Next();
            low += (n - low) * 0.02f;
            float swell = 0.6f + 0.4f * MathF.Sin(2f * MathF.PI * t / length);
            float hum = MathF.Sin(2f * MathF.PI * 50f * t) * 0.05f + MathF.Sin(2f * MathF.PI * 100f * t) * 0.02f;
            s[i] = low * 3f * swell + hum;
        }
        // Cross-fade the tail into the head to hide the filter's seam.
        int fade = rate / 4;
        for (int i = 0; i < fade; i++)
        {
            float w = i / (float)fade;
            s[i] = s[i] * w + s[s.Length - fade + i] * (1f - w);
        }
        Array.Resize(ref s, s.Length - fade);
        return Finish("CityAmbience", s, rate);
    }

    private static float Decay(float t, float rate) => MathF.Exp(-rate * t);

    /// <summary>Scales the clip to a peak of 0.9 and names it.</summary>
    private static AudioClip Finish(string name, float[] samples, int rate)
    {
        float peak = 0f;
        foreach (float v in samples)
            peak = MathF.Max(peak, MathF.Abs(v));
        if (peak > 0f)
        {
            float gain = 0.9f / peak;
            for (int i = 0; i < samples.Length; i++)
                samples[i] *= gain;
        }
        return new AudioClip(name, samples, rate);
    }

    /// <summary>White noise in [-1, 1] from a fixed seed.</summary>
    private struct Noise(uint seed)
    {
        private uint _state = seed * 2654435761u + 1u;

        public float Next()
        {
            _state ^= _state << 13;
            _state ^= _state >> 17;
            _state ^= _state << 5;
            return _state / (float)uint.MaxValue * 2f - 1f;
        }
    }
}
