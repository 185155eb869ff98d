using System.Collections;
using Shamble.Platform.Core;

namespace Shamble.Platform.Tests.Core;

public sealed class SchedulerTests
{
    private sealed class Waiter : Behaviour
    {
        public int Calls;
        public int Resumed;
        public List<string> Order { get; } = [];

        public void Ping() => Calls++;
        public void First() => Order.Add("First");
        public void Second() => Order.Add("Second");

        public IEnumerator Wait(float seconds)
        {
            yield return new WaitForSeconds(seconds);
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
        host.RunFor(0.7f);
        Assert.Equal(0, waiter.Resumed);
        host.RunFor(0.4f);
        Assert.Equal(1, waiter.Resumed);
        Assert.True(again.IsDone);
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
        Assert.NotSame(running, waiter.StartCoroutine(waiter.Wait(1f), running));
        Assert.NotSame(finished, waiter.StartCoroutine(waiter.Wait(1f), finished));
        host.RunFor(1.1f);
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
        Assert.InRange(waiter.Calls, 9, 10);
    }

    [Fact]
    public void Cancel_by_name_stops_only_that_method()
    {
        var (host, waiter) = Make();
        waiter.InvokeRepeating(waiter.Ping, 0.1f, 0.1f);
        waiter.Invoke(waiter.First, 0.5f);
        Assert.True(waiter.IsInvoking(nameof(Waiter.Ping)));
        waiter.CancelInvoke(nameof(Waiter.Ping));
        Assert.False(waiter.IsInvoking(nameof(Waiter.Ping)));
        host.RunFor(1f);
        Assert.Equal(0, waiter.Calls);
        Assert.Equal(["First"], waiter.Order);
    }

    [Fact]
    public void Due_calls_run_in_order_of_due_time()
    {
        var (host, waiter) = Make();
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
