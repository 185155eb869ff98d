/*
 * Checks the timed work that behaviours hand to the world: coroutines that wait for seconds, a
 * condition or a frame, and delayed or repeating calls. Make gives each test a fresh host with one
 * Waiter, whose counters and Order list show what ran and in which order. A test schedules work,
 * moves time on with RunFor or Step, and reads those records. Several tests are about reuse: a
 * finished coroutine can be handed back to StartCoroutine, and spent delayed calls are taken
 * again, so nothing of the earlier use may leak into the next.
 */
using System.Collections;
using Shamble.Platform.Core;

namespace Shamble.Platform.Tests.Core;

public sealed class SchedulerTests
{
    private sealed class Waiter : Behaviour
    {
        /// <summary>
        /// Counts runs of Ping, while Resumed counts returns from a coroutine's wait, so the two
        /// kinds of work can be told apart.
        /// </summary>
        public int Calls;
        public int Resumed;
        public List<string> Order { get; } = [];

        public void Ping() => Calls++;
        public void First() => Order.Add("First");
        public void Second() => Order.Add("Second");

        public IEnumerator Wait(float seconds)
        {
            yield return new WaitForSeconds(seconds);
            // Reached only when the wait has ended by itself; a coroutine stopped while waiting
            // adds nothing.
            Resumed++;
        }

        public IEnumerator Until(Func<bool> condition)
        {
            yield return new WaitUntil(condition);
            Resumed++;
        }

        public IEnumerator Forever()
        {
            while (true)
            {
                yield return new WaitForSeconds(0.1f);
                Resumed++;
            }
        }
    }

    private static (Shamble.Platform.Hosting.HeadlessHost Host, Waiter Waiter) Make()
    {
        var host = TestWorlds.Host();
        return (host, new GameObject(host.World).AddComponent<Waiter>());
    }

    [Fact]
    public void A_finished_sequence_runs_again_in_the_same_object_and_a_stale_wake_up_is_ignored()
    {
        var (host, waiter) = Make();
        var first = waiter.StartCoroutine(waiter.Wait(0.5f));
        waiter.StopCoroutine(first); // its wake-up at 0.5 s is still queued
        var again = waiter.StartCoroutine(waiter.Wait(1f), first);
        Assert.Same(first, again);
        Assert.False(again.IsDone);
        // Passes the stale wake-up at 0.5 s but not the new one at 1 s. If the old one were
        // obeyed, Resumed would already be 1.
        host.RunFor(0.7f);
        Assert.Equal(0, waiter.Resumed);
        host.RunFor(0.4f);
        Assert.Equal(1, waiter.Resumed);
        Assert.True(again.IsDone);
        // The same object serves a third time, now after finishing by itself instead of being
        // stopped.
        Assert.Same(again, waiter.StartCoroutine(waiter.Wait(0.1f), again));
        host.RunFor(0.2f);
        Assert.Equal(2, waiter.Resumed);
    }

    [Fact]
    public void A_running_sequence_or_another_behaviours_is_not_taken_for_a_new_one()
    {
        var (host, waiter) = Make();
        var other = new GameObject(host.World).AddComponent<Waiter>();
        var running = waiter.StartCoroutine(waiter.Wait(1f));
        var finished = other.StartCoroutine(other.Wait(0f));
        host.Step();
        Assert.True(finished.IsDone);
        // Handing over an object for reuse is only an offer. This one is refused because it is
        // still running, the next because it belongs to another behaviour; both times a new
        // sequence is started.
        Assert.NotSame(running, waiter.StartCoroutine(waiter.Wait(1f), running));
        Assert.NotSame(finished, waiter.StartCoroutine(waiter.Wait(1f), finished));
        host.RunFor(1.1f);
        // All three one-second waits of this behaviour end: the running one was not overwritten,
        // and both refused offers still ran their routine.
        Assert.Equal(3, waiter.Resumed);
        Assert.Equal(1, other.Resumed);
    }

    [Theory]
    [InlineData(1f, 1.1f, 1)]
    [InlineData(1f, 0.9f, 0)]
    [InlineData(0.001f, 900f, 0)]
    [InlineData(0.001f, 1100f, 1)]
    [InlineData(0f, 60f, 0)]
    public void A_one_second_sequence_follows_the_time_scale(float timeScale, float realSeconds, int expected)
    {
        var (host, waiter) = Make();
        // The wait is measured in scaled time. At 0.001, 900 real seconds make 0.9 and fall short,
        // while 1100 make 1.1 and suffice; at 0 no real time is ever enough.
        host.World.Clock.TimeScale = timeScale;
        waiter.StartCoroutine(waiter.Wait(1f));
        host.RunFor(realSeconds);
        Assert.Equal(expected, waiter.Resumed);
    }

    [Fact]
    public void A_repeating_call_never_fires_during_a_pause_and_goes_on_after_it()
    {
        var (host, waiter) = Make();
        waiter.InvokeRepeating(waiter.Ping, 5f, 5f);
        host.RunFor(5.02f);
        Assert.Equal(1, waiter.Calls);
        host.World.Clock.TimeScale = 0f;
        host.RunFor(60f);
        Assert.Equal(1, waiter.Calls);
        host.World.Clock.TimeScale = 1f;
        // The pause added nothing to scaled time, so the second call is still due 5 s after the
        // first. The extra 0.02 s keeps the due time clear of the last frame's edge.
        host.RunFor(5.02f);
        Assert.Equal(2, waiter.Calls);
    }

    [Fact]
    public void Repeating_calls_at_a_near_freeze_fire_a_thousand_times_slower()
    {
        var (host, waiter) = Make();
        host.World.Clock.TimeScale = 0.001f;
        waiter.InvokeRepeating(waiter.Ping, 0.01f, 0.01f);
        host.RunFor(100f);
        // 100 s at a scale of 0.001 is 0.1 s of scaled time, which holds ten intervals of 0.01 s.
        // Nine is accepted because the tenth falls right at the end, where rounding decides.
        Assert.InRange(waiter.Calls, 9, 10);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Cancel_by_name_or_by_method_stops_only_that_method(bool byName)
    {
        var (host, waiter) = Make();
        Action ping = waiter.Ping;
        waiter.InvokeRepeating(ping, 0.1f, 0.1f);
        waiter.Invoke(waiter.First, 0.5f);
        Assert.True(waiter.IsInvoking(nameof(Waiter.Ping)));
        if (byName)
            waiter.CancelInvoke(nameof(Waiter.Ping));
        else
            waiter.CancelInvoke(waiter.Ping); // another delegate to the same method of the same object
        Assert.False(waiter.IsInvoking(nameof(Waiter.Ping)));
        Assert.True(waiter.IsInvoking(nameof(Waiter.First)));
        // Long enough for the untouched call at 0.5 s and for about ten pings, had the repeating
        // call survived.
        host.RunFor(1f);
        Assert.Equal(0, waiter.Calls);
        Assert.Equal(["First"], waiter.Order);
    }

    [Theory]
    [InlineData(nameof(Waiter.Ping))]
    [InlineData(nameof(Waiter.First))]
    [InlineData(nameof(Waiter.Second))]
    public void Cancelling_one_of_three_pending_calls_leaves_the_other_two(string cancelled)
    {
        var (host, waiter) = Make();
        // The due times differ, so the three cases take out the earliest, the middle and the
        // latest pending call.
        waiter.Invoke(waiter.Ping, 0.1f);
        waiter.Invoke(waiter.First, 0.2f);
        waiter.Invoke(waiter.Second, 0.3f);
        waiter.CancelInvoke(cancelled);
        Assert.False(waiter.IsInvoking(cancelled));
        Assert.All(new[] { nameof(Waiter.Ping), nameof(Waiter.First), nameof(Waiter.Second) }.Where(n => n != cancelled),
            name => Assert.True(waiter.IsInvoking(name)));
        host.RunFor(0.5f);
        Assert.Equal(cancelled == nameof(Waiter.Ping) ? 0 : 1, waiter.Calls);
        Assert.Equal(new[] { "First", "Second" }.Where(n => n != cancelled), waiter.Order);
        Assert.False(waiter.IsInvoking());
    }

    [Fact]
    public void A_spare_sequence_made_up_front_runs_a_routine_as_a_new_one()
    {
        var (host, waiter) = Make();
        var spare = waiter.SpareCoroutine();
        // A spare counts as done before it has ever run, which is what lets StartCoroutine accept
        // it like a finished sequence.
        Assert.True(spare.IsDone);
        host.Step();
        Assert.Equal(0, waiter.Resumed);
        var running = waiter.StartCoroutine(waiter.Wait(0.2f), spare);
        Assert.Same(spare, running);
        Assert.False(running.IsDone);
        host.RunFor(0.3f);
        Assert.Equal(1, waiter.Resumed);
        Assert.True(running.IsDone);
        // Another behaviour's spare is not taken.
        var other = new GameObject(host.World).AddComponent<Waiter>().SpareCoroutine();
        Assert.NotSame(other, waiter.StartCoroutine(waiter.Wait(0.1f), other));
    }

    /// <summary>How a delayed call is finished with before the next is scheduled: the scheduler takes spent calls again.</summary>
    public enum Spent { Ran, Cancelled, CancelledRepeating, OwnerDestroyed, MadeAhead }

    [Theory]
    [InlineData(Spent.Ran)]
    [InlineData(Spent.Cancelled)]
    [InlineData(Spent.CancelledRepeating)]
    [InlineData(Spent.OwnerDestroyed)]
    [InlineData(Spent.MadeAhead)]
    public void A_call_scheduled_after_a_spent_one_is_a_call_of_its_own(Spent how)
    {
        // Two owners are needed: the first uses up a call, the second schedules afterwards. A
        // method, owner or repeat setting left over from the first would show in the second's
        // records or in the first's count.
        var (host, first) = Make();
        var second = new GameObject(host.World).AddComponent<Waiter>();
        switch (how)
        {
            case Spent.Ran:
                first.Invoke(first.Ping, 0.1f);
                break;
            case Spent.Cancelled:
                first.Invoke(first.Ping, 0.1f);
                first.CancelInvoke(nameof(Waiter.Ping));
                break;
            case Spent.CancelledRepeating:
                first.InvokeRepeating(first.Ping, 0.1f, 0.1f);
                first.CancelInvoke();
                break;
            case Spent.OwnerDestroyed:
                first.InvokeRepeating(first.Ping, 0.1f, 0.1f);
                host.World.Destroy(first.GameObject);
                break;
            case Spent.MadeAhead:
                // Two, to match the two calls scheduled below.
                host.World.PrepareDelayedCalls(2);
                break;
        }
        host.RunFor(0.2f); // the spent call leaves the queue
        // Only in the Ran case has Ping fired, giving 1. The value is kept to show that later
        // calls do not reach the first owner.
        int firstCalls = first.Calls;

        second.Invoke(second.First, 0.1f);
        second.InvokeRepeating(second.Second, 0.1f, 0.1f);
        Assert.True(second.IsInvoking(nameof(Waiter.First)));
        Assert.False(second.IsInvoking(nameof(Waiter.Ping)));
        // Also holds when the first owner was destroyed: it can still be asked and has nothing
        // pending.
        Assert.False(first.IsInvoking());
        // Covers First at 0.1 s and Second at 0.1 and 0.2 s, but not Second's third turn at 0.3 s,
        // hence three entries. The two calls due together run in the order they were scheduled.
        host.RunFor(0.25f);

        Assert.Equal(["First", "Second", "Second"], second.Order);
        Assert.Equal(0, second.Calls);
        Assert.Equal(firstCalls, first.Calls);
        Assert.Equal(how == Spent.Ran ? 1 : 0, firstCalls);
        second.CancelInvoke(nameof(Waiter.Second));
        Assert.False(second.IsInvoking());
        host.RunFor(0.3f);
        Assert.Equal(3, second.Order.Count);
    }

    [Fact]
    public void Due_calls_run_in_order_of_due_time()
    {
        var (host, waiter) = Make();
        // Scheduled in the reverse of the due order, so running calls in the order they were added
        // would fail.
        waiter.Invoke(waiter.Second, 0.3f);
        waiter.Invoke(waiter.First, 0.2f);
        host.RunFor(0.5f);
        Assert.Equal(["First", "Second"], waiter.Order);
    }

    [Fact]
    public void Stopping_one_sequence_leaves_the_others_running()
    {
        var (host, waiter) = Make();
        var reference = new GameObject(host.World).AddComponent<Waiter>();
        // A twin with one untouched sequence gives the expected count, so the test need not know
        // how frames round the 0.1 s waits. Had the stop hit both sequences the waiter would show
        // 0; had it hit neither, twice the twin's count.
        reference.StartCoroutine(reference.Forever());
        var a = waiter.StartCoroutine(waiter.Forever());
        waiter.StartCoroutine(waiter.Forever());
        waiter.StopCoroutine(a);
        host.RunFor(1f);
        Assert.True(a.IsDone);
        Assert.True(reference.Resumed > 5);
        Assert.Equal(reference.Resumed, waiter.Resumed);
    }

    [Fact]
    public void Stop_all_sequences_leaves_another_behaviours_sequences_running()
    {
        var (host, waiter) = Make();
        var other = new GameObject(host.World).AddComponent<Waiter>();
        waiter.StartCoroutine(waiter.Forever());
        other.StartCoroutine(other.Forever());
        waiter.StopAllCoroutines();
        host.RunFor(0.5f);
        Assert.Equal(0, waiter.Resumed);
        Assert.True(other.Resumed > 2);
    }

    [Fact]
    public void A_condition_wait_resumes_on_the_frame_it_holds()
    {
        var (host, waiter) = Make();
        bool open = false;
        // The lambda captures the variable itself, so setting it later changes what the waiting
        // sequence sees.
        waiter.StartCoroutine(waiter.Until(() => open));
        host.Step(10);
        Assert.Equal(0, waiter.Resumed);
        open = true;
        host.Step();
        Assert.Equal(1, waiter.Resumed);
    }

    [Fact]
    public void A_one_frame_wait_resumes_once_per_frame_even_when_paused()
    {
        var (host, waiter) = Make();
        host.World.Clock.TimeScale = 0f;
        int frames = 0;
        waiter.StartCoroutine(CountFrames());
        host.Step(5);
        // Five steps give five resumes, so the very first step already counts, and a time scale of
        // 0 holds back only waits measured in seconds.
        Assert.Equal(5, frames);

        IEnumerator CountFrames()
        {
            while (true)
            {
                yield return null;
                frames++;
            }
        }
    }
}
