/*
 * Checks the playback rules of a single source: its end, looping, pausing, resuming, and starting
 * or stopping with its object. Most tests use a silent half-second clip and count frames of 0.02
 * s, reading IsPlaying and PlaybackTime instead of any sound. The last test examines the samples
 * of the generated clips directly, without a world.
 */
using Shamble.Platform.Audio;
using Shamble.Platform.Core;

namespace Shamble.Platform.Tests.Audio;

public sealed class AudioSourceTests
{
    /// <summary>A clip of exactly 0.5 s.</summary>
    private static readonly AudioClip HalfSecond = new("Half", new float[500], 1000);

    /// <summary>
    /// The clip should end after 0.5 / 0.02 / pitch frames: 25, 12.5 and 50. Each case checks just
    /// before and just after, which leaves room for rounding at the exact frame.
    /// </summary>
    [Theory]
    [InlineData(1f, 24, 26)] // 0.5 s at 0.02 s a frame
    [InlineData(2f, 12, 13)]
    [InlineData(0.5f, 49, 51)]
    public void A_clip_that_does_not_loop_stops_playing_at_its_end(float pitch, int stillPlayingAfter, int stoppedAfter)
    {
        var host = TestWorlds.Host();
        var source = MakeSource(host.World);
        source.Pitch = pitch;
        source.Play();

        host.Step(stillPlayingAfter);
        Assert.True(source.IsPlaying);
        host.Step(stoppedAfter - stillPlayingAfter);
        Assert.False(source.IsPlaying);
        // Reaching the end also rewinds the position to zero.
        Assert.Equal(0f, source.PlaybackTime);
    }

    [Fact]
    public void A_looping_clip_wraps_and_pause_holds_the_position()
    {
        var host = TestWorlds.Host();
        var source = MakeSource(host.World);
        source.Loop = true;
        source.Play();
        host.Step(30); // 0.6 s
        Assert.True(source.IsPlaying);
        // 0.6 s into a 0.5 s loop leaves the position at 0.1 s.
        Assert.Equal(0.1f, source.PlaybackTime, 3);

        source.Pause();
        // The pause lasts 2 s, four times the clip, so any advance would have to fit whole loops
        // exactly to go unnoticed.
        host.Step(100);
        Assert.False(source.IsPlaying);
        Assert.Equal(0.1f, source.PlaybackTime, 3);

        source.UnPause();
        host.Step(5);
        Assert.True(source.IsPlaying);
        // Five more frames add 0.1 s to the held 0.1 s.
        Assert.Equal(0.2f, source.PlaybackTime, 3);

        // Resuming what was never paused does nothing; playing again starts over.
        source.Stop();
        source.UnPause();
        Assert.False(source.IsPlaying);
    }

    [Theory]
    [InlineData(float.NaN)]
    [InlineData(float.PositiveInfinity)]
    [InlineData(-5f)]
    public void A_playback_time_out_of_reach_starts_the_clip_from_its_beginning(float time)
    {
        var host = TestWorlds.Host();
        var source = MakeSource(host.World);
        source.Loop = true;
        source.Play();

        // The value is set after Play, so it must be replaced without stopping the source. Five
        // frames from the beginning then give 0.1 s.
        source.PlaybackTime = time;
        host.Step(5);

        Assert.True(source.IsPlaying);
        Assert.Equal(0.1f, source.PlaybackTime, 3);
    }

    [Theory]
    [InlineData(false, true)] // by default sound plays on through a pause
    [InlineData(true, false)] // the game may ask for sources to hold while paused
    public void Sources_follow_the_pause_only_when_asked(bool pauseWithTimeScale, bool advancesWhilePaused)
    {
        var host = TestWorlds.Host();
        host.World.Audio.PauseWithTimeScale = pauseWithTimeScale;
        var source = MakeSource(host.World);
        source.Play();
        host.World.Clock.TimeScale = 0f;
        // Ten frames are 0.2 s, less than the clip, so the source is still playing whether or not
        // it advanced.
        host.Step(10);
        Assert.Equal(advancesWhilePaused, source.PlaybackTime > 0f);
        Assert.True(source.IsPlaying);
    }

    [Fact]
    public void A_source_set_to_play_on_awake_starts_when_switched_on_and_stops_when_switched_off()
    {
        var host = TestWorlds.Host();
        // The template wakes its object only after the builder returns, so the clip is already set
        // when autoplay starts it. PlayOnAwake keeps its default here.
        var template = new Template("Shotgun", root =>
        {
            var source = root.AddComponent<AudioSource>();
            source.Clip = GeneratedClips.Shot;
        });
        var obj = host.World.Instantiate(template);
        var shot = obj.GetComponent<AudioSource>()!;
        Assert.True(shot.IsPlaying);

        obj.SetActive(false);
        Assert.False(shot.IsPlaying);
        obj.SetActive(true);
        Assert.True(shot.IsPlaying);

        host.World.Destroy(obj);
        // The destroyed source has to leave the list at once, with no Step in between.
        Assert.DoesNotContain(shot, host.World.Audio.Sources);
    }

    [Fact]
    public void Generated_clips_are_audible_within_range_and_the_ambience_loops_without_a_click()
    {
        foreach (var clip in GeneratedClips.All)
        {
            // The clip name is passed as the message so that a failure inside the loop shows which
            // clip caused it.
            Assert.True(clip.Length is > 0.05f and < 10f, clip.Name);
            float peak = 0f;
            foreach (float s in clip.Samples)
            {
                Assert.True(float.IsFinite(s) && MathF.Abs(s) <= 1f, clip.Name);
                peak = MathF.Max(peak, MathF.Abs(s));
            }
            Assert.True(peak > 0.5f, $"{clip.Name} is nearly silent");
        }

        var loop = GeneratedClips.CityAmbience.Samples;
        // When the loop wraps, the last sample is followed by the first, so the jump between them
        // is what could be heard as a click.
        float seam = MathF.Abs(loop[^1] - loop[0]);
        // Despite its name this holds the largest step between neighbouring samples; the seam may
        // be no bigger than a jump already present in the clip.
        float typicalStep = 0f;
        for (int i = 1; i < loop.Length; i++)
            typicalStep = MathF.Max(typicalStep, MathF.Abs(loop[i] - loop[i - 1]));
        Assert.True(seam <= typicalStep, $"seam {seam} against largest step {typicalStep}");
    }

    private static AudioSource MakeSource(World world)
    {
        var source = new GameObject(world, "Speaker").AddComponent<AudioSource>();
        source.PlayOnAwake = false;
        source.Clip = HalfSecond;
        return source;
    }
}
