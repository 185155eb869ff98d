namespace Shamble.Platform.Core;

/// <summary>
/// Scenes by build index. A load replaces the active scene at the start of the next frame:
/// every object of the old scene is destroyed, except those kept across loads, then the new
/// scene's builder lays out its objects and they all wake together.
/// </summary>
public sealed class SceneManager
{
    private readonly World _world;
    private readonly Dictionary<int, (string Name, Action<World> Build)> _registered = [];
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

    /// <summary>Where new root objects go: the active scene, or the one being built.</summary>
    internal Scene SceneForNewObjects { get; private set; }

    /// <summary>Raised after a new scene has been built and woken, with that scene.</summary>
    public event Action<Scene>? SceneLoaded;

    public void Register(int buildIndex, string name, Action<World> build) => _registered[buildIndex] = (name, build);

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
        _pending = new SceneLoadOperation(buildIndex, immediate: true);
    }

    /// <summary>
    /// Loads in the background: <see cref="SceneLoadOperation.Progress"/> climbs to 0.9 over a few
    /// frames and waits there until <see cref="SceneLoadOperation.AllowSceneActivation"/> is set;
    /// then the scene replaces the active one and the progress reads 1.
    /// </summary>
    public SceneLoadOperation LoadSceneAsync(int buildIndex)
    {
        CheckRegistered(buildIndex);
        var operation = new SceneLoadOperation(buildIndex, immediate: false);
        _pending = operation;
        return operation;
    }

    /// <summary>Builds a scene right now, outside the frame (start-up and tests).</summary>
    public void LoadSceneNow(int buildIndex)
    {
        CheckRegistered(buildIndex);
        _pending = null;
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

    /// <summary>Called by the world at the start of a frame.</summary>
    internal void ApplyPending()
    {
        var pending = _pending;
        if (pending == null)
            return;
        if (!pending.Immediate)
        {
            pending.AdvanceProgress();
            if (!pending.ReadyToActivate)
                return;
        }
        _pending = null;
        Swap(pending.BuildIndex);
        pending.Complete();
    }

    private void CheckRegistered(int buildIndex)
    {
        if (!_registered.ContainsKey(buildIndex))
            throw new ArgumentOutOfRangeException(nameof(buildIndex), buildIndex, "No scene has this build index.");
    }

    private void Swap(int buildIndex)
    {
        var old = Active;
        for (int i = old.RootObjects.Count - 1; i >= 0; i--)
            _world.Destroy(old.RootObjects[i]);
        old.IsUnloaded = true;

        var (name, build) = _registered[buildIndex];
        var scene = new Scene(buildIndex, name);
        Active = scene;
        SceneForNewObjects = scene;
        _world.Log.Info($"Scene '{name}' loading.");
        _world.BuildTree(() => build(_world));
        SceneLoaded?.Invoke(scene);
    }
}

/// <summary>A background scene load and its 0..1 progress.</summary>
public sealed class SceneLoadOperation
{
    private const float HeldProgress = 0.9f;
    private const float ProgressPerFrame = 0.15f;

    internal SceneLoadOperation(int buildIndex, bool immediate)
    {
        BuildIndex = buildIndex;
        Immediate = immediate;
    }

    public int BuildIndex { get; }

    internal bool Immediate { get; }

    /// <summary>When false the load stops at 0.9 until set.</summary>
    public bool AllowSceneActivation { get; set; } = true;

    public float Progress { get; private set; }

    public bool IsDone { get; private set; }

    internal bool ReadyToActivate => Progress >= HeldProgress && AllowSceneActivation;

    internal void AdvanceProgress() => Progress = Math.Min(HeldProgress, Progress + ProgressPerFrame);

    internal void Complete()
    {
        Progress = 1f;
        IsDone = true;
    }
}
