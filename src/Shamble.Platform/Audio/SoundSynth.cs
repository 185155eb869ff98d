/*
 * Builds sound clips from arithmetic alone. Each recipe allocates a buffer of seconds times rate,
 * truncated to whole samples, fills it one sample at a time from the elapsed time, and passes it
 * to Finish, which sets the level and wraps it as an AudioClip. Noise generators and filter values
 * are locals of one call, so calls share no state and the same arguments give the same sound.
 * Filters and noise step once per sample, so the loops must run in order, and another rate changes
 * their timbre as well as the sample count.
 */
namespace Shamble.Platform.Audio;

/// <summary>The recipes behind <see cref="GeneratedClips"/>: noise, tones, envelopes and filters.</summary>
internal static class SoundSynth
{
    public static AudioClip Bite(int rate, uint seed = 11, float snap = 38f)
    {
        var s = new float[(int)(0.25f * rate)];
        var noise = new Noise(seed);
        float low = 0f;
        for (int i = 0; i < s.Length; i++)
        {
            float t = i / (float)rate;
            // A one-pole low-pass: low moves 35% of the way to each new noise value. The smaller
            // factors in other recipes follow the noise more slowly and sound duller.
            low += (noise.Next() - low) * 0.35f;
            float crunch = low * Decay(t, 18f) * (1f + 0.8f * MathF.Sin(2f * MathF.PI * snap * t));
            // The heard pitch is the slope of the phase (140 - 200t)t, which is 140 - 400t, so the
            // thump slides from 140 Hz to 40 Hz at 0.25 s.
            float thump = MathF.Sin(2f * MathF.PI * (140f - 200f * t) * t) * Decay(t, 25f);
            s[i] = crunch * 0.8f + thump * 0.5f;
        }
        // The seed goes into the name (Bite11), which tells variants apart as long as their seeds
        // differ; snap does not show.
        return Finish($"Bite{seed}", s, rate);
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
            // Filtering shrinks the noise, hence the factor of 2.5. At 50 ms crack is down to 5%
            // while boom still holds 70%, so the snap gives way to the boom.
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
            // band trails low, so low - band cancels the slow movement they share and leaves a
            // middle band of the noise.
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
            // The pitch is 55 - 30t Hz and reaches zero near 1.83 s, by which time the decay has
            // cut the thud to about 0.4%.
            float thud = MathF.Sin(2f * MathF.PI * (55f - 15f * t) * t) * Decay(t, 3f);
            s[i] = rumble + crack * 0.6f + thud * 0.7f;
        }
        return Finish("Explosion", s, rate);
    }

    public static AudioClip Death(int rate, uint seed = 53, float voiceFrom = 220f)
    {
        var s = new float[(int)(1.1f * rate)];
        var noise = new Noise(seed);
        double phase = 0;
        for (int i = 0; i < s.Length; i++)
        {
            float t = i / (float)rate;
            float frequency = voiceFrom - 120f * t + 6f * MathF.Sin(2f * MathF.PI * 5f * t);
            // The phase is summed in cycles because the frequency changes with each sample;
            // multiplying the current frequency by t would bend the glide. From 220 Hz the voice
            // sinks to about 88 Hz at the end, give or take the 6 Hz vibrato.
            phase += frequency / rate;
            float p = (float)(phase % 1.0);
            float voice = (2f * p - 1f) * 0.5f + MathF.Sin(2f * MathF.PI * p) * 0.5f;
            // The 1.1 here matches the buffer's seconds, so the groan fades to nothing just as the
            // samples end. Change both together.
            float envelope = MathF.Min(1f, t * 12f) * MathF.Max(0f, 1f - t / 1.1f);
            s[i] = (voice * 0.8f + noise.Next() * 0.08f) * envelope;
        }
        return Finish($"Death{seed}", s, rate);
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
            // A thud must be skipped before its start: Decay of a negative time grows, and the one
            // at 1.9 s would be about e^11 times too loud at t = 0, leaving the rest inaudible
            // after Finish.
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
                // The second sine is the envelope, zero at both ends of the chirp so it starts and
                // stops without a click. The heard pitch is the slope of frequency times local:
                // for 3200 it is 4320 Hz at the middle and drops steeply afterwards.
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
        // At i = 0 the head is wholly the first tail sample, the one that followed the last sample
        // kept, so the wrap continues the wave. By the end of the fade the head is back to itself.
        for (int i = 0; i < fade; i++)
        {
            float w = i / (float)fade;
            s[i] = s[i] * w + s[s.Length - fade + i] * (1f - w);
        }
        // The tail now lives in the head and is cut off only after being read: at a rate of 22050,
        // 132300 samples become 126788, about 5.75 s.
        Array.Resize(ref s, s.Length - fade);
        return Finish("CityAmbience", s, rate);
    }

    public static AudioClip RapidFire(int rate)
    {
        // A rattle of twelve shots a second for about two thirds of a second.
        var s = new float[(int)(0.7f * rate)];
        var noise = new Noise(89);
        float low = 0f;
        // Shots start 1/18 s apart, about 56 ms, so 13 begin within the 0.7 s. Taking t modulo
        // this restarts both decays for each shot while the noise runs on.
        const float every = 1f / 18f;
        for (int i = 0; i < s.Length; i++)
        {
            float t = i / (float)rate;
            float local = t % every;
            float n = noise.Next();
            low += (n - low) * 0.2f;
            float fade = MathF.Max(0f, 1f - t / 0.7f) * 0.6f + 0.4f;
            s[i] = (n * Decay(local, 90f) * 0.6f + low * Decay(local, 30f) * 1.6f) * fade;
        }
        return Finish("RapidFire", s, rate);
    }

    public static AudioClip TrainHorn(int rate)
    {
        // Two reedy tones a minor third apart, swelling in and dying away.
        var s = new float[(int)(1.6f * rate)];
        for (int i = 0; i < s.Length; i++)
        {
            float t = i / (float)rate;
            // Full level is reached after 0.125 s and held until 1.35 s, then falls to zero at 1.6
            // s, which has to stay equal to the buffer's length.
            float envelope = MathF.Min(1f, t * 8f) * MathF.Min(1f, (1.6f - t) * 4f);
            float sum = 0f;
            foreach (float f in (ReadOnlySpan<float>)[311f, 370f])
                for (int h = 1; h <= 4; h++)
                    sum += MathF.Sin(2f * MathF.PI * f * h * t) / h;
            s[i] = sum * envelope;
        }
        return Finish("TrainHorn", s, rate);
    }

    public static AudioClip TaskComplete(int rate)
    {
        // A rising major arpeggio with a bell's decay on each note.
        var s = new float[(int)(1.0f * rate)];
        float[] notes = [523.25f, 659.25f, 783.99f, 1046.5f];
        for (int i = 0; i < s.Length; i++)
        {
            float t = i / (float)rate;
            float sum = 0f;
            for (int k = 0; k < notes.Length; k++)
            {
                float local = t - k * 0.09f;
                // Notes enter 0.09 s apart and ring over one another. One that has not begun is
                // skipped, since its decay would be above 1.
                if (local < 0f)
                    continue;
                sum += (MathF.Sin(2f * MathF.PI * notes[k] * local) + 0.3f * MathF.Sin(4f * MathF.PI * notes[k] * local)) * Decay(local, 4f);
            }
            s[i] = sum;
        }
        return Finish("TaskComplete", s, rate);
    }

    public static AudioClip Button(int rate)
    {
        var s = new float[(int)(0.06f * rate)];
        for (int i = 0; i < s.Length; i++)
        {
            float t = i / (float)rate;
            s[i] = MathF.Sin(2f * MathF.PI * 1400f * t) * Decay(t, 70f) + MathF.Sin(2f * MathF.PI * 700f * t) * Decay(t, 40f) * 0.5f;
        }
        return Finish("Button", s, rate);
    }

    public static AudioClip Advert(int rate)
    {
        // A bright four-note jingle over a soft pad.
        var s = new float[(int)(1.4f * rate)];
        float[] notes = [659.25f, 783.99f, 880f, 1318.5f];
        for (int i = 0; i < s.Length; i++)
        {
            float t = i / (float)rate;
            // Without the cap the index would pass the array's end from 0.88 s on; with it the
            // fourth note rings from 0.66 s to the end.
            int k = Math.Min(notes.Length - 1, (int)(t / 0.22f));
            float local = t - k * 0.22f;
            float lead = MathF.Sin(2f * MathF.PI * notes[k] * t) * Decay(local, 6f);
            float pad = MathF.Sin(2f * MathF.PI * 329.6f * t) * 0.25f * MathF.Min(1f, t * 4f) * MathF.Max(0f, 1f - t / 1.4f);
            s[i] = lead + pad;
        }
        return Finish("Advert", s, rate);
    }

    public static AudioClip Crickets(int rate)
    {
        // Pulsed chirps at whole-cycle spacing over the loop's length, so the end meets the start.
        const float length = 4f;
        var s = new float[(int)(length * rate)];
        var noise = new Noise(97);
        for (int i = 0; i < s.Length; i++)
        {
            float t = i / (float)rate;
            // Both run from 0 to 1 every 0.4 s, ten times in the loop. The first cricket sounds
            // for 72 ms of each turn, the second for 56 ms, starting 0.228 s after the first. Both
            // are silent at the seam.
            float a = t * 2.5f % 1f, b = (t * 2.5f + 0.43f) % 1f;
            float chirpA = a < 0.18f ? MathF.Sin(MathF.PI * a / 0.18f) * (0.5f + 0.5f * MathF.Sin(2f * MathF.PI * 60f * t)) : 0f;
            float chirpB = b < 0.14f ? MathF.Sin(MathF.PI * b / 0.14f) * (0.5f + 0.5f * MathF.Sin(2f * MathF.PI * 50f * t)) : 0f;
            s[i] = MathF.Sin(2f * MathF.PI * 4400f * t) * chirpA * 0.6f + MathF.Sin(2f * MathF.PI * 3900f * t) * chirpB * 0.4f + noise.Next() * 0.01f;
        }
        return Finish("Crickets", s, rate);
    }

    public static AudioClip Campfire(int rate)
    {
        // Low roar with random crackles; cross-faded at the seam like the city's hum.
        const float length = 3.25f;
        var s = new float[(int)(length * rate)];
        var noise = new Noise(101);
        var pops = new Noise(103);
        float low = 0f, pop = 0f;
        for (int i = 0; i < s.Length; i++)
        {
            float n = noise.Next();
            low += (n - low) * 0.03f;
            // Noise above 0.9993 comes about 0.035% of the time, near eight crackles a second at
            // 22050. A separate generator decides this, so a crackle's timing is not tied to the
            // noise that it makes louder.
            if (pops.Next() > 0.9993f)
                pop = 1f;
            // The crackle halves about every 86 samples, roughly 4 ms at 22050.
            pop *= 0.992f;
            s[i] = low * 2.5f + n * pop * 0.8f;
        }
        int fade = rate / 4;
        for (int i = 0; i < fade; i++)
        {
            float w = i / (float)fade;
            s[i] = s[i] * w + s[s.Length - fade + i] * (1f - w);
        }
        Array.Resize(ref s, s.Length - fade);
        return Finish("Campfire", s, rate);
    }

    /// <summary>
    /// Here rate is the speed of decay per second, not the sample rate: the result is 1 at t = 0
    /// and about 37% at t = 1 / rate.
    /// </summary>
    private static float Decay(float t, float rate) => MathF.Exp(-rate * t);

    /// <summary>Scales the clip to a peak of 0.9 and names it.</summary>
    private static AudioClip Finish(string name, float[] samples, int rate)
    {
        float peak = 0f;
        foreach (float v in samples)
            peak = MathF.Max(peak, MathF.Abs(v));
        // An all-zero or empty buffer is left alone, as dividing by a zero peak would turn silence
        // into NaN. Otherwise the array is scaled in place, so a constant factor over a whole
        // recipe has no effect on loudness; only the balance between its layers counts.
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
        /// <summary>
        /// The product wraps around in 32 bits. Adding 1 lets seed 0 work, because a state of zero
        /// would stay zero through the shifts in Next.
        /// </summary>
        private uint _state = seed * 2654435761u + 1u;

        /// <summary>
        /// Each call changes the struct itself, so keep it in a plain local variable: a copy would
        /// repeat the same sequence from that point.
        /// </summary>
        public float Next()
        {
            _state ^= _state << 13;
            _state ^= _state >> 17;
            _state ^= _state << 5;
            return _state / (float)uint.MaxValue * 2f - 1f;
        }
    }
}
