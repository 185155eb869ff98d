/*
 * Pins down when behaviours are woken, stepped, switched off and destroyed, and what becomes of
 * their coroutines and delayed calls. Small behaviours inside the class record or count the calls
 * they get; a test builds objects in a headless world, steps it and compares the record with the
 * expected order. Worlds from TestWorlds.Host let a behaviour's exception out of Step, while those
 * built here with plain WorldOptions log and count it, and the tests on failures depend on that
 * difference. The walk tests at the end change the set of behaviours while a frame is going
 * through it.
 */
using System.Collections;
using System.Numerics;
using Shamble.Platform.Core;

namespace Shamble.Platform.Tests.Core;

public sealed class LifecycleTests
{
    /// <summary>
    /// Keeps its own list, which can still be read after the behaviour is destroyed.
    /// </summary>
    private sealed class Recorder : Behaviour
    {
        public List<string> Calls { get; } = [];
        public override void Awake() => Calls.Add("Awake");
        public override void OnEnable() => Calls.Add("OnEnable");
        public override void Start() => Calls.Add("Start");
        public override void FixedUpdate() => Calls.Add("FixedUpdate");
        public override void Update() => Calls.Add("Update");
        public override void LateUpdate() => Calls.Add("LateUpdate");
        public override void OnDisable() => Calls.Add("OnDisable");
        public override void OnDestroy() => Calls.Add("OnDestroy");
    }

    /// <summary>
    /// Overrides no frame step, so its counts move only through coroutines and delayed calls. Ticks
    /// is shared by Tick and Ping, and Waits by WaitThenCount and Pong.
    /// </summary>
    private sealed class Counter : Behaviour
    {
        public int Ticks;
        public int Waits;
        public IEnumerator Tick()
        {
            while (true)
            {
                Ticks++;
                yield return null;
            }
        }
        public IEnumerator WaitThenCount(float seconds)
        {
            yield return new WaitForSeconds(seconds);
            Waits++;
        }
        public void Ping() => Ticks++;
        public void Pong() => Waits++;
    }

    /// <summary>
    /// No step is taken here: AddComponent itself must run both calls before it returns, while
    /// Start waits for a frame.
    /// </summary>
    [Fact]
    public void Creation_runs_awake_and_on_enable_before_the_creators_next_statement()
    {
        var host = TestWorlds.Host();
        var recorder = new GameObject(host.World).AddComponent<Recorder>();
        Assert.Equal(["Awake", "OnEnable"], recorder.Calls);
    }

    [Fact]
    public void Start_comes_before_the_first_fixed_update_and_update_then_the_frame_order_holds()
    {
        var host = TestWorlds.Host();
        var recorder = new GameObject(host.World).AddComponent<Recorder>();
        host.Step();
        Assert.Equal(["Awake", "OnEnable", "Start", "FixedUpdate", "Update", "LateUpdate"], recorder.Calls);
    }

    [Fact]
    public void A_template_wakes_once_built_so_awake_sees_tuning_set_by_the_builder()
    {
        var host = TestWorlds.Host();
        int seen = -1;
        // Value and OnAwake are set after AddComponent, so Awake has to be held back until the
        // builder is done. Were it run inside AddComponent, OnAwake would still be null and seen
        // would stay -1.
        var template = new Template("Unit", root =>
        {
            var probe = root.AddComponent<Probe>();
            probe.Value = 7;
            probe.OnAwake = () => seen = probe.Value;
        });
        var obj = host.World.Instantiate(template, new Vector3(1, 2, 3), Quaternion.Identity);
        Assert.Equal(7, seen);
        Assert.Equal(new Vector3(1, 2, 3), obj.Transform.Position);
        Assert.Equal("Unit", obj.Name);
    }

    private sealed class Probe : Behaviour
    {
        public int Value;
        public Action? OnAwake;
        public override void Awake() => OnAwake?.Invoke();
    }

    /// <summary>
    /// Destroy takes effect before it returns, and reaches the child through its parent. OnDisable
    /// comes before OnDestroy, and Start is missing because no frame ran while the child was alive.
    /// </summary>
    [Fact]
    public void Destroyed_objects_are_absent_at_once_with_their_children_and_hear_on_destroy()
    {
        var host = TestWorlds.Host();
        var parent = new GameObject(host.World, "Parent");
        var child = new GameObject(host.World, "Child", parent.Transform);
        var recorder = child.AddComponent<Recorder>();
        host.World.Destroy(parent);
        Assert.False(parent.Alive());
        Assert.False(child.Alive());
        Assert.False(recorder.Alive());
        Assert.Equal(["Awake", "OnEnable", "OnDisable", "OnDestroy"], recorder.Calls);
        host.Step();
        Assert.DoesNotContain("Update", recorder.Calls);
    }

    [Fact]
    public void Delayed_destruction_follows_game_time()
    {
        var host = TestWorlds.Host();
        var obj = new GameObject(host.World);
        host.World.Destroy(obj, 1f);
        // One second is 50 frames of 0.02 s. Checking after 49 and 51 leaves a frame on either
        // side, so rounding in the summed time can't tip the result.
        host.Step(49);
        Assert.True(obj.Alive());
        host.Step(2);
        Assert.False(obj.Alive());
    }

    [Fact]
    public void Deactivating_stops_steps_and_sequences_and_reactivating_resumes_steps()
    {
        var host = TestWorlds.Host();
        var obj = new GameObject(host.World);
        var counter = obj.AddComponent<Counter>();
        counter.StartCoroutine(counter.Tick());
        host.Step(3);
        // The count is taken here rather than written as a number, since only its standing still
        // matters from now on.
        int ticks = counter.Ticks;
        obj.SetActive(false);
        host.Step(3);
        Assert.Equal(ticks, counter.Ticks);
        obj.SetActive(true);
        // Switching the object on again does not bring the coroutine back; it was ended by the
        // switch-off, not paused, and would have to be started anew.
        host.Step(3);
        Assert.Equal(ticks, counter.Ticks);
    }

    [Fact]
    public void Destroying_an_owner_stops_its_sequences_and_delayed_calls()
    {
        var host = TestWorlds.Host();
        var counter = new GameObject(host.World).AddComponent<Counter>();
        counter.StartCoroutine(counter.WaitThenCount(0.1f));
        counter.InvokeRepeating(counter.Ping, 0.1f, 0.1f);
        host.World.Destroy(counter.GameObject);
        // 20 frames are 0.4 s, well past the 0.1 s at which both the wait and the first repeat
        // were due.
        host.Step(20);
        Assert.Equal(0, counter.Waits);
        Assert.Equal(0, counter.Ticks);
    }

    /// <summary>
    /// Probe overrides only Awake and so has no place in the Update walk; Recorder overrides the
    /// steps and has one. A step that is not overridden costs nothing per frame.
    /// </summary>
    [Fact]
    public void Only_behaviours_that_override_a_step_are_kept_for_it()
    {
        Assert.False(Behaviour.StepsOf(typeof(Probe)).Update);
        Assert.True(Behaviour.StepsOf(typeof(Recorder)).Update);
        Assert.True(Behaviour.StepsOf(typeof(Recorder)).FixedUpdate);
    }

    /// <summary>
    /// Awake is put off along with OnEnable while the object is off, so code that adds a component
    /// to an inactive object can't count on Awake having run.
    /// </summary>
    [Fact]
    public void A_behaviour_added_to_an_inactive_object_wakes_when_it_is_switched_on()
    {
        var host = TestWorlds.Host();
        var obj = new GameObject(host.World);
        obj.SetActive(false);
        var recorder = obj.AddComponent<Recorder>();
        Assert.Empty(recorder.Calls);
        obj.SetActive(true);
        Assert.Equal(["Awake", "OnEnable"], recorder.Calls);
    }

    [Fact]
    public void Exceptions_in_behaviours_are_logged_and_counted_when_not_rethrown()
    {
        // RethrowExceptions is left unset, so Step returns normally. A count of 3 after three
        // frames also shows that a behaviour that throws goes on being stepped.
        var host = new Shamble.Platform.Hosting.HeadlessHost(new WorldOptions());
        new GameObject(host.World).AddComponent<Thrower>();
        host.Step(3);
        Assert.Equal(3, host.World.ExceptionCount);
        Assert.Contains(host.World.Log.Recent(), e => e.Message.Contains("boom", StringComparison.Ordinal));
    }

    /// <summary>
    /// The cases take out the first, a middle and the last of five components, the places where
    /// closing the gap could go wrong.
    /// </summary>
    [Theory]
    [InlineData(0)]
    [InlineData(2)]
    [InlineData(4)]
    public void A_removed_component_leaves_the_others_in_order_and_ticking(int removed)
    {
        var host = TestWorlds.Host();
        var obj = new GameObject(host.World);
        var counters = Enumerable.Range(0, 5).Select(_ => obj.AddComponent<Counter>()).ToArray();
        // A delay of 0 still waits for the next step, which is why the removed counter can end
        // with no ticks. The interval is far shorter than a frame, yet a repeat runs once a frame:
        // 0.02 s gives one tick, not twenty.
        foreach (var counter in counters)
            counter.InvokeRepeating(counter.Ping, 0f, 0.001f);
        host.World.Destroy(counters[removed]);
        var left = counters.Where((_, i) => i != removed).ToArray();
        Assert.Equal(left, obj.Components);
        Assert.Same(left[0], obj.GetComponent<Counter>());
        host.Step();
        Assert.Equal(0, counters[removed].Ticks);
        Assert.All(left, c => Assert.Equal(1, c.Ticks));
        Assert.False(counters[removed].IsInvoking());
        Assert.True(left[^1].IsInvoking());
    }

    /// <summary>
    /// Stopping and cancelling must work on a behaviour with no coroutine or delayed call yet, and
    /// must not keep it from starting one later.
    /// </summary>
    [Fact]
    public void A_behaviour_that_never_started_a_sequence_can_still_stop_and_cancel_them()
    {
        var host = TestWorlds.Host();
        var counter = new GameObject(host.World).AddComponent<Counter>();
        counter.StopAllCoroutines();
        counter.CancelInvoke();
        counter.CancelInvoke(nameof(Counter.Ping));
        Assert.False(counter.IsInvoking());
        Assert.False(counter.IsInvoking(nameof(Counter.Ping)));
        counter.StartCoroutine(counter.Tick());
        host.Step();
        // StartCoroutine runs up to the first yield at once, which is the first tick; the step
        // gives the second.
        Assert.Equal(2, counter.Ticks);
    }

    /// <summary>Writes its name for each step it takes; the second of a row does what the case says first.</summary>
    private sealed class Walker : Behaviour
    {
        public List<string> Log = [];
        public Action<Walker>? Act;
        /// <summary>
        /// The prefix tells the steps apart in the shared log: "fa" is a's FixedUpdate, "a" its
        /// Update and "la" its LateUpdate.
        /// </summary>
        public override void FixedUpdate() => Log.Add("f" + Name);
        public override void Update()
        {
            // The name is logged before Act runs, so a walker that throws or destroys itself still
            // shows that its Update was reached.
            Log.Add(Name);
            Act?.Invoke(this);
        }
        public override void LateUpdate() => Log.Add("l" + Name);
    }

    // Four walkers a, b, c, d on their own objects; b acts during its Update of the first frame.
    [Theory]
    [InlineData("none", "fa fb fc fd a b c d la lb lc ld | fa fb fc fd a b c d la lb lc ld", 0)]
    [InlineData("throw", "fa fb fc fd a b c d la lb lc ld | fa fb fc fd a b c d la lb lc ld", 1)]
    [InlineData("throw every frame", "fa fb fc fd a b c d la lb lc ld | fa fb fc fd a b c d la lb lc ld", 2)]
    [InlineData("disable next", "fa fb fc fd a b d la lb ld | fa fb fd a b d la lb ld", 0)]
    [InlineData("destroy next", "fa fb fc fd a b d la lb ld | fa fb fd a b d la lb ld", 0)]
    [InlineData("destroy self", "fa fb fc fd a b c d la lc ld | fa fc fd a c d la lc ld", 0)]
    [InlineData("destroy first and throw", "fa fb fc fd a b c d lb lc ld | fb fc fd b c d lb lc ld", 1)]
    [InlineData("disable first", "fa fb fc fd a b c d lb lc ld | fb fc fd b c d lb lc ld", 0)]
    [InlineData("enable the one switched off", "fa fb fc a b c la lb lc | fa fb fc fd a b c d la lb lc ld", 0)]
    [InlineData("create one", "fa fb fc fd a b c d la lb lc ld | fa fb fc fd fe a b c d e la lb lc ld le", 0)]
    [InlineData("destroy first and self, create one", "fa fb fc fd a b c d lc ld | fc fd fe c d e lc ld le", 0)]
    public void The_step_walk_keeps_its_order_when_a_behaviour_throws_or_changes_the_list(string act, string expected, int exceptions)
    {
        // This world must swallow exceptions, as the throwing cases expect the rest of the frame
        // to go on. With frames of 0.02 s the expected logs have one FixedUpdate a frame.
        var host = new Shamble.Platform.Hosting.HeadlessHost(new WorldOptions(), deltaTime: 0.02f);
        var log = new List<string>();
        var walkers = "abcd".Select(n => new GameObject(host.World, n.ToString()).AddComponent<Walker>()).ToArray();
        foreach (var w in walkers)
            w.Log = log;
        var (a, b, c, d) = (walkers[0], walkers[1], walkers[2], walkers[3]);
        if (act == "enable the one switched off")
            d.Enabled = false;
        // The lambdas below read this variable when they run, so raising it between the steps
        // tells them which frame they are in. Act runs in each frame b is updated; cases that must
        // happen once test for frame 0 or, by destroying b, end themselves.
        int frame = 0;
        b.Act = act switch
        {
            "throw" => _ => { if (frame == 0) throw new InvalidOperationException("bad step"); },
            "throw every frame" => _ => throw new InvalidOperationException("bad step"),
            "disable next" => _ => c.Enabled = false,
            "destroy next" => _ => host.World.Destroy(c.GameObject),
            "destroy self" => self => host.World.Destroy(self.GameObject),
            "destroy first and throw" => _ =>
            {
                // By the second frame a is already gone, and throwing again would make the
                // exception count 2 instead of 1.
                if (frame > 0)
                    return;
                host.World.Destroy(a.GameObject);
                throw new InvalidOperationException("bad step");
            },
            "disable first" => _ => a.GameObject.SetActive(false),
            "enable the one switched off" => _ => d.Enabled = true,
            "create one" => _ =>
            {
                // A walker made during Update takes no step in that frame, not even LateUpdate; it
                // joins at the end of the order in the next one, as "fe", "e" and "le".
                if (frame == 0)
                    new GameObject(host.World, "e").AddComponent<Walker>().Log = log;
            },
            "destroy first and self, create one" => self =>
            {
                // The walk has already passed both of these, so their removal must not make it
                // skip c or d, nor run e early: the first frame still reads "a b c d", then "lc
                // ld".
                host.World.Destroy(a.GameObject);
                host.World.Destroy(self.GameObject);
                new GameObject(host.World, "e").AddComponent<Walker>().Log = log;
            },
            _ => null,
        };
        host.Step();
        log.Add("|");
        frame++;
        host.Step();
        Assert.Equal(expected, string.Join(' ', log));
        Assert.Equal(exceptions, host.World.ExceptionCount);
        // The logged message has to name the behaviour's type and its object as well as the
        // exception's text, so that a failure can be traced to its source.
        if (exceptions > 0)
            Assert.Contains(host.World.Log.Recent(), e => e.Message.Contains("Walker on 'b'", StringComparison.Ordinal) && e.Message.Contains("bad step", StringComparison.Ordinal));
    }

    /// <summary>
    /// With rethrowing on, the exception leaves Step in the middle of Update: d's Update and the
    /// whole LateUpdate are lost for that frame. The walk must not be left half done, so the next
    /// frame runs in full for b, c and d.
    /// </summary>
    [Fact]
    public void A_failure_rethrown_out_of_the_walk_leaves_the_others_to_step_on_the_next_frame()
    {
        var host = TestWorlds.Host();
        var log = new List<string>();
        var walkers = "abcd".Select(n => new GameObject(host.World, n.ToString()).AddComponent<Walker>()).ToArray();
        foreach (var w in walkers)
            w.Log = log;
        bool thrown = false;
        walkers[2].Act = _ =>
        {
            if (thrown)
                return;
            // Set before the throw, so that c acts only once and the second frame runs
            // undisturbed.
            thrown = true;
            // Destroying a walker that has already been passed leaves a gap in the list at the
            // moment the walk is broken off, and the next frame has to cope with both.
            host.World.Destroy(walkers[0].GameObject);
            throw new InvalidOperationException("bad step");
        };
        Assert.Throws<InvalidOperationException>(() => host.Step());
        log.Add("|");
        host.Step();
        Assert.Equal("fa fb fc fd a b c | fb fc fd b c d lb lc ld", string.Join(' ', log));
    }

    private sealed class Thrower : Behaviour
    {
        public override void Update() => throw new InvalidOperationException("boom");
    }
}
