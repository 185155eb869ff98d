/*
 * Steps a headless world by hand and reads back clip times, blend weights and playing flags from
 * AnimationPlayer after known numbers of frames. A frame is 0.02 s, so an expected time is the
 * frame count times 0.02 times the clip's speed, then wrapped for a loop or held at the end for a
 * single pass. The tests of one player share a helper that sets up two clips; the later ones put
 * several players in one world and switch, destroy or add them between frames or in the middle of
 * one.
 */
using Shamble.Platform.Animation;
using Shamble.Platform.Core;

namespace Shamble.Platform.Tests.Animation;

public sealed class AnimationPlayerTests
{
    /// <summary>
    /// The lengths given here win over the usual ones in TestPoses: Run is 1 s instead of 0.6 s and
    /// Attack 0.5 s instead of 0.8 s. The host comes back with the player because clip times move
    /// only when it steps.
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
        Assert.Equal(0.5f, player.Playback.Weight, 3);

        // Eleven frames make 0.22 s, past the 0.2 s fade but short of Attack's own end at 0.5 s,
        // so Attack is still playing and has the full weight.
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
        // 26 frames are 0.52 s. The time is cut to the clip's length, not left at 0.52, so the
        // check below can be exact.
        host.Step(2);
        Assert.False(player.IsPlaying("Attack"));
        Assert.False(player.IsPlaying());
        Assert.Equal(0.5f, player["Attack"].Time);
        // A finished clip stays the current one although nothing counts as playing, so CurrentClip
        // can't be used to tell whether a clip is still running.
        Assert.Same(player["Attack"], player.CurrentClip);
    }

    [Fact]
    public void Play_of_a_playing_clip_goes_on_but_a_finished_one_starts_again()
    {
        var (host, player) = Player();
        player.Play("Run");
        host.Step(10);
        // Playing a running clip again must not rewind it: ten frames have brought it to 0.2 s and
        // it stays there.
        player.Play("Run");
        Assert.Equal(0.2f, player["Run"].Time, 4);

        player.Play("Attack");
        // 30 frames are 0.6 s, past Attack's 0.5 s, so the next Play finds it finished and sets
        // its time back to 0 at once, before any step.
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
        // Attack is held at 0.5 s, yet during this fade it counts as playing because it still has
        // a share of the pose. Taking that for a running clip would leave it stuck at its end when
        // it is faded back in.
        player.CrossFade("Run", 0.3f);
        host.Step(5);
        Assert.True(player.IsPlaying("Attack")); // fading out
        player.CrossFade("Attack", 0.1f);
        host.Step(5);
        Assert.True(player.IsPlaying("Attack"));
        // Five frames from a fresh start give 0.1 s; without the restart the time would still be
        // 0.5 s.
        Assert.Equal(0.1f, player["Attack"].Time, 3);
    }

    [Fact]
    public void Per_clip_speed_scales_its_time_and_a_loop_wraps()
    {
        var (host, player) = Player();
        player["Run"].Speed = 2f;
        player.Play("Run");
        host.Step(30); // 0.6 s at double speed: 1.2 s of clip
        // 1.2 s of clip less one whole pass of 1 s leaves 0.2 s.
        Assert.Equal(0.2f, player["Run"].Time, 3);
        Assert.True(player.IsPlaying("Run"));
    }

    /// <summary>
    /// Adding such a speed times the frame length would spoil the clip's time for good. The time
    /// must stay at 0.2 s through ten frames, and go on from there to 0.4 s once the speed is a
    /// number again.
    /// </summary>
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

        player["Run"].Speed = 1f;
        host.Step(10);
        Assert.Equal(0.4f, player["Run"].Time, 4);
    }

    /// <summary>
    /// Dividing the elapsed time by a fade length of zero, below zero or NaN gives no usable
    /// weight, so these lengths must act as a plain switch: after one frame the old clip is gone
    /// and the new one has weight 1.
    /// </summary>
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
        host.Step();

        Assert.False(player.IsPlaying("Run"));
        Assert.True(player.IsPlaying("Attack"));
        Assert.Equal(1f, player.Playback.Weight);
    }

    /// <summary>
    /// NaN becomes a length of 0, so the first step already ends the single pass and marks it
    /// completed, instead of comparing times with NaN, which is false every time.
    /// </summary>
    [Fact]
    public void A_clip_whose_length_is_not_a_number_is_a_clip_of_no_length()
    {
        var (host, player) = Player();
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
        // The stop comes in the middle of a fade, so that the clip fading out has to end as well
        // as the one coming in.
        player.CrossFade("Attack", 0.3f);
        host.Step();
        player.Stop();
        Assert.False(player.IsPlaying());
        Assert.False(player.IsPlaying("Run"));
    }

    /// <summary>
    /// Act is looked up when the event fires, so Hit can be registered first and given its work
    /// later; with no Act it does nothing.
    /// </summary>
    private sealed class Cue : Behaviour
    {
        public Action? Act;
        public void Hit() => Act?.Invoke();
    }

    /// <summary>
    /// Three players a, b, c each run a 1 s loop; at 0.1 s into a's clip its event does what the
    /// case says to b or c, in the middle of the frame's walk over the players. Returns the clip
    /// times after 10 frames (0.2 s).
    /// </summary>
    [Theory]
    [InlineData("nothing", 0.2f, 0.2f, 0.2f)]
    [InlineData("switch off b's object", 0.2f, 0.1f, 0.2f)]
    [InlineData("disable b", 0.2f, 0.1f, 0.2f)]
    [InlineData("switch off c's parent", 0.2f, 0.2f, 0.1f)]
    [InlineData("destroy b", 0.2f, -1f, 0.2f)]
    [InlineData("re-enable c", 0.2f, 0.2f, 0.1f)]
    [InlineData("switch c's object back on", 0.2f, 0.2f, 0.1f)]
    public void Players_switched_off_or_on_by_an_event_advance_exactly_while_they_are_on(string act, float a, float b, float c)
    {
        var host = TestWorlds.Host();
        var parent = new GameObject(host.World, "Squad");
        var players = new AnimationPlayer[3];
        for (int i = 0; i < 3; i++)
        {
            // The objects are made in the order a, b, c, so that a's event can reach players that
            // come later in the same walk.
            var obj = new GameObject(host.World, "abc"[i].ToString(), parent.Transform);
            players[i] = obj.AddComponent<AnimationPlayer>();
            players[i].AddClip("Run", 1f, loop: true);
            players[i].Play("Run");
        }
        var cueObj = players[0].GameObject;
        var cue = cueObj.AddComponent<Cue>();
        players[0].AddEvent("Run", 0.1f, cue.Hit);
        // c starts switched off in the cases that switch it back on, and goes on from there.
        var rest = new GameObject(host.World, "Rest");
        if (act == "re-enable c")
            players[2].Enabled = false;
        if (act == "switch c's object back on")
            players[2].GameObject.SetActive(false);
        host.Step(3);
        cue.Act = act switch
        {
            "switch off b's object" => () => players[1].GameObject.SetActive(false),
            "disable b" => () => players[1].Enabled = false,
            "switch off c's parent" => () => players[2].Transform.SetParent(rest.Transform),
            "destroy b" => () => host.World.Destroy(players[1].GameObject),
            "re-enable c" => () => players[2].Enabled = true,
            "switch c's object back on" => () => players[2].GameObject.SetActive(true),
            _ => null,
        };
        // Only c's new parent is off, and c is moved under it during the event, so c must hear of
        // a change that comes through its parents and not from its own switch.
        if (act == "switch off c's parent")
            rest.SetActive(false);
        host.Step(7);
        // Ten frames give 0.2 s to a player that is on throughout. One switched off by the event
        // keeps 0.1 s from its five frames, and one switched on gets 0.1 s from the five that
        // remain.
        float[] expected = [a, b, c];
        for (int i = 0; i < 3; i++)
        {
            // A negative expected time marks a player that must be destroyed, so there is no clip
            // time to read.
            if (expected[i] < 0f)
                Assert.False(players[i].Alive());
            else
                Assert.Equal(expected[i], players[i]["Run"].Time, 4);
        }
    }

    [Fact]
    public void Players_left_after_many_are_removed_go_on_and_still_hear_being_switched_off()
    {
        var host = TestWorlds.Host();
        var players = new List<AnimationPlayer>();
        for (int i = 0; i < 40; i++)
        {
            var player = new GameObject(host.World, "Zombie" + i).AddComponent<AnimationPlayer>();
            player.AddClip("Run", 10f, loop: true);
            player.Play("Run");
            players.Add(player);
        }
        host.Step();
        // Taking out every second player leaves gaps all through the list, so closing them up
        // moves most of those that stay.
        for (int i = 0; i < 40; i += 2)
            host.World.Destroy(players[i].GameObject);
        host.Step(); // the gaps are closed up here
        var late = new GameObject(host.World, "Late").AddComponent<AnimationPlayer>();
        late.AddClip("Run", 10f, loop: true);
        late.Play("Run");
        // These two are switched off after the list was closed up, so the change has to find them
        // at their new places. They keep the 0.04 s of the first two frames.
        players[39].Enabled = false;
        players[1].GameObject.SetActive(false);
        host.Step(3);
        // The untouched survivors have had 1 + 1 + 3 = 5 frames, or 0.1 s; the late one has had
        // only the last three, or 0.06 s.
        for (int i = 3; i < 39; i += 2)
            Assert.Equal(0.1f, players[i]["Run"].Time, 4);
        Assert.Equal(0.04f, players[39]["Run"].Time, 4);
        Assert.Equal(0.04f, players[1]["Run"].Time, 4);
        Assert.Equal(0.06f, late["Run"].Time, 4);
    }

    /// <summary>
    /// Throw was never added, so its length (0.35 s) and its single pass come from the pose
    /// library's defaults.
    /// </summary>
    [Fact]
    public void A_clip_used_before_it_is_added_takes_its_usual_length()
    {
        var (_, player) = Player();
        player.Play("Throw");
        Assert.Equal(TestPoses.Instance.DefaultLength("Throw"), player["Throw"].Length);
        Assert.False(player["Throw"].Loop);
    }
}
