using System.Collections;
using Shamble.Platform.Core;
using Shamble.Platform.Particles;
using Shamble.Platform.Physics;
using Shamble.Platform.Rendering;

namespace Shamble.Game.City;

/// <summary>
/// The city's short repeating day, on the session manager's object. Two lights take their colour
/// from <see cref="SunColor"/> over the cycle; entering the night span lights the windows one after
/// another (about four in five), starts the fires and switches the campfires' volumes on; entering
/// the day span puts them out again. The spawner reads <see cref="Night"/> to hand out torches.
/// The ambient light and the sky follow their own gradients, so the night reads as night.
/// </summary>
public sealed class DayNightCycle : Behaviour
{
    /// <summary>Night is t &gt; NightFrom or t &lt; DayFrom, with t the position in the cycle from 0 to 1.</summary>
    public const float DayFrom = 0.03f;
    public const float NightFrom = 0.15f;

    /// <summary>Seconds between one window lighting (or going dark) and the next, in a town of up to 40 windows.</summary>
    public const float WindowStep = 0.05f;

    /// <summary>
    /// The longest a wave of windows takes: a bigger town lights its windows closer together, so
    /// night has fallen in every window well before the short day comes round again.
    /// </summary>
    public const float LongestWave = 39 * WindowStep;

    public const string WindowName = "Window";

    public bool Night;
    public Light? sun;
    public Light? sun2;
    public float CycleTimeInSeconds = 60f;
    public float time = 0.5f;
    public Gradient? SunColor;
    public List<GameObject> Windows = [];
    public List<SphereCollider> CampFire = [];
    public GameObject? AllBuildings;
    public Material? LightOn;
    public Material? LightOff;
    public ParticleEmitter[] FireParticles = [];

    /// <summary>Raised with true when night begins and false when it ends.</summary>
    public event Action<bool>? OnNightStateChange;

    /// <summary>The ambient light over the cycle, or null to leave it as the scene set it.</summary>
    public Gradient? AmbientColor;

    /// <summary>The sky (the camera's clear colour, which the fog fades to) over the cycle, or null.</summary>
    public Gradient? SkyColor;

    /// <summary>One window's turn in a wave: it lights (or goes dark) when due, never in the frame its wave began.</summary>
    private readonly record struct WindowTurn(GameObject Window, bool Light, long NotBeforeFrame, double Due);

    // The waves' turns in order of due time, then of their place in the wave, taken in the late
    // step like the timed sequences they stand for: a sequence per window would make a wave over
    // a whole town cost a heap of garbage twice a cycle.
    private readonly PriorityQueue<WindowTurn, (double Due, long Order)> _turns = new();
    private readonly List<WindowTurn> _heldTurns = [];
    private long _turnOrder;

    /// <summary>Where the cycle stands, from 0 to 1.</summary>
    public float Fraction => CycleTimeInSeconds > 0f ? time / CycleTimeInSeconds : 0f;

    /// <summary>True for a fraction of the cycle that lies in the night span.</summary>
    public static bool IsNightAt(float t) => t > NightFrom || t < DayFrom;

    /// <summary>The time between neighbouring windows of a wave over <paramref name="count"/> windows.</summary>
    public static float WaveStep(int count) => count > 40 ? LongestWave / (count - 1) : WindowStep;

    /// <summary>Set-up runs at the start rather than in creation, so a scene can fill the fields after adding the component.</summary>
    public override void Start()
    {
        if (AllBuildings.Alive())
        {
            var buildings = AllBuildings!.Transform;
            for (int i = 0; i < buildings.ChildCount; i++)
                StartCoroutine(FindWindows(buildings.GetChild(i).GameObject, World.Rendering.Random.Inclusive(0, 4)));
        }
        SetFires(false);
    }

    public override void Update()
    {
        time += World.Clock.DeltaTime;
        if (time >= CycleTimeInSeconds)
            time = 0f;
        float t = Fraction;
        if (SunColor != null)
        {
            var colour = SunColor.Evaluate(t);
            if (sun.Alive())
                sun!.Color = colour;
            if (sun2.Alive())
                sun2!.Color = colour;
        }
        if (AmbientColor != null)
            World.Rendering.Ambient = AmbientColor.Evaluate(t);
        if (SkyColor != null && World.Rendering.MainCamera is { } camera)
            camera.Background = SkyColor.Evaluate(t);

        bool night = IsNightAt(t);
        if (night && !Night)
        {
            Night = true;
            OnNightStateChange?.Invoke(true);
            float step = WaveStep(Windows.Count);
            for (int i = 0; i < Windows.Count; i++)
                QueueTurn(Windows[i], light: true, step * i);
        }
        else if (!night && Night)
        {
            Night = false;
            OnNightStateChange?.Invoke(false);
            float step = WaveStep(Windows.Count);
            for (int i = 0; i < Windows.Count; i++)
                QueueTurn(Windows[i], light: false, step * i);
        }
    }

    /// <summary>Collects the building's own windows (direct children named exactly "Window") after <paramref name="delay"/> seconds, dark.</summary>
    public IEnumerator FindWindows(GameObject building, float delay)
    {
        yield return new WaitForSeconds(delay);
        if (!building.Alive())
            yield break;
        var parent = building.Transform;
        for (int i = 0; i < parent.ChildCount; i++)
        {
            var child = parent.GetChild(i).GameObject;
            if (child.Name != WindowName)
                continue;
            Windows.Add(child);
            SetLook(child, LightOff);
        }
    }

    private void QueueTurn(GameObject window, bool light, float delay)
    {
        double due = World.Clock.Time + Math.Max(0f, delay);
        _turns.Enqueue(new WindowTurn(window, light, World.Clock.FrameCount + 1, due), (due, _turnOrder++));
    }

    /// <summary>The windows whose turn has come change, in the order they were due.</summary>
    public override void LateUpdate()
    {
        double now = World.Clock.Time;
        long frame = World.Clock.FrameCount;
        while (_turns.TryPeek(out var turn, out var key) && key.Due <= now)
        {
            _turns.Dequeue();
            if (turn.NotBeforeFrame > frame)
                _heldTurns.Add(turn);
            else
                TakeTurn(turn);
        }
        foreach (var turn in _heldTurns)
            _turns.Enqueue(turn, (turn.Due, _turnOrder++));
        _heldTurns.Clear();
    }

    /// <summary>A wave stops with its object, as a timed sequence would.</summary>
    public override void OnDisable()
    {
        if (!GameObject.ActiveInHierarchy)
            _turns.Clear();
    }

    private void TakeTurn(WindowTurn turn)
    {
        if (turn.Light)
        {
            if (World.Rendering.Random.Value() > 0.2f)
                SetLook(turn.Window, LightOn);
            SetFires(true);
        }
        else
        {
            SetLook(turn.Window, LightOff);
            SetFires(false);
        }
    }

    /// <summary>Emission of every fire (and of its first child's emitter) and every campfire volume, on or off.</summary>
    private void SetFires(bool on)
    {
        foreach (var fire in FireParticles)
        {
            if (!fire.Alive())
                continue;
            fire.EmissionEnabled = on;
            if (fire.Transform.ChildCount > 0 && fire.Transform.GetChild(0).GameObject.GetComponent<ParticleEmitter>() is { } follower)
                follower.EmissionEnabled = on;
        }
        foreach (var campfire in CampFire)
            if (campfire.Alive())
                campfire.Enabled = on;
    }

    /// <summary>A window that has gone (its building fell) is skipped.</summary>
    private static void SetLook(GameObject window, Material? material)
    {
        if (material == null || !window.Alive())
            return;
        var renderer = window.GetComponent<MeshRenderer>();
        if (renderer != null)
            renderer.Material = material;
    }
}
