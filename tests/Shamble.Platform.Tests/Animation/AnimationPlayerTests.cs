/*
 * Checks how AnimationPlayer moves between clips and keeps their time: fades, clips that end or
 * loop, restarts, speed and unusable numbers. The tests start from the Player helper, step the
 * host by 0.02 s a frame and compare clip times, the blend weight and IsPlaying. A clip that is
 * fading out still counts as playing, and one that has ended does not.
 */
using Shamble.Platform.Animation;
using Shamble.Platform.Core;

namespace Shamble.Platform.Tests.Animation;

public sealed class AnimationPlayerTests
{
    /// <summary>
    /// Gives a player with the two kinds of clip the tests need: Run loops over 1 s, and Attack
    /// plays once for 0.5 s. Nothing is playing yet.
    /// </summary>
    private static (Hosting.HeadlessHost Host, AnimationPlayer Player) Player()
    {
        var host = TestWorlds.Host();
        var player = new GameObject(host.World, "Zombie").AddComponent<AnimationPlayer>();
        player.AddClip("Run", 1f, loop: true);
        player.AddClip("Attack", 0.5f, loop: false);
        return (host, player);
    }

    [Fact]
    public void Cross_fade_blends_in_over_its_length_and_then_only_the_new_clip_plays()
    {
        var (host, player) = Player();
        player.Play("Run");
        host.Step(5);
        player.CrossFade("Attack", 0.2f);

        host.Step(5); // 0.1 s into the fade
        Assert.True(player.IsPlaying("Run"));
        Assert.True(player.IsPlaying("Attack"));
        // Half of the 0.2 s fade has passed, so the new clip's weight is 0.5.
        Assert.Equal(0.5f, player.Playback.Weight, 3);

        // Eleven steps make 0.22 s, one frame past the fade's end, so rounding can't leave it
        // unfinished.
        host.Step(6);
        Assert.False(player.IsPlaying("Run"));
        Assert.True(player.IsPlaying("Attack"));
        Assert.Equal(1f, player.Playback.Weight);
    }

    [Fact]
    public void Single_pass_clip_stops_at_its_end_and_holds_its_last_time()
    {
        var (host, player) = Player();
        player.Play("Attack");
        host.Step(24); // 0.48 s
        Assert.True(player.IsPlaying("Attack"));
        // At 0.52 s the clip is over. Its time is held at 0.5 and it stays the current clip,
        // though it no longer counts as playing.
        host.Step(2);
        Assert.False(player.IsPlaying("Attack"));
        Assert.False(player.IsPlaying());
        Assert.Equal(0.5f, player["Attack"].Time);
        Assert.Same(player["Attack"], player.CurrentClip);
    }

    [Fact]
    public void Play_of_a_playing_clip_goes_on_but_a_finished_one_starts_again()
    {
        var (host, player) = Player();
        player.Play("Run");
        host.Step(10);
        player.Play("Run");
        // Ten steps of 0.02 s; a restart by the second Play would have set this to 0.
        Assert.Equal(0.2f, player["Run"].Time, 4);

        player.Play("Attack");
        // 0.6 s is more than Attack's 0.5 s, so it has ended and the next Play sets its time back
        // to 0 without waiting for a step.
        host.Step(30);
        player.Play("Attack");
        Assert.Equal(0f, player["Attack"].Time);
        Assert.True(player.IsPlaying("Attack"));
    }

    [Fact]
    public void Finished_attack_faded_back_in_while_fading_out_plays_again()
    {
        var (host, player) = Player();
        player.Play("Attack");
        host.Step(30); // ended
        player.CrossFade("Run", 0.3f);
        // 0.1 s of the 0.3 s fade, so Attack is ended but still blending out when it is asked for
        // again.
        host.Step(5);
        Assert.True(player.IsPlaying("Attack")); // fading out
        player.CrossFade("Attack", 0.1f);
        host.Step(5);
        Assert.True(player.IsPlaying("Attack"));
        // Five steps since the second fade began; without a restart the time would still be held
        // at 0.5.
        Assert.Equal(0.1f, player["Attack"].Time, 3);
    }

    [Fact]
    public void Per_clip_speed_scales_its_time_and_a_loop_wraps()
    {
        var (host, player) = Player();
        player["Run"].Speed = 2f;
        player.Play("Run");
        host.Step(30); // 0.6 s at double speed: 1.2 s of clip
        // The loop takes one full second off: 1.2 - 1 = 0.2.
        Assert.Equal(0.2f, player["Run"].Time, 3);
        Assert.True(player.IsPlaying("Run"));
    }

    [Theory]
    [InlineData(float.NaN)]
    [InlineData(float.PositiveInfinity)]
    [InlineData(float.NegativeInfinity)]
    public void A_clip_speed_that_is_not_a_number_holds_the_clip_where_it_is(float speed)
    {
        var (host, player) = Player();
        player.Play("Run");
        host.Step(10);
        player["Run"].Speed = speed;
        host.Step(10);
        Assert.Equal(0.2f, player["Run"].Time, 4);

        // A usable speed carries on from the held time, 0.2 + 0.2 = 0.4, which shows that the bad
        // speed never got into the clip's time.
        player["Run"].Speed = 1f;
        host.Step(10);
        Assert.Equal(0.4f, player["Run"].Time, 4);
    }

    [Theory]
    [InlineData(float.NaN)]
    [InlineData(-1f)]
    [InlineData(0f)]
    public void A_cross_fade_with_no_real_length_switches_at_once(float fadeLength)
    {
        var (host, player) = Player();
        player.Play("Run");
        host.Step(5);

        player.CrossFade("Attack", fadeLength);
        // One frame is enough: no part of the old clip may be left in the blend.
        host.Step();

        Assert.False(player.IsPlaying("Run"));
        Assert.True(player.IsPlaying("Attack"));
        Assert.Equal(1f, player.Playback.Weight);
    }

    [Fact]
    public void A_clip_whose_length_is_not_a_number_is_a_clip_of_no_length()
    {
        var (host, player) = Player();
        // The length is stored as 0, so the first step already completes the pass and the clip
        // stops playing.
        player.AddClip("Death", float.NaN, loop: false);
        player.Play("Death");
        host.Step();
        Assert.Equal(0f, player["Death"].Length);
        Assert.False(player.IsPlaying("Death"));
        Assert.True(player["Death"].CompletedPass);
    }

    [Fact]
    public void Stop_ends_every_clip()
    {
        var (host, player) = Player();
        player.Play("Run");
        // During the fade two clips are active, and Stop has to end both the old and the new one.
        player.CrossFade("Attack", 0.3f);
        host.Step();
        player.Stop();
        Assert.False(player.IsPlaying());
        Assert.False(player.IsPlaying("Run"));
    }

    [Fact]
    public void A_clip_used_before_it_is_added_takes_its_usual_length()
    {
        var (_, player) = Player();
        // No AddClip for Throw: the player sets it up on first use, with the length the test poses
        // give for that name and without looping.
        player.Play("Throw");
        Assert.Equal(TestPoses.Instance.DefaultLength("Throw"), player["Throw"].Length);
        Assert.False(player["Throw"].Loop);
    }
}
