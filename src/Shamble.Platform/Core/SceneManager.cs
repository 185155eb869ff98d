namespace Shamble.Platform.Core;

/// <summary>
/// Scenes by build index. A scene's builder lays out its objects, in one go or in steps (an
/// iterator whose every yield ends a step and says how much of the scene is built, 0 to 1).
/// <list type="bullet">
/// <item><see cref="LoadScene"/> and <see cref="LoadSceneNow"/> run the whole builder at once: every
/// object of the old scene is destroyed, except those kept across loads, then the new scene is
/// built and its behaviours wake together.</item>
/// <item><see cref="LoadSceneAsync"/> builds in the background, one step at the start of each frame,
/// while the old scene plays on. The objects built so far are inert: their components join the
/// world's services (frame, physics, drawing, tags, searches) only when the scene is activated, in
/// the order they were made, and then the behaviours wake together as after a build in one go.</item>
/// </list>
/// </summary>
public sealed class SceneManager
{
    private readonly World _world;
    private readonly Dictionary<int, (string Name, Func<World, IEnumerable<float>> Build)> _registered = [];
    private SceneLoadOperation? _pending;

    internal SceneManager(World world)
    {
        _world = world;
        Persistent = new Scene(-1, "KeptAcrossLoads");
        Active = new Scene(-1, "Empty");
        SceneForNewObjects = Active;
    }

    /// <summary>The scene being played.</summary>
    public Scene Active { get; private set; }

    /// <summary>Holds the objects kept across scene loads.</summary>
    public Scene Persistent { get; }

    /// <summary>Where new root objects go: the active scene, or, while a background load runs a build step, the scene it builds.</summary>
    public Scene SceneForNewObjects { get; private set; }

    /// <summary>Raised after a new scene has been built and woken, with that scene.</summary>
    public event Action<Scene>? SceneLoaded;

    /// <summary>Registers a scene built in one go.</summary>
    public void Register(int buildIndex, string name, Action<World> build)
    {
        ArgumentNullException.ThrowIfNull(build);
        _registered[buildIndex] = (name, world => InOneStep(world, build));
    }

    /// <summary>
    /// Registers a scene built in steps: each <c>yield return</c> ends a step and tells how much of
    /// the scene is built (0 to 1). A background load runs one step a frame.
    /// </summary>
    public void RegisterInSteps(int buildIndex, string name, Func<World, IEnumerable<float>> build)
    {
        ArgumentNullException.ThrowIfNull(build);
        _registered[buildIndex] = (name, build);
    }

    public bool IsRegistered(int buildIndex) => _registered.ContainsKey(buildIndex);

    public int? BuildIndexOf(string name)
    {
        foreach (var (index, entry) in _registered)
            if (string.Equals(entry.Name, name, StringComparison.OrdinalIgnoreCase))
                return index;
        return null;
    }

    public IEnumerable<string> RegisteredNames => _registered.Values.Select(static v => v.Name);

    /// <summary>Replaces the active scene at the start of the next frame.</summary>
    public void LoadScene(int buildIndex)
    {
        CheckRegistered(buildIndex);
        Replace(new SceneLoadOperation(buildIndex, immediate: true));
    }

    /// <summary>
    /// Loads in the background, one build step a frame: <see cref="SceneLoadOperation.Progress"/>
    /// climbs with the steps to 0.9, reached when the scene is built, and waits there until
    /// <see cref="SceneLoadOperation.AllowSceneActivation"/> is set; then, at the start of a frame,
    /// the scene replaces the active one and the progress reads 1.
    /// </summary>
    public SceneLoadOperation LoadSceneAsync(int buildIndex)
    {
        CheckRegistered(buildIndex);
        var operation = new SceneLoadOperation(buildIndex, immediate: false);
        Replace(operation);
        return operation;
    }

    /// <summary>Builds a scene right now, outside the frame (start-up and tests).</summary>
    public void LoadSceneNow(int buildIndex)
    {
        CheckRegistered(buildIndex);
        Replace(null);
        Swap(buildIndex);
    }

    public void DontDestroyOnLoad(GameObject obj)
    {
        var root = obj.Transform.Root.GameObject;
        if (root.Scene == Persistent)
            return;
        root.Scene.RemoveRoot(root);
        root.MoveToScene(Persistent);
        Persistent.AddRoot(root);
    }

    /// <summary>
    /// Called from a scene's builder: true when the build runs in the background, in which case
    /// <paramref name="work"/> is kept for the scene's activation (after its components have joined
    /// the world, before its behaviours wake) and <paramref name="prepare"/>, when given, starts
    /// now. False when the build runs in one go: then the caller does the work itself, now.
    /// </summary>
    internal bool AtActivation(Action work, Action? prepare = null)
    {
        var pending = _pending;
        if (pending?.Scene == null || !SceneForNewObjects.IsLoading)
            return false;
        prepare?.Invoke();
        pending.AtActivation.Add(work);
        return true;
    }

    /// <summary>Called by the world at the start of a frame.</summary>
    internal void ApplyPending()
    {
        var pending = _pending;
        if (pending == null)
            return;
        if (pending.Immediate)
        {
            _pending = null;
            Swap(pending.BuildIndex);
            pending.Complete();
            return;
        }
        if (!pending.Built)
            BuildStep(pending);
        if (!pending.ReadyToActivate)
            return;
        _pending = null;
        Activate(pending);
        pending.Complete();
    }

    private void CheckRegistered(int buildIndex)
    {
        if (!_registered.ContainsKey(buildIndex))
            throw new ArgumentOutOfRangeException(nameof(buildIndex), buildIndex, "No scene has this build index.");
    }

    /// <summary>Makes <paramref name="next"/> the pending load; a background load it replaces is dropped with what it built.</summary>
    private void Replace(SceneLoadOperation? next)
    {
        var dropped = _pending;
        _pending = next;
        if (dropped?.Scene is not { } scene)
            return;
        var waiting = scene.Waiting!;
        scene.Waiting = null;
        for (int i = scene.RootObjects.Count - 1; i >= 0; i--)
            _world.Destroy(scene.RootObjects[i]);
        scene.IsUnloaded = true;
        dropped.Steps?.Dispose();
        // Objects the builder moved among those kept across loads stay, and so join the world.
        _world.BuildTree(() => JoinAll(waiting));
    }

    private void Swap(int buildIndex)
    {
        UnloadActive();
        var (name, build) = _registered[buildIndex];
        var scene = new Scene(buildIndex, name);
        Active = scene;
        SceneForNewObjects = scene;
        _world.Log.Info($"Scene '{name}' loading.");
        _world.BuildTree(() =>
        {
            foreach (var _ in build(_world))
            {
            }
        });
        SceneLoaded?.Invoke(scene);
    }

    private void BuildStep(SceneLoadOperation pending)
    {
        if (pending.Scene == null)
        {
            var (name, build) = _registered[pending.BuildIndex];
            pending.Scene = new Scene(pending.BuildIndex, name) { Waiting = [] };
            _world.Log.Info($"Scene '{name}' loading.");
            pending.Steps = build(_world).GetEnumerator();
        }
        var steps = pending.Steps!;
        bool more = false;
        SceneForNewObjects = pending.Scene;
        try
        {
            _world.BuildTree(() => more = steps.MoveNext());
        }
        finally
        {
            SceneForNewObjects = Active;
        }
        if (more)
        {
            // Below 0.9 until the last step is done, whatever the builder says.
            float built = Math.Clamp(float.IsFinite(steps.Current) ? steps.Current : 0f, 0f, 1f);
            pending.Progress = Math.Max(pending.Progress, Math.Min(SceneLoadOperation.HeldProgress * built, MathF.BitDecrement(SceneLoadOperation.HeldProgress)));
            return;
        }
        steps.Dispose();
        pending.Steps = null;
        pending.Built = true;
        pending.Progress = SceneLoadOperation.HeldProgress;
        CodeWarmer.Warm(pending.Scene.Waiting!);
    }

    private void Activate(SceneLoadOperation pending)
    {
        UnloadActive();
        var scene = pending.Scene!;
        var waiting = scene.Waiting!;
        scene.Waiting = null;
        Active = scene;
        SceneForNewObjects = scene;
        _world.BuildTree(() =>
        {
            JoinAll(waiting);
            foreach (var work in pending.AtActivation)
                work();
        });
        _world.MakeRoomForHeld();
        SceneLoaded?.Invoke(scene);
    }

    private static IEnumerable<float> InOneStep(World world, Action<World> build)
    {
        build(world);
        yield break;
    }

    private static void JoinAll(List<Component> waiting)
    {
        foreach (var component in waiting)
            if (!component.IsDestroyed && !component.GameObject.IsDestroyed)
                component.GameObject.Join(component);
    }

    private void UnloadActive()
    {
        var old = Active;
        for (int i = old.RootObjects.Count - 1; i >= 0; i--)
            _world.Destroy(old.RootObjects[i]);
        old.IsUnloaded = true;
    }
}

/// <summary>A background scene load and its 0..1 progress.</summary>
public sealed class SceneLoadOperation
{
    /// <summary>The progress of a load that is built and waits for its activation.</summary>
    public const float HeldProgress = 0.9f;

    internal SceneLoadOperation(int buildIndex, bool immediate)
    {
        BuildIndex = buildIndex;
        Immediate = immediate;
    }

    public int BuildIndex { get; }

    internal bool Immediate { get; }

    /// <summary>When false the load stops at 0.9 until set.</summary>
    public bool AllowSceneActivation { get; set; } = true;

    public float Progress { get; internal set; }

    public bool IsDone { get; private set; }

    /// <summary>The scene being built, from the first build step on.</summary>
    internal Scene? Scene { get; set; }

    /// <summary>The builder's remaining steps.</summary>
    internal IEnumerator<float>? Steps { get; set; }

    internal bool Built { get; set; }

    /// <summary>Work the builder left for the activation, in order.</summary>
    internal List<Action> AtActivation { get; } = [];

    internal bool ReadyToActivate => Built && AllowSceneActivation;

    internal void Complete()
    {
        Progress = 1f;
        IsDone = true;
    }
}
