/*
 * Checks the animator's state machine by stepping a headless world and reading the current state,
 * clip time and fade after chosen frames. The tests build on one shared controller with four
 * states, and Make gives each a fresh host and an animator already in Idle. Parameters are set
 * between steps, and a transition they allow shows only after the next Step. Timings count frames
 * of 0.02 s, so frame counts and clip lengths have to be changed together.
 */
using Shamble.Platform.Animation;
using Shamble.Platform.Core;

namespace Shamble.Platform.Tests.Animation;

public sealed class AnimatorTests
{
    /// <summary>
    /// States are added before the transitions that name them, because an unknown state is refused.
    /// Passing false makes Attack and Death single-pass; Attack needs that so its AtEnd transition
    /// can lead back to Idle. The controller can be static because parameters and the current state
    /// live in each animator.
    /// </summary>
    private static readonly AnimatorController Leader = new AnimatorController()
        .AddState("Idle", "Idle")
        .AddState("Run", "Run")
        .AddState("Attack", "Attack", false)
        .AddState("Death", "Death", false)
        .AddTransition("Idle", "Run", AnimatorCondition.IfTrue("Run"))
        .AddTransition("Run", "Idle", AnimatorCondition.IfFalse("Run"))
        .AddTransition("Idle", "Attack", AnimatorCondition.Trigger("Attack"))
        .AddTransition("Attack", "Idle", AnimatorCondition.AtEnd)
        .AddTransition(AnimatorController.AnyState, "Death", AnimatorCondition.Trigger("Die"));

    /// <summary>
    /// Assigning the controller already enters the default state, so callers may read CurrentState
    /// before any Step.
    /// </summary>
    private static (Hosting.HeadlessHost Host, Animator Animator) Make()
    {
        var host = TestWorlds.Host();
        var animator = new GameObject(host.World, "Leader").AddComponent<Animator>();
        animator.Controller = Leader;
        return (host, animator);
    }

    [Fact]
    public void Starts_in_the_default_state_and_follows_a_bool_both_ways()
    {
        var (host, animator) = Make();
        Assert.Equal("Idle", animator.CurrentState);

        animator.SetBool("Run", true);
        host.Step();
        Assert.Equal("Run", animator.CurrentState);
        Assert.True(animator.IsInTransition);

        animator.SetBool("Run", false);
        host.Step();
        Assert.Equal("Idle", animator.CurrentState);
    }

    [Fact]
    public void Trigger_is_taken_once_and_a_single_pass_state_returns_at_its_end()
    {
        var (host, animator) = Make();
        animator.SetTrigger("Attack");
        host.Step();
        Assert.Equal("Attack", animator.CurrentState);
        // Taking the transition consumes the trigger; were it still set, Idle would start a second
        // attack once the first had ended.
        Assert.False(animator.IsTriggerSet("Attack"));

        host.Step(45); // the attack lasts 0.8 s
        Assert.Equal("Idle", animator.CurrentState);
        // Ten more frames show that Idle holds and no leftover trigger starts another attack.
        host.Step(10);
        Assert.Equal("Idle", animator.CurrentState);
    }

    [Fact]
    public void Second_attack_during_the_fade_back_plays_from_the_start()
    {
        var (host, animator) = Make();
        animator.SetTrigger("Attack");
        // 42 frames are 0.84 s, just past the 0.8 s attack. CurrentState names the target as soon
        // as a fade begins, so it reads Idle while the attack is still fading out.
        host.Step(42); // the attack ends and the fade back to idle begins
        Assert.Equal("Idle", animator.CurrentState);
        Assert.True(animator.IsInTransition);
        animator.SetTrigger("Attack");
        host.Step();
        Assert.Equal("Attack", animator.CurrentState);
        // The old pass had reached about 0.8 s, so a time below 0.05 s can only come from a
        // restart.
        Assert.True(animator.CurrentClip!.Time < 0.05f);
        // 20 frames are 0.4 s, half the attack, so the state must still be Attack if it restarted
        // properly.
        host.Step(20);
        Assert.Equal("Attack", animator.CurrentState);
    }

    [Fact]
    public void Trigger_waits_until_a_state_can_take_it_and_reset_clears_it()
    {
        var (host, animator) = Make();
        animator.SetBool("Run", true);
        host.Step();
        animator.SetTrigger("Attack"); // Run has no attack transition
        host.Step(5);
        Assert.Equal("Run", animator.CurrentState);
        Assert.True(animator.IsTriggerSet("Attack"));

        // The trigger has to be cleared before Run goes false, or Idle would take the waiting
        // Attack as soon as it was entered.
        animator.ResetTrigger("Attack");
        animator.SetBool("Run", false);
        host.Step(5);
        Assert.Equal("Idle", animator.CurrentState);
    }

    [Fact]
    public void Any_state_transition_leaves_every_state_but_not_into_itself()
    {
        var (host, animator) = Make();
        animator.SetBool("Run", true);
        host.Step();
        animator.SetTrigger("Die");
        host.Step();
        Assert.Equal("Death", animator.CurrentState);

        // The AnyState transition does not apply while Death is the current state, so this second
        // trigger stays set instead of being consumed.
        animator.SetTrigger("Die");
        host.Step(10);
        Assert.Equal("Death", animator.CurrentState);
        Assert.True(animator.IsTriggerSet("Die"));
        Assert.True(animator.CurrentClip!.Time > 0.15f); // not restarted
    }

    [Fact]
    public void Play_jumps_to_a_state_and_speed_scales_time()
    {
        var (host, animator) = Make();
        animator.Speed = 0.5f;
        animator.Play("Run");
        Assert.Equal("Run", animator.CurrentState);
        Assert.False(animator.IsInTransition);
        // 10 frames of 0.02 s at half speed move the clip by 0.1 s.
        host.Step(10);
        Assert.Equal(0.1f, animator.CurrentClip!.Time, 4);
    }

    [Theory]
    [InlineData(float.NaN)]
    [InlineData(float.PositiveInfinity)]
    [InlineData(float.NegativeInfinity)]
    public void A_speed_that_is_not_a_number_holds_the_state_and_its_fade_until_it_is_mended(float speed)
    {
        var (host, animator) = Make();
        host.Step(5);
        animator.SetBool("Run", true);
        host.Step(); // the fade into Run has begun
        // The bad speed arrives in mid-fade, so both the clip time and the fade weight are at
        // risk. One non-finite step added to either would stay there after the speed is put right.
        animator.Speed = speed;
        host.Step(20);
        Assert.True(float.IsFinite(animator.CurrentClip!.Time));
        Assert.True(float.IsFinite(animator.Playback.Weight));

        animator.Speed = 1f;
        // 20 frames at normal speed are 0.4 s: enough to finish the fade, yet short of the 0.6 s
        // run clip, so the time has not wrapped below 0.3.
        host.Step(20);
        Assert.False(animator.IsInTransition);
        Assert.True(animator.CurrentClip!.Time > 0.3f);
    }

    [Fact]
    public void Parameters_belong_to_each_animator_sharing_a_controller()
    {
        var (host, first) = Make();
        var second = new GameObject(host.World).AddComponent<Animator>();
        second.Controller = Leader;
        first.SetBool("Run", true);
        host.Step();
        Assert.Equal("Run", first.CurrentState);
        Assert.Equal("Idle", second.CurrentState);
        Assert.False(second.GetBool("Run"));
    }

    [Fact]
    public void Transitions_to_unknown_states_are_refused()
    {
        // The first call fails because no state Fly was added, the second because the name Idle is
        // taken, even though its clip differs.
        var controller = new AnimatorController().AddState("Idle", "Idle");
        Assert.Throws<ArgumentException>(() => controller.AddTransition("Idle", "Fly", AnimatorCondition.IfTrue("Fly")));
        Assert.Throws<ArgumentException>(() => controller.AddState("Idle", "Walk"));
    }
}
