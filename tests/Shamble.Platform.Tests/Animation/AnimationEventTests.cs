/*
 * Pins down when animation events fire, on AnimationPlayer and on Animator. The tests build a
 * headless world, attach an event at a time within a clip, step a fixed number of frames and count
 * the calls. An event is due when a frame carries the clip over its time, however long the frame
 * is. The later tests cover callbacks that switch the clip, destroy their object or throw, where
 * the rest of the frame's events matter. Hosts from TestWorlds step 0.02 s a frame, so 50 steps
 * make one second.
 */
using Shamble.Platform.Animation;
using Shamble.Platform.Core;

namespace Shamble.Platform.Tests.Animation;

public sealed class AnimationEventTests
{
    /// <summary>
    /// A component as the event's target, so that a test can destroy the target while the player
    /// lives on.
    /// </summary>
    private sealed class Shooter : Behaviour
    {
        public int Shots;

        public void Fire() => Shots++;
    }

    /// <summary>Frames of <paramref name="frameTime"/> over a 1 s looping clip for <paramref name="seconds"/>, with an event at <paramref name="eventTime"/>.</summary>
    [Theory]
    [InlineData(0.5f, 0.02f, 0.99f, 1)] // plain pass
    [InlineData(0.5f, 0.07f, 0.9f, 1)] // frames skip over the time (0.49, 0.56)
    [InlineData(0.5f, 0.02f, 3.0f, 3)] // once per loop
    [InlineData(0.95f, 0.1f, 2.05f, 2)] // frames straddle the wrap
    [InlineData(0f, 0.1f, 2.05f, 3)] // at the start: the first pass and each loop's start
    [InlineData(1f, 0.1f, 2.05f, 2)] // at the end of each pass
    public void Event_fires_once_per_pass_of_its_time(float eventTime, float frameTime, float seconds, int expected)
    {
        // The event's time comes round once per 1 s loop: 0.95 is met at 0.95 s and 1.95 s. Over
        // 2.05 s an event at 0 is met at 0, 1 and 2 s, but one at the clip's end only at 1 and 2
        // s.
        var host = new Hosting.HeadlessHost(new WorldOptions { RethrowExceptions = true }, frameTime);
        var obj = new GameObject(host.World, "Gunner");
        var shooter = obj.AddComponent<Shooter>();
        var player = obj.AddComponent<AnimationPlayer>();
        player.AddClip("Shoot", 1f, loop: true);
        player.AddEvent("Shoot", eventTime, shooter.Fire);
        player.Play("Shoot");

        host.RunFor(seconds);

        Assert.Equal(expected, shooter.Shots);
    }

    [Fact]
    public void Event_of_a_single_pass_clip_fires_once_even_while_the_clip_holds_its_end()
    {
        var host = TestWorlds.Host();
        var player = new GameObject(host.World).AddComponent<AnimationPlayer>();
        int fired = 0;
        player.AddClip("Throw", 0.35f, loop: false);
        // The event sits exactly on the clip's end, which still counts as passed.
        player.AddEvent("Throw", 0.35f, () => fired++);
        player.Play("Throw");
        // Two seconds, far past the end at 0.35 s, so an event repeated while the last pose is
        // held would show in the count.
        host.Step(100);
        Assert.Equal(1, fired);
    }

    [Fact]
    public void Event_that_switches_clip_stops_the_rest_of_the_old_clips_events()
    {
        var host = new Hosting.HeadlessHost(new WorldOptions { RethrowExceptions = true }, 0.1f);
        var player = new GameObject(host.World).AddComponent<AnimationPlayer>();
        player.AddClip("Attack", 1f, loop: true);
        player.AddClip("Idle", 1f, loop: true);
        var calls = new List<string>();
        // One frame of 0.1 s passes both 0.05 and 0.08, so both events are due in the same step.
        // Play inside the first callback must drop the second, since Attack is no longer the clip
        // being played.
        player.AddEvent("Attack", 0.05f, () => { calls.Add("hit"); player.Play("Idle"); });
        player.AddEvent("Attack", 0.08f, () => calls.Add("late"));
        player.Play("Attack");
        host.Step();
        Assert.Equal(["hit"], calls);
        Assert.True(player.IsPlaying("Idle"));
    }

    [Fact]
    public void Animator_event_fires_on_the_states_clip()
    {
        var host = TestWorlds.Host();
        var obj = new GameObject(host.World, "Defender");
        var shooter = obj.AddComponent<Shooter>();
        var animator = obj.AddComponent<Animator>();
        animator.Controller = new AnimatorController()
            .AddState("Idle", "Idle")
            .AddState("Shoot", "Shoot", true, 0.5f)
            .AddTransition("Idle", "Shoot", AnimatorCondition.IfTrue("Shooting"));
        // The event is tied to the clip's name, not to a state; here the two happen to be the
        // same.
        animator.AddEvent("Shoot", 0.25f, shooter.Fire);

        host.Step(30);
        // 0.6 s in Idle is longer than the event's time in Shoot, yet nothing may fire while
        // another state's clip plays.
        Assert.Equal(0, shooter.Shots);
        animator.SetBool("Shooting", true);
        host.Step(50); // one second: two passes
        Assert.Equal(2, shooter.Shots);
    }

    [Fact]
    public void Event_added_after_the_shared_controller_gained_a_state_fires_once_in_each_state_of_its_clip()
    {
        var host = TestWorlds.Host();
        var obj = new GameObject(host.World, "Defender");
        var shooter = obj.AddComponent<Shooter>();
        var animator = obj.AddComponent<Animator>();
        var controller = new AnimatorController().AddState("Idle", "Idle").AddState("Shoot", "Shoot", true, 0.5f);
        animator.Controller = controller;
        host.Step(); // the animator has made its clip slots
        // A second state on the same clip, unknown to the slots made in the step before. AddEvent
        // must reach both states without attaching twice to one.
        controller.AddState("ShootAgain", "Shoot", true, 0.5f);

        animator.AddEvent("Shoot", 0.25f, shooter.Fire);

        animator.Play("Shoot");
        host.Step(25); // one pass
        // Exactly 1: an event attached twice to the clip would have given 2 in this single pass.
        Assert.Equal(1, shooter.Shots);
        animator.Play("ShootAgain");
        host.Step(25);
        Assert.Equal(2, shooter.Shots);
    }

    [Fact]
    public void Events_of_a_destroyed_behaviour_do_not_fire()
    {
        var host = TestWorlds.Host();
        var obj = new GameObject(host.World);
        var shooter = obj.AddComponent<Shooter>();
        var player = obj.AddComponent<AnimationPlayer>();
        player.AddEvent("Shoot", 0.1f, shooter.Fire);
        player.Play("Shoot");
        // Only the component is destroyed. The object and its player remain and the clip runs on,
        // so the silence comes from the event's target being gone.
        host.World.Destroy(shooter);
        host.Step(50);
        Assert.Equal(0, shooter.Shots);
    }

    [Fact]
    public void An_event_that_destroys_its_own_object_stops_the_rest_of_that_pass()
    {
        var host = new Hosting.HeadlessHost(new WorldOptions { RethrowExceptions = true }, 0.1f);
        var unit = new GameObject(host.World, "Townsperson");
        var player = unit.AddComponent<AnimationPlayer>();
        player.AddClip("Agonizing", 1f, loop: true);
        var calls = new List<string>();
        // Both events fall within the first 0.1 s frame, so the object is destroyed while its
        // events are still being worked through.
        player.AddEvent("Agonizing", 0.05f, () => { calls.Add("turn"); host.World.Destroy(unit); });
        player.AddEvent("Agonizing", 0.08f, () => calls.Add("groan"));
        player.Play("Agonizing");

        // The two further frames show that the destroyed object's clip does not come round again.
        host.Step(3);

        Assert.Equal(["turn"], calls);
    }

    [Fact]
    public void Failing_event_is_reported_and_the_clip_and_other_objects_go_on()
    {
        // Without rethrowing, an exception in a callback is counted in ExceptionCount and the step
        // goes on; with it, the first throw would end the test.
        var host = new Hosting.HeadlessHost(new WorldOptions { RethrowExceptions = false }, 0.02f);
        var broken = new GameObject(host.World, "Broken");
        broken.AddComponent<Shooter>();
        var player = broken.AddComponent<AnimationPlayer>();
        player.AddClip("Shoot", 0.5f, loop: true);
        player.AddEvent("Shoot", 0.1f, () => throw new InvalidOperationException("no ammunition"));
        player.Play("Shoot");
        var other = new GameObject(host.World, "Other");
        var shooter = other.AddComponent<Shooter>();
        var otherPlayer = other.AddComponent<AnimationPlayer>();
        otherPlayer.AddClip("Shoot", 0.5f, loop: true);
        otherPlayer.AddEvent("Shoot", 0.1f, shooter.Fire);
        otherPlayer.Play("Shoot");

        host.Step(50);

        // One second is two passes of the 0.5 s clip, with the event met at 0.1 s and 0.6 s: two
        // exceptions from the broken object and two shots from the other.
        Assert.Equal(2, host.World.ExceptionCount);
        Assert.Equal(2, shooter.Shots);
        Assert.True(player.IsPlaying("Shoot"));
    }
}
