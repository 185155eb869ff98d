/*
 * Checks how playing sources become one stream of samples: which are heard, at what gain, when
 * they start and end, and how the stream is captured to a WAV file. Speaker makes a source with a
 * known flat tone, Step advances the world by 0.02 s a frame, and a Recorder added as a sink
 * collects the mixed output. Gains and voice counts are read from the sources and the world's
 * audio, while timing is measured by sample position in the recording. Sample counts are compared
 * through Near, since frame times do not divide exactly.
 */
using System.Buffers.Binary;
using System.Numerics;
using Shamble.Platform.Audio;
using Shamble.Platform.Core;
using Shamble.Platform.Rendering;

namespace Shamble.Platform.Tests.Audio;

public sealed class AudioMixerTests
{
    /// <summary>
    /// Samples per second of the mix; dividing a recorded index by it gives seconds.
    /// </summary>
    private const int Rate = AudioWorld.OutputRate;

    /// <summary>A flat tone of 0.5 for 0.1 s, so its samples are easy to find in a mix.</summary>
    private static readonly AudioClip Flat = new("Flat", Enumerable.Repeat(0.5f, 2205).ToArray(), 22050);

    [Fact]
    public void The_voice_cap_keeps_the_loudest_sources_and_ties_keep_the_older_one()
    {
        var host = TestWorlds.Host();
        host.World.Audio.MaxVoices = 3;
        // With three voices, 0.9 and 0.7 are kept, and the last place falls to one of the two
        // sources at 0.5. The one at index 2 was made before the one at index 5, so it wins.
        float[] volumes = [0.1f, 0.9f, 0.5f, 0.3f, 0.7f, 0.5f];
        var sources = volumes.Select(v => Speaker(host.World, v)).ToArray();
        foreach (var source in sources)
            source.Play();

        host.Step(1);

        Assert.Equal([false, true, true, false, true, false], sources.Select(s => s.IsHeard));
        Assert.Equal(3, host.World.Audio.VoicesHeard);
        Assert.Equal(3, host.World.Audio.VoicesDropped);
        // The unheard play on, so they end when they would have.
        Assert.All(sources, s => Assert.True(s.PlaybackTime > 0f));
    }

    /// <summary>
    /// The clip lasts 0.1 s, so pitch 2 halves it to 0.05 s and pitch 0.5 stretches it to 0.2 s.
    /// </summary>
    [Theory]
    [InlineData(1f, 0.1)]
    [InlineData(2f, 0.05)]
    [InlineData(0.5f, 0.2)]
    public void A_sound_lands_in_the_mix_at_the_frame_it_starts_and_lasts_its_length_over_the_pitch(float pitch, double seconds)
    {
        var host = TestWorlds.Host();
        var mix = Listen(host.World);
        var source = Speaker(host.World, 1f);
        source.Pitch = pitch;
        host.Step(10); // 0.2 s of silence
        source.Play();
        host.Step(40);

        Near(Rate, mix.Samples.Count); // 50 frames of 0.02 s
        // The tone starts after 10 silent frames, at 0.2 s, so with pitch 2 the loud span runs
        // from 0.2 to 0.25 s.
        var (from, to) = mix.LoudSpan(0.1f);
        Assert.Equal(0.2, from / (double)Rate, 3);
        Assert.Equal(0.2 + seconds, to / (double)Rate, 2);
        // The mix passes through tanh, so a lone tone of 0.5 comes out at about 0.462. Reading 100
        // samples in keeps clear of the onset.
        Assert.Equal(MathF.Tanh(0.5f), mix.Samples[from + 100], 3);
    }

    [Fact]
    public void A_paused_game_hands_over_silence_of_the_right_length_but_for_the_sources_that_ignore_the_pause()
    {
        var host = TestWorlds.Host();
        host.World.Audio.PauseWithTimeScale = true;
        var mix = Listen(host.World);
        var loop = Speaker(host.World, 1f);
        loop.Loop = true;
        loop.Play();
        var click = Speaker(host.World, 1f);
        click.IgnoreListenerPause = true;

        // The time scale drops to zero before the first Step, so the loop is playing but must not
        // advance.
        host.World.Clock.TimeScale = 0f;
        host.Step(25); // 0.5 s paused
        // Sinks still receive half a second of samples although game time stood still; otherwise a
        // recording would run shorter than the frames it covers.
        Near(Rate / 2, mix.Samples.Count);
        Assert.Equal(-1, mix.LoudSpan(0.01f).From);
        float held = loop.PlaybackTime;

        // The click ignores the pause and starts after 25 paused frames, so the first loud sample
        // lies at half a second. The loop must not have moved meanwhile.
        click.Play();
        host.Step(10);
        Near(Rate / 2, mix.LoudSpan(0.1f).From);
        Assert.Equal(held, loop.PlaybackTime);

        host.World.Clock.TimeScale = 1f;
        host.Step(1);
        Assert.True(loop.PlaybackTime > held);
    }

    /// <summary>
    /// Gain is full up to MinDistance and falls in a straight line to zero at MaxDistance: at 31 it
    /// is (50 - 31) / (50 - 12) = 0.5.
    /// </summary>
    [Theory]
    [InlineData(5f, 1f)]
    [InlineData(12f, 1f)]
    [InlineData(31f, 0.5f)]
    [InlineData(50f, 0f)]
    [InlineData(80f, 0f)]
    public void A_spatial_source_fades_with_its_distance_from_the_listener(float distance, float expected)
    {
        var host = TestWorlds.Host();
        // The listener stays at the origin, so the source's z coordinate is its distance.
        new GameObject(host.World, "Ears").AddComponent<AudioListener>();
        var source = Speaker(host.World, 1f);
        source.Spatial = true;
        source.MinDistance = 12f;
        source.MaxDistance = 50f;
        source.Transform.Position = new Vector3(0f, 0f, distance);
        source.Play();

        host.Step(1);

        Assert.Equal(expected, source.Gain, 3);
        // A source with zero gain does not count as heard.
        Assert.Equal(expected > 0f, source.IsHeard);
    }

    [Fact]
    public void Without_a_listener_a_spatial_source_is_heard_from_the_main_camera()
    {
        var host = TestWorlds.Host();
        var camera = new GameObject(host.World, "Camera") { Tag = Camera.MainCameraTag };
        camera.AddComponent<Camera>();
        // The source stays at the origin, 100 units from the camera. Were it heard from the origin
        // instead, it would be at full gain.
        camera.Transform.Position = new Vector3(100f, 0f, 0f);
        var source = Speaker(host.World, 1f);
        source.Spatial = true;
        source.Play();

        host.Step(1);

        Assert.False(source.IsHeard);
    }

    [Fact]
    public void The_master_and_group_volumes_scale_their_sources()
    {
        var host = TestWorlds.Host();
        var audio = host.World.Audio;
        audio.MasterVolume = 0.5f;
        audio.AmbienceVolume = 0f;
        audio.EffectsVolume = 0.8f;
        var effect = Speaker(host.World, 1f);
        var ambience = Speaker(host.World, 1f);
        ambience.Group = AudioGroup.Ambience;
        effect.Play();
        ambience.Play();

        host.Step(1);

        // Source, master and group volumes multiply: 1 x 0.5 x 0.8 = 0.4. The effect keeps its
        // default group, which follows EffectsVolume.
        Assert.Equal(0.4f, effect.Gain, 4);
        Assert.Equal(0f, ambience.Gain);
        Assert.False(ambience.IsHeard);
        // Silence does not stop a source; it plays on unheard.
        Assert.True(ambience.IsPlaying);
    }

    [Fact]
    public void A_capture_is_a_wav_file_of_the_mix_that_appears_only_when_it_is_closed()
    {
        var folder = Directory.CreateTempSubdirectory("shamble-capture");
        try
        {
            // The folder "deeper" does not exist yet, so the capture has to create it.
            string path = Path.Combine(folder.FullName, "deeper", "run.wav");
            var host = TestWorlds.Host();
            var capture = new WavCapture(path);
            host.World.Audio.AddSink(capture);
            Speaker(host.World, 1f).Play();
            host.Step(50);
            Assert.False(File.Exists(path));

            // Disposing puts the finished file at its path, so it must come before the file is
            // read.
            capture.Dispose();

            var bytes = File.ReadAllBytes(path);
            Assert.Equal("RIFF", System.Text.Encoding.ASCII.GetString(bytes, 0, 4));
            Assert.Equal("WAVE", System.Text.Encoding.ASCII.GetString(bytes, 8, 4));
            Assert.Equal(1, BinaryPrimitives.ReadInt16LittleEndian(bytes.AsSpan(20))); // PCM
            Assert.Equal(1, BinaryPrimitives.ReadInt16LittleEndian(bytes.AsSpan(22))); // mono
            Assert.Equal(Rate, BinaryPrimitives.ReadInt32LittleEndian(bytes.AsSpan(24)));
            Assert.Equal(16, BinaryPrimitives.ReadInt16LittleEndian(bytes.AsSpan(34)));
            int dataBytes = BinaryPrimitives.ReadInt32LittleEndian(bytes.AsSpan(40));
            // The header takes 44 bytes, and the size stored at offset 40 must cover exactly what
            // follows it.
            Assert.Equal(bytes.Length - 44, dataBytes);
            Near(Rate, dataBytes / 2); // one second
            Assert.Equal(1.0, capture.Seconds, 3);
            // Each sample is two bytes, so this reads sample 1000, which lies inside the tone. It
            // should be tanh(0.5) scaled to the 16-bit range.
            short early = BinaryPrimitives.ReadInt16LittleEndian(bytes.AsSpan(44 + 2 * 1000));
            Assert.Equal(MathF.Tanh(0.5f) * short.MaxValue, early, 0.002f * short.MaxValue);
            // Half a second in, the 0.1 s tone is long over, so the sample must be exactly zero.
            short late = BinaryPrimitives.ReadInt16LittleEndian(bytes.AsSpan(44 + 2 * (Rate / 2)));
            Assert.Equal(0, late);
            Assert.Single(Directory.GetFiles(Path.GetDirectoryName(path)!)); // no temporary file left
        }
        finally
        {
            folder.Delete(recursive: true);
        }
    }

    [Fact]
    public void A_capture_whose_file_cannot_be_made_fails_at_once()
    {
        // GetTempFileName creates the file on disk, which makes the path below it impossible and
        // is why it is deleted afterwards.
        var file = Path.GetTempFileName();
        try
        {
            // A path "under" a plain file cannot be a folder.
            Assert.ThrowsAny<IOException>(() => new WavCapture(Path.Combine(file, "run.wav")));
        }
        finally
        {
            File.Delete(file);
        }
    }

    /// <summary>Sample counts made of frame times carry a rounding of a sample or two.</summary>
    private static void Near(int expected, int actual) => Assert.InRange(actual, expected - 2, expected + 2);

    /// <summary>
    /// Autoplay is turned off so that a test decides the frame on which the sound starts.
    /// </summary>
    private static AudioSource Speaker(World world, float volume)
    {
        var source = new GameObject(world, "Speaker").AddComponent<AudioSource>();
        source.PlayOnAwake = false;
        source.Clip = Flat;
        source.Volume = volume;
        return source;
    }

    private static Recorder Listen(World world)
    {
        var recorder = new Recorder();
        world.Audio.AddSink(recorder);
        return recorder;
    }

    private sealed class Recorder : IAudioSink
    {
        public List<float> Samples { get; } = [];

        /// <summary>
        /// A span cannot be stored in a field, so the samples are copied. Appending them in call
        /// order makes a list index equal to the sample's place in the mix.
        /// </summary>
        public void Write(ReadOnlySpan<float> samples)
        {
            foreach (float s in samples)
                Samples.Add(s);
        }

        /// <summary>The first and one past the last sample louder than <paramref name="level"/>, or (-1, -1).</summary>
        public (int From, int To) LoudSpan(float level)
        {
            int from = Samples.FindIndex(s => MathF.Abs(s) > level);
            int to = Samples.FindLastIndex(s => MathF.Abs(s) > level);
            // The end is exclusive, so To - From is the length. Quiet samples between the first
            // and last loud one do not split the span.
            return from < 0 ? (-1, -1) : (from, to + 1);
        }
    }
}
