using System.Numerics;
using Shamble.Platform.Animation;
using Shamble.Platform.Application;
using Shamble.Platform.Audio;
using Shamble.Platform.Diagnostics;
using Shamble.Platform.Input;
using Shamble.Platform.Maths;
using Shamble.Platform.Navigation;
using Shamble.Platform.Particles;
using Shamble.Platform.Physics;
using Shamble.Platform.Rendering;
using Shamble.Platform.Services;
using Shamble.Platform.Storage;
using Shamble.Platform.UI;

namespace Shamble.Platform.Core;

public sealed class WorldOptions
{
    public ulong Seed { get; init; } = 1;

    /// <summary>Rethrow exceptions from behaviours instead of logging and counting them (tests).</summary>
    public bool RethrowExceptions { get; init; }

    public ISettingsStore? Settings { get; init; }

    /// <summary>Most physics steps one frame may run; the rest of a long frame is dropped.</summary>
    public int MaxFixedStepsPerFrame { get; init; } = 8;
}

/// <summary>
/// One game world: the scene graph, the clock, the services and the frame loop that both hosts
/// share. Per frame (<see cref="Step"/>): queued main-thread work and scene loads, input routing,
/// fixed steps (pending starts, FixedUpdate, physics and its reports), pending starts and Update,
/// navigation agents, due sequences and delayed calls, animation, LateUpdate, particles and
/// delayed destruction. Settings that could not be saved are retried at the start of a frame.
/// </summary>
public sealed class World
{
    private readonly List<Behaviour> _updaters = [];
    private readonly List<Behaviour> _lateUpdaters = [];
    private readonly List<Behaviour> _fixedUpdaters = [];
    private readonly List<Behaviour> _focusListeners = [];
    private readonly List<Behaviour> _pendingStarts = [];
    private readonly List<Behaviour> _startBatch = [];
    private readonly List<Behaviour> _pendingWakes = [];
    private readonly List<DelayedEnd> _delayedDestroys = [];
    private readonly Dictionary<Template, SparePile> _spares = [];
    private readonly Dictionary<Template, Stack<GameObject>> _madeAhead = [];
    private HeldParts? _holding;
    private readonly bool _rethrow;
    private readonly int _maxFixedSteps;
    private int _buildDepth;
    private double _fixedAccumulator;
    private long _nextObjectId;

    public World(WorldOptions? options = null)
    {
        options ??= new WorldOptions();
        HugePages.Start();
        _rethrow = options.RethrowExceptions;
        _maxFixedSteps = Math.Max(1, options.MaxFixedStepsPerFrame);
        Random = new GameRandom(options.Seed);
        Settings = options.Settings ?? new MemorySettingsStore(Log);
        Log.TimeSource = () => Clock.UnscaledTime;
        Scheduler = new Scheduler(this);
        Scenes = new SceneManager(this);
        Physics = new PhysicsWorld(this);
        Navigation = new NavigationWorld(this);
        Animation = new AnimationWorld(this);
        Particles = new ParticleWorld(this);
        Rendering = new RenderWorld(this, options.Seed);
        Ui = new UiWorld(this);
        Input = new InputState();
        Audio = new AudioWorld(this, options.Seed);
        App = new AppServices(this);
        Services = new OnlineServices(this);
    }

    public Clock Clock { get; } = new();

    public GameRandom Random { get; }

    public Log Log { get; } = new();

    public ISettingsStore Settings { get; set; }

    public SceneManager Scenes { get; }

    public Screen Screen { get; } = new();

    public PhysicsWorld Physics { get; }

    public NavigationWorld Navigation { get; }

    public AnimationWorld Animation { get; }

    public ParticleWorld Particles { get; }

    public RenderWorld Rendering { get; }

    public UiWorld Ui { get; }

    public InputState Input { get; }

    public AudioWorld Audio { get; }

    public AppServices App { get; }

    public OnlineServices Services { get; }

    /// <summary>Work handed over from other threads (service callbacks), run at the start of a frame.</summary>
    public MainThreadQueue MainThread { get; } = new();

    /// <summary>Exceptions thrown by behaviours and caught by the loop.</summary>
    public int ExceptionCount { get; private set; }

    internal Scheduler Scheduler { get; }

    internal TagIndex Tags { get; } = new();

    internal bool IsBuilding => _buildDepth > 0;

    /// <summary>The parts of the copy being made ahead (<see cref="Prepare"/>), which wait to join the world until it comes out.</summary>
    internal HeldParts? Holding => _holding;

    internal long NextObjectId() => ++_nextObjectId;

    /// <summary>The objects being destroyed, shared by every destruction in the world.</summary>
    internal List<GameObject> Doomed { get; } = [];

    // ---- The frame ----

    /// <summary>Runs one frame of <paramref name="realDeltaTime"/> real seconds (capped at <see cref="Clock.MaxFrameTime"/>).</summary>
    public void Step(float realDeltaTime)
    {
        float unscaled = float.IsFinite(realDeltaTime) ? Math.Clamp(realDeltaTime, 0f, Clock.MaxFrameTime) : 0f;
        Clock.FrameCount++;
        Clock.UnscaledDeltaTime = unscaled;
        Clock.UnscaledTime += unscaled;

        MainThread.Drain(this);
        Settings.WritePending(Clock.UnscaledTime);
        Scenes.ApplyPending();
        Ui.BeginFrame();

        float dt = unscaled * Clock.TimeScale;
        Clock.Time += dt;

        RunFixedSteps(dt);

        Clock.DeltaTime = dt;
        RunPendingStarts();
        RunStep<UpdateStep>(_updaters);
        Navigation.Step(dt);
        Scheduler.RunDue();
        Animation.Advance(dt);
        RunStep<LateUpdateStep>(_lateUpdaters);
        Rendering.Advance(dt);
        Particles.Advance(dt);
        Audio.Advance();
        RunDelayedDestroys();
        Input.EndFrame();
    }

    private void RunFixedSteps(float dt)
    {
        _fixedAccumulator += dt;
        float step = Clock.FixedDeltaTime;
        int steps = 0;
        Clock.InFixedStep = true;
        Clock.DeltaTime = step;
        while (_fixedAccumulator >= step && steps < _maxFixedSteps)
        {
            _fixedAccumulator -= step;
            steps++;
            RunPendingStarts();
            RunStep<FixedUpdateStep>(_fixedUpdaters);
            Physics.Step(step);
        }
        if (steps == _maxFixedSteps && _fixedAccumulator >= step)
            _fixedAccumulator = 0;
        Clock.InFixedStep = false;
    }

    /// <summary>
    /// Calls one step of every started, live behaviour in <paramref name="list"/>, in list order.
    /// A behaviour that throws is reported and the walk goes on with the next one; behaviours
    /// added meanwhile wait for the next frame. The walk closes up the destroyed ones it passes
    /// as it goes, so the list is read once.
    /// </summary>
    private void RunStep<TStep>(List<Behaviour> list) where TStep : struct, IStepCall
    {
        var walk = new StepWalk { Count = list.Count };
        try
        {
            // One protected walk, entered again after each failure, instead of a guarded call per behaviour.
            while (walk.Walked < walk.Count)
            {
                try
                {
                    Walk<TStep>(list, ref walk);
                }
                catch (Exception e) when (!_rethrow)
                {
                    ReportException(list[walk.Walked - 1], e);
                }
            }
        }
        finally
        {
            if (walk.Kept < walk.Walked)
                list.RemoveRange(walk.Kept, walk.Walked - walk.Kept);
        }
    }

    /// <summary>How far a step walk has come: the behaviours before <see cref="Walked"/> that stay are now the first <see cref="Kept"/>.</summary>
    private struct StepWalk
    {
        public int Count;
        public int Walked;
        public int Kept;
    }

    // The walk itself, apart from the protection so that what it counts stays in registers; it
    // notes how far it has come before each call, where a failure would leave it.
    private static void Walk<TStep>(List<Behaviour> list, ref StepWalk walk) where TStep : struct, IStepCall
    {
        int count = walk.Count;
        int kept = walk.Kept;
        for (int i = walk.Walked; i < count; i++)
        {
            // Two steps ahead: a behaviour far ahead is asked for, and the transform of one
            // nearer, whose own first bytes (which name it) have arrived by then, with the rest
            // of it where it says its step reads more.
            if (i + Lookahead < count)
                CachePrefetch.Object(list[i + Lookahead]);
            if (i + TransformLookahead < count)
            {
                var near = list[i + TransformLookahead];
                if (near.TransformOrNull is { } ahead)
                    CachePrefetch.Object(ahead);
                if (near.Steps.Prefetch)
                    near.PrefetchStep();
            }
            var behaviour = list[i];
            if (behaviour.IsDestroyed)
                continue;
            if (kept != i)
                list[kept] = behaviour;
            kept++;
            if (behaviour.Started && behaviour.Live)
            {
                walk.Walked = i + 1;
                walk.Kept = kept;
                TStep.Call(behaviour);
            }
        }
        walk.Walked = count;
        walk.Kept = kept;
    }

    private const int Lookahead = 8;
    private const int TransformLookahead = 4;

    private interface IStepCall
    {
        static abstract void Call(Behaviour behaviour);
    }

    private struct UpdateStep : IStepCall
    {
        public static void Call(Behaviour behaviour) => behaviour.Update();
    }

    private struct LateUpdateStep : IStepCall
    {
        public static void Call(Behaviour behaviour) => behaviour.LateUpdate();
    }

    private struct FixedUpdateStep : IStepCall
    {
        public static void Call(Behaviour behaviour) => behaviour.FixedUpdate();
    }

    private void RunPendingStarts()
    {
        if (_pendingStarts.Count == 0)
            return;
        // Starts may create objects that queue further starts; those run in this pass too.
        while (_pendingStarts.Count > 0)
        {
            _startBatch.Clear();
            _startBatch.AddRange(_pendingStarts);
            _pendingStarts.Clear();
            foreach (var b in _startBatch)
            {
                if (b.IsDestroyed || b.Started)
                    continue;
                if (!b.Live)
                    continue; // starts when next enabled
                b.Started = true;
                Guard(b, static x => x.Start());
            }
        }
        _startBatch.Clear();
    }

    private void RunDelayedDestroys()
    {
        if (_delayedDestroys.Count == 0)
            return;
        double now = Clock.Time;
        for (int i = 0; i < _delayedDestroys.Count; i++)
        {
            var end = _delayedDestroys[i];
            if (end.Due > now)
                continue;
            _delayedDestroys.RemoveAt(i--);
            // A copy that came back in the meantime lives on; a kept or destroyed one is done with already.
            if (end.Target.Life == end.Life && !end.Target.IsSpare && !end.Target.IsDestroyed)
                End(end.Target, end.Keep);
        }
    }

    // ---- Creation and destruction ----

    internal void Register(Behaviour behaviour)
    {
        var steps = behaviour.Steps;
        if (steps.Update)
            _updaters.Add(behaviour);
        if (steps.LateUpdate)
            _lateUpdaters.Add(behaviour);
        if (steps.FixedUpdate)
            _fixedUpdaters.Add(behaviour);
        if (steps.Focus)
            _focusListeners.Add(behaviour);
        if (IsBuilding)
            _pendingWakes.Add(behaviour);
        else
            behaviour.TryWake();
    }

    internal void QueueWake(Behaviour behaviour) => _pendingWakes.Add(behaviour);

    internal void QueueStart(Behaviour behaviour) => _pendingStarts.Add(behaviour);

    /// <summary>
    /// Runs <paramref name="build"/> with waking held back, then wakes every behaviour it created,
    /// in creation order, so each Awake sees the whole tree with its references set.
    /// </summary>
    internal void BuildTree(Action build)
    {
        _buildDepth++;
        try
        {
            build();
        }
        finally
        {
            _buildDepth--;
        }
        WakeBuilt();
    }

    /// <summary>Once the outermost build is done, wakes every behaviour it created, in creation order.</summary>
    private void WakeBuilt()
    {
        if (_buildDepth > 0)
            return;
        // Waking may build further trees (an Awake that instantiates); those wake in their own pass.
        while (_pendingWakes.Count > 0)
        {
            int count = _pendingWakes.Count;
            var batch = System.Buffers.ArrayPool<Behaviour>.Shared.Rent(count);
            _pendingWakes.CopyTo(batch);
            _pendingWakes.Clear();
            try
            {
                for (int i = 0; i < count; i++)
                    batch[i].TryWake();
            }
            finally
            {
                Array.Clear(batch, 0, count);
                System.Buffers.ArrayPool<Behaviour>.Shared.Return(batch);
            }
        }
    }

    /// <summary>Builds a copy of <paramref name="template"/> at a position and rotation, under <paramref name="parent"/> when given, and wakes it.</summary>
    public GameObject Instantiate(Template template, Vector3 position, Quaternion rotation, Transform? parent = null)
    {
        if (TakeSpare(template, parent) is { } spare)
        {
            spare.Transform.SetPositionAndRotation(position, rotation);
            return Revive(spare);
        }
        if (TakeMadeAhead(template, parent) is { } ahead)
        {
            ahead.Transform.SetPositionAndRotation(position, rotation);
            return ComeOut(ahead, template);
        }
        return Build(template, position, rotation, parent);
    }

    /// <summary>Builds a copy of <paramref name="template"/> at its own local placement under <paramref name="parent"/>.</summary>
    public GameObject Instantiate(Template template, Transform? parent = null)
    {
        if (TakeSpare(template, parent) is { } spare)
        {
            spare.Transform.SetPositionAndRotation(Vector3.Zero, Quaternion.Identity);
            return Revive(spare);
        }
        if (TakeMadeAhead(template, parent) is { } ahead)
            return ComeOut(ahead, template);
        return Build(template, null, default, parent);
    }

    // As BuildTree, without a closure to allocate for every copy built.
    private GameObject Build(Template template, Vector3? position, Quaternion rotation, Transform? parent)
    {
        GameObject root;
        _buildDepth++;
        try
        {
            root = new GameObject(this, template.Name, parent);
            if (position is { } at)
                root.Transform.SetPositionAndRotation(at, rotation);
            template.Build(root);
        }
        finally
        {
            _buildDepth--;
        }
        WakeBuilt();
        return Placed(root, template);
    }

    /// <summary>
    /// Builds <paramref name="copies"/> copies of <paramref name="template"/> ahead and keeps them
    /// aside, so the busiest moments of a level (a street of burning minions, a wave of fires)
    /// find them waiting instead of building. A copy made ahead is only built: its parts join the
    /// world (volumes, bodies, behaviours, emitters, renderers, sounds) and take their numbers
    /// when it first comes out, in the order its build made them, and its behaviours wake then,
    /// so it comes out exactly as a copy built at that moment would and the game goes as without
    /// it. It comes out only when no kept copy can. For templates whose build touches nothing but
    /// the copy it builds.
    /// </summary>
    public void Prepare(Template template, int copies)
    {
        ArgumentNullException.ThrowIfNull(template);
        if (!_madeAhead.TryGetValue(template, out var ahead))
            _madeAhead.Add(template, ahead = new Stack<GameObject>(copies));
        // Once out, a reused copy is kept with the others: room for all of them.
        if (template.Reused)
            MakeRoomToKeep(template, copies);
        long numbered = _nextObjectId;
        for (int i = 0; i < copies; i++)
        {
            var held = new HeldParts();
            GameObject root;
            _holding = held;
            try
            {
                root = new GameObject(this, template.Name);
                template.Build(root);
            }
            finally
            {
                _holding = null;
            }
            foreach (var part in held.Objects)
                if (part.Transform.Root != root.Transform)
                    throw new ArgumentException($"'{template.Name}' builds '{part.Name}' outside its copy; it cannot be made ahead.", nameof(template));
            held.RootActive = root.ActiveSelf;
            root.Held = held;
            // Its parts have not joined the world, so switching it off tells nobody.
            root.SetActive(false);
            root.IsSpare = true;
            ahead.Push(root);
        }
        _nextObjectId = numbered;
        MakeRoomForHeld();
    }

    /// <summary>
    /// Room for <paramref name="copies"/> kept copies of the reused <paramref name="template"/>,
    /// so the pile of a unit that falls by the hundred (minions) does not grow in a fight.
    /// </summary>
    public void MakeRoomToKeep(Template template, int copies)
    {
        ArgumentNullException.ThrowIfNull(template);
        if (!template.Reused)
            throw new ArgumentException($"'{template.Name}' is not reused.", nameof(template));
        if (!_spares.TryGetValue(template, out var spares))
            _spares.Add(template, spares = new SparePile());
        spares.MakeRoom(copies);
    }

    /// <summary>
    /// Keeps <paramref name="calls"/> delayed calls ready, so a level's busiest moment (a street of
    /// burning minions, each turning every second) finds them waiting instead of making them.
    /// </summary>
    public void PrepareDelayedCalls(int calls) => Scheduler.Prepare(calls);

    /// <summary>
    /// Room for <paramref name="ends"/> destructions and releases waiting at once, so a level's
    /// busiest moment (a front rank of a big horde falling and sinking away) finds it ready.
    /// </summary>
    public void PrepareDelayedEnds(int ends) => _delayedDestroys.EnsureCapacity(ends);

    /// <summary>
    /// Gives the lists that copies made ahead join when they come out (renderers, lights,
    /// emitters, sounds) room for all of them, so none grows in the middle of a fight; run again
    /// once a scene that was built in the background has joined the world.
    /// </summary>
    internal void MakeRoomForHeld()
    {
        int renderers = 0, lights = 0, emitters = 0, sounds = 0;
        foreach (var ahead in _madeAhead.Values)
        {
            foreach (var copy in ahead)
            {
                if (copy.IsDestroyed || copy.Held is not { } held)
                    continue;
                foreach (var part in held.Components)
                {
                    switch (part)
                    {
                        case MeshRenderer: renderers++; break;
                        case Light: lights++; break;
                        case ParticleEmitter: emitters++; break;
                        case AudioSource: sounds++; break;
                    }
                }
            }
        }
        Rendering.RenderersList.MakeRoom(renderers);
        Rendering.LightsList.MakeRoom(lights);
        Particles.MakeRoom(emitters);
        Audio.MakeRoom(sounds);
    }

    /// <summary>
    /// Brings a copy made ahead out as a build at this moment would make it: its objects
    /// numbered and its tags listed in the order the build made them, the root last among the
    /// scene's roots, then every part joining the world in the order the build added it, and its
    /// behaviours waking in that order.
    /// </summary>
    private GameObject ComeOut(GameObject copy, Template template)
    {
        var held = copy.Held!;
        copy.Held = null;
        copy.IsSpare = false;
        foreach (var part in held.Objects)
        {
            part.Id = NextObjectId();
            if (part.Tag != GameObject.Untagged)
                Tags.Move(part, part.Tag, part.Tag);
        }
        copy.Scene.MoveRootLast(copy);
        _buildDepth++;
        try
        {
            copy.SetActive(held.RootActive);
            foreach (var component in held.Components)
                if (!component.IsDestroyed)
                    component.GameObject.Join(component);
        }
        finally
        {
            _buildDepth--;
        }
        WakeBuilt();
        return Placed(copy, template);
    }

    /// <summary>A copy of <paramref name="template"/> made ahead that can come out in the scene a build would go to (under <paramref name="parent"/> when given), or null.</summary>
    private GameObject? TakeMadeAhead(Template template, Transform? parent)
    {
        if (!_madeAhead.TryGetValue(template, out var ahead))
            return null;
        var scene = parent?.GameObject.Scene ?? Scenes.SceneForNewObjects;
        while (ahead.Count > 0)
        {
            var copy = ahead.Pop();
            if (copy.IsDestroyed)
                continue;
            if (copy.Scene != scene)
            {
                copy.DestroyNow();
                continue;
            }
            if (parent != null)
                copy.Transform.SetParent(parent, worldPositionStays: false);
            return copy;
        }
        return null;
    }

    /// <summary>A new copy of a reused template is marked as its template's and given its lifetime (one made under a parent is destroyed at its end, not kept).</summary>
    private GameObject Placed(GameObject root, Template template)
    {
        if (template.Reused)
        {
            root.ReusedFrom = template;
            if (template.Lifetime > 0f)
                Release(root, template.Lifetime);
        }
        return root;
    }

    /// <summary>
    /// A kept copy of <paramref name="template"/> that can come back at the root of the scene new
    /// objects go to, or null. Effects come back last kept first; units oldest first, once rested.
    /// </summary>
    private GameObject? TakeSpare(Template template, Transform? parent)
    {
        if (!template.Reused || parent != null || !_spares.TryGetValue(template, out var spares))
            return null;
        var scene = Scenes.SceneForNewObjects;
        while (spares.Count > 0)
        {
            GameObject spare;
            if (template.Rest > 0f)
            {
                var oldest = spares.PeekOldest();
                if (!oldest.IsDestroyed && Clock.Time - oldest.SpareSince < template.Rest)
                    return null;
                spare = spares.TakeOldest();
            }
            else
            {
                spare = spares.TakeNewest();
            }
            spare.IsSpare = false;
            if (spare.IsDestroyed)
                continue;
            if (spare.Scene == scene)
                return spare;
            spare.DestroyNow();
        }
        return null;
    }

    /// <summary>Switches a kept copy back on for a new life: its parts start again as on a first switch-on, a unit's as if just built.</summary>
    private GameObject Revive(GameObject copy)
    {
        var template = copy.ReusedFrom!;
        copy.Life++;
        if (template.Renew is { } renew)
        {
            Rewind(copy);
            renew(copy);
            _buildDepth++;
            try
            {
                copy.SetActive(true);
            }
            finally
            {
                _buildDepth--;
            }
            WakeBuilt();
        }
        else
        {
            copy.SetActive(true);
        }
        if (template.Lifetime > 0f)
            Release(copy, template.Lifetime);
        return copy;
    }

    /// <summary>
    /// Sets the engine's parts of a switched-off object and its descendants back to how a new
    /// build leaves them, for a unit used again: new object numbers and volume numbers in tree
    /// order (so the physics orders its reports as for a new unit), behaviours that wake and
    /// start again when switched on, with no sequences or delayed calls left, bodies at rest,
    /// clip players rewound, emitters listed last and seeded afresh at their next emission. The game's own fields are the template's <see cref="Template.Renew"/>.
    /// </summary>
    public void Rewind(GameObject tree)
    {
        ArgumentNullException.ThrowIfNull(tree);
        if (tree.ActiveInHierarchy)
            throw new InvalidOperationException($"'{tree.Name}' must be switched off to be rewound.");
        tree.Id = NextObjectId();
        for (int i = 0; i < tree.ComponentCount; i++)
        {
            switch (tree.ComponentAt(i))
            {
                case Behaviour behaviour:
                    behaviour.Rewind();
                    break;
                case Collider volume:
                    Physics.Attach(volume);
                    break;
                case Rigidbody body:
                    body.Rewind();
                    break;
                case AnimationPlayer clips:
                    clips.Rewind();
                    break;
                case ParticleEmitter emitter:
                    emitter.Rewind();
                    break;
            }
        }
        var t = tree.Transform;
        for (int i = 0; i < t.ChildCount; i++)
            Rewind(t.GetChild(i).GameObject);
    }

    /// <summary>
    /// Finishes with <paramref name="copy"/> after <paramref name="delay"/> seconds of game time:
    /// a copy of a reused template is switched off and kept for the template's next copy, anything
    /// else is destroyed. Only the copy's present life ends: a copy reused in the meantime stays.
    /// </summary>
    public void Release(GameObject? copy, float delay = 0f)
    {
        if (!copy.Alive() || copy!.IsSpare)
            return;
        if (delay > 0f)
            _delayedDestroys.Add(new DelayedEnd(Clock.Time + delay, copy, copy.Life, Keep: true));
        else
            End(copy, keep: true);
    }

    private void End(GameObject target, bool keep)
    {
        if (keep && target.ReusedFrom is { } template && target.Transform.Parent == null && (template.Keep?.Invoke(target) ?? true))
        {
            target.SetActive(false);
            if (template.Renew != null)
            {
                CancelDelayedCalls(target);
                DelistEmitters(target);
            }
            target.IsSpare = true;
            target.SpareSince = Clock.Time;
            if (!_spares.TryGetValue(template, out var spares))
                _spares.Add(template, spares = new SparePile());
            spares.Add(target);
            return;
        }
        target.DestroyNow();
    }

    /// <summary>
    /// A kept unit's emitters leave the emitter list as they would with its destruction (objects
    /// in tree order, each one's components last first), and come back at its end when it is
    /// rewound, as a build's would: so every other emitter keeps the place, and the turn to be
    /// seeded, it has without reuse.
    /// </summary>
    private void DelistEmitters(GameObject tree)
    {
        for (int i = tree.ComponentCount - 1; i >= 0; i--)
            if (tree.ComponentAt(i) is ParticleEmitter emitter)
                Particles.Remove(emitter);
        var t = tree.Transform;
        for (int i = 0; i < t.ChildCount; i++)
            DelistEmitters(t.GetChild(i).GameObject);
    }

    /// <summary>A kept unit's delayed calls end with its life, as they would with its destruction.</summary>
    private static void CancelDelayedCalls(GameObject tree)
    {
        for (int i = 0; i < tree.ComponentCount; i++)
            if (tree.ComponentAt(i) is Behaviour behaviour)
                behaviour.CancelInvoke();
        var t = tree.Transform;
        for (int i = 0; i < t.ChildCount; i++)
            CancelDelayedCalls(t.GetChild(i).GameObject);
    }

    /// <summary>Destroys an object and its descendants now, or after <paramref name="delay"/> seconds of game time.</summary>
    public void Destroy(GameObject? target, float delay = 0f)
    {
        // A kept unit belongs to its next life: a holder of its last one cannot destroy it.
        if (target == null || target.IsDestroyed || target is { IsSpare: true, ReusedFrom.Renew: not null })
            return;
        if (delay > 0f)
            _delayedDestroys.Add(new DelayedEnd(Clock.Time + delay, target!, target!.Life, Keep: false));
        else
            target!.DestroyNow();
    }

    /// <summary>Removes one component from its object now.</summary>
    public void Destroy(Component? target)
    {
        if (target == null || target.IsDestroyed)
            return;
        target.DestroyAlone();
    }

    // ---- Finding ----

    public GameObject? FindWithTag(string tag) => Tags.FindFirst(tag);

    public void FindAllWithTag(string tag, List<GameObject> results) => Tags.FindAll(tag, results);

    /// <summary>The first active component of the type in the active scene or among the objects kept across loads.</summary>
    public T? FindObjectOfType<T>(bool includeInactive = false) where T : class
    {
        for (int s = 0; s < 2; s++)
        {
            var roots = SceneToSearch(s).RootObjects;
            for (int i = 0; i < roots.Count; i++)
            {
                var found = roots[i].GetComponentInChildren<T>(includeInactive);
                if (found != null)
                    return found;
            }
        }
        return null;
    }

    public List<T> FindObjectsOfType<T>(bool includeInactive = false) where T : class
    {
        var results = new List<T>();
        for (int s = 0; s < 2; s++)
        {
            var roots = SceneToSearch(s).RootObjects;
            for (int i = 0; i < roots.Count; i++)
                roots[i].GetComponentsInChildren(results, includeInactive);
        }
        return results;
    }

    /// <summary>The first object with this name at the root of a scene, or, with a path, below it.</summary>
    public GameObject? Find(string name)
    {
        for (int s = 0; s < 2; s++)
        {
            var roots = SceneToSearch(s).RootObjects;
            for (int i = 0; i < roots.Count; i++)
                if (roots[i].Name == name && roots[i].ActiveInHierarchy)
                    return roots[i];
        }
        return null;
    }

    /// <summary>The scenes searched, in order: the active scene (or the scene being built while its builder runs), then the objects kept across loads.</summary>
    private Scene SceneToSearch(int index) => index == 0 ? Scenes.SceneForNewObjects : Scenes.Persistent;

    // ---- Focus and faults ----

    /// <summary>Tells the behaviours that listen that the window gained or lost focus.</summary>
    public void NotifyFocus(bool hasFocus)
    {
        _focusListeners.RemoveAll(static b => b.IsDestroyed);
        foreach (var b in _focusListeners.ToArray())
            if (b.Live)
                Guard(b, x => x.OnApplicationFocus(hasFocus));
    }

    internal void Guard(Behaviour owner, Action action)
    {
        if (_rethrow)
        {
            action();
            return;
        }
        try
        {
            action();
        }
        catch (Exception e)
        {
            ReportException(owner, e);
        }
    }

    internal void Guard(Behaviour owner, Action<Behaviour> action)
    {
        if (_rethrow)
        {
            action(owner);
            return;
        }
        try
        {
            action(owner);
        }
        catch (Exception e)
        {
            ReportException(owner, e);
        }
    }

    internal void ReportException(Behaviour owner, Exception e)
    {
        if (_rethrow)
            throw new BehaviourException(owner, e);
        ExceptionCount++;
        string where = owner.IsDestroyed ? owner.GetType().Name : $"{owner.GetType().Name} on '{owner.Name}'";
        Log.Error($"{where}: {e.GetType().Name}: {e.Message}\n{e.StackTrace}");
    }
}

/// <summary>An exception from a behaviour, rethrown when the world is set to rethrow.</summary>
public sealed class BehaviourException(Behaviour owner, Exception inner)
    : Exception($"{owner.GetType().Name}: {inner.Message}", inner);

/// <summary>The kept copies of one template, in the order they were kept.</summary>
internal sealed class SparePile
{
    private GameObject[] _items = new GameObject[4];
    private int _first;
    private int _count;

    public int Count => _count;

    public void Add(GameObject copy)
    {
        if (_count == _items.Length)
            Grow(_items.Length * 2);
        _items[(_first + _count++) % _items.Length] = copy;
    }

    /// <summary>Room for <paramref name="more"/> copies besides those kept now.</summary>
    public void MakeRoom(int more)
    {
        if (_count + more > _items.Length)
            Grow(_count + more);
    }

    private void Grow(int size)
    {
        var grown = new GameObject[size];
        for (int i = 0; i < _count; i++)
            grown[i] = _items[(_first + i) % _items.Length];
        _items = grown;
        _first = 0;
    }

    public GameObject PeekOldest() => _items[_first];

    public GameObject TakeOldest()
    {
        var copy = _items[_first];
        _items[_first] = null!;
        _first = (_first + 1) % _items.Length;
        _count--;
        return copy;
    }

    public GameObject TakeNewest()
    {
        int last = (_first + _count - 1) % _items.Length;
        var copy = _items[last];
        _items[last] = null!;
        _count--;
        return copy;
    }
}

/// <summary>The objects and components of a copy made ahead, in the order its build made them.</summary>
internal sealed class HeldParts
{
    public List<GameObject> Objects { get; } = [];

    public List<Component> Components { get; } = [];

    /// <summary>Whether the build left the copy's root switched on (a part built to wait switched off does not come out on).</summary>
    public bool RootActive { get; set; }
}

/// <summary>A destruction or a release due at a time, for one life of its object.</summary>
internal readonly record struct DelayedEnd(double Due, GameObject Target, int Life, bool Keep);
