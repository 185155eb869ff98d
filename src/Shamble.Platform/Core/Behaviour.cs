using System.Collections;
using System.Collections.Concurrent;
using System.Reflection;
using Shamble.Platform.Physics;

namespace Shamble.Platform.Core;

/// <summary>
/// Base of the game's components. Lifecycle, in order:
/// <list type="number">
/// <item><see cref="Awake"/> then <see cref="OnEnable"/>, inside creation, before the creator's next
/// statement (for a template or a scene, once the whole tree is built). An object created
/// switched off wakes when first switched on.</item>
/// <item><see cref="Start"/>, once, before the first <see cref="FixedUpdate"/> or <see cref="Update"/>.</item>
/// <item>Each frame: <see cref="FixedUpdate"/> per physics step, <see cref="Update"/>, due sequences
/// and delayed calls, <see cref="LateUpdate"/>. Only behaviours that override a step are called for it.</item>
/// <item><see cref="OnDisable"/> when switched off or when the object goes inactive; sequences stop
/// when the object goes inactive or the behaviour is destroyed.</item>
/// <item><see cref="OnDestroy"/> once, when destroyed, if it had woken.</item>
/// </list>
/// Physics reports (<see cref="OnTriggerEnter"/>, <see cref="OnTriggerExit"/>,
/// <see cref="OnCollisionEnter"/>) arrive after each physics step; focus changes between frames.
/// </summary>
public abstract class Behaviour : Component
{
    private static readonly ConcurrentDictionary<Type, BehaviourSteps> StepsByType = new();

    // Made with the first sequence: most behaviours never start one.
    internal List<Coroutine>? Coroutines;

    // The pending delayed calls, chained through the calls themselves, so scheduling one makes
    // no list for it (the scheduler takes spent calls again).
    private DelayedCall? _firstCall;

    internal BehaviourSteps Steps { get; private set; }

    internal bool Awoken { get; private set; }

    internal bool Started { get; set; }

    /// <summary>True between a delivered <see cref="OnEnable"/> and the matching <see cref="OnDisable"/>.</summary>
    internal bool Live { get; private set; }

    internal static BehaviourSteps StepsOf(Type type) => StepsByType.GetOrAdd(type, BehaviourSteps.Detect);

    protected internal override void OnAttached() => Steps = StepsOf(GetType());

    public virtual void Awake()
    {
    }

    public virtual void OnEnable()
    {
    }

    public virtual void Start()
    {
    }

    public virtual void FixedUpdate()
    {
    }

    public virtual void Update()
    {
    }

    public virtual void LateUpdate()
    {
    }

    public virtual void OnDisable()
    {
    }

    public virtual void OnDestroy()
    {
    }

    public virtual void OnTriggerEnter(Collider other)
    {
    }

    public virtual void OnTriggerExit(Collider other)
    {
    }

    public virtual void OnCollisionEnter(Collision collision)
    {
    }

    public virtual void OnApplicationFocus(bool hasFocus)
    {
    }

    /// <summary>
    /// Called by a step walk a few behaviours before this one's step, for a behaviour whose step
    /// reads much more of itself than its first lines: it asks for that memory
    /// (<see cref="CachePrefetch"/>), so the loads overlap with the steps before it. It must
    /// change nothing.
    /// </summary>
    public virtual void PrefetchStep()
    {
    }

    // ---- Timed sequences ----

    /// <summary>
    /// Runs <paramref name="routine"/> at once up to its first yield, then resumes it as it asks:
    /// <c>yield return null</c> for the next frame, <see cref="WaitForSeconds"/> for game time,
    /// <see cref="WaitForSecondsRealtime"/>, <see cref="WaitUntil"/>, <see cref="WaitWhile"/>, or
    /// another <see cref="Coroutine"/> to wait for its end.
    /// </summary>
    public Coroutine StartCoroutine(IEnumerator routine) => Run(new Coroutine(this, routine));

    /// <summary>
    /// A finished sequence of this behaviour, to start a routine in later with
    /// <see cref="StartCoroutine(IEnumerator, Coroutine?)"/>: made with the behaviour, so even the
    /// first run of a routine it runs again and again makes no garbage.
    /// </summary>
    public Coroutine SpareCoroutine()
    {
        Coroutines ??= new List<Coroutine>(4); // a behaviour that keeps spares runs sequences
        var spare = new Coroutine(this, NoRoutine);
        spare.Finish();
        return spare;
    }

    private static readonly IEnumerator NoRoutine = Array.Empty<object>().GetEnumerator();

    /// <summary>
    /// As <see cref="StartCoroutine(IEnumerator)"/> for a sequence the behaviour runs again and
    /// again (a bite): <paramref name="finished"/>, a finished sequence of this behaviour, is used
    /// again instead of a new one; one still running or another's is left alone. Only for
    /// sequences nobody else keeps, stops or waits for.
    /// </summary>
    public Coroutine StartCoroutine(IEnumerator routine, Coroutine? finished)
    {
        if (finished is not { IsDone: true } || finished.Owner != this)
            return StartCoroutine(routine);
        Coroutines?.Remove(finished); // a stopped one is still listed
        finished.Rearm(routine);
        return Run(finished);
    }

    private Coroutine Run(Coroutine coroutine)
    {
        if (IsDestroyed || !GameObject.ActiveInHierarchy)
        {
            World.Log.Warning($"A sequence was not started on '{Name}' because the object is inactive or destroyed.");
            coroutine.Finish();
            return coroutine;
        }
        (Coroutines ??= []).Add(coroutine);
        World.Scheduler.Advance(coroutine);
        return coroutine;
    }

    public void StopCoroutine(Coroutine? coroutine)
    {
        if (coroutine == null || coroutine.Owner != this)
            return;
        coroutine.Finish();
    }

    public void StopAllCoroutines()
    {
        if (Coroutines == null)
            return;
        for (int i = Coroutines.Count - 1; i >= 0; i--)
            Coroutines[i].Finish();
        Coroutines.Clear();
    }

    // ---- Delayed calls ----

    /// <summary>Calls <paramref name="method"/> (one of this behaviour's own) once after <paramref name="delay"/> seconds of game time.</summary>
    public void Invoke(Action method, float delay) => World.Scheduler.Schedule(this, method, delay, repeatEvery: -1f);

    /// <summary>Calls <paramref name="method"/> after <paramref name="first"/> seconds, then every <paramref name="every"/> seconds, until cancelled.</summary>
    public void InvokeRepeating(Action method, float first, float every) =>
        World.Scheduler.Schedule(this, method, first, repeatEvery: Math.Max(every, 1e-4f));

    /// <summary>Cancels every pending delayed call of this behaviour to the method named <paramref name="methodName"/>.</summary>
    public void CancelInvoke(string methodName)
    {
        for (var call = _firstCall; call != null;)
        {
            var next = call.Next;
            if (call.Name == methodName)
                Cancel(call);
            call = next;
        }
    }

    /// <summary>Cancels every pending delayed call of this behaviour to <paramref name="method"/> (the same method of the same object), without looking up names.</summary>
    public void CancelInvoke(Action method)
    {
        for (var call = _firstCall; call != null;)
        {
            var next = call.Next;
            if (call.Method == method)
                Cancel(call);
            call = next;
        }
    }

    public void CancelInvoke()
    {
        while (_firstCall != null)
            Cancel(_firstCall);
    }

    public bool IsInvoking(string methodName)
    {
        for (var call = _firstCall; call != null; call = call.Next)
            if (call.Name == methodName)
                return true;
        return false;
    }

    public bool IsInvoking() => _firstCall != null;

    private void Cancel(DelayedCall call)
    {
        call.Cancelled = true;
        UnlistCall(call);
    }

    /// <summary>Lists a call just scheduled among the behaviour's pending ones.</summary>
    internal void ListCall(DelayedCall call)
    {
        call.Next = _firstCall;
        call.Previous = null;
        if (_firstCall != null)
            _firstCall.Previous = call;
        _firstCall = call;
        call.Listed = true;
    }

    /// <summary>Takes a call off the behaviour's pending ones (it ran, or was cancelled).</summary>
    internal void UnlistCall(DelayedCall call)
    {
        if (!call.Listed)
            return;
        if (call.Previous != null)
            call.Previous.Next = call.Next;
        else
            _firstCall = call.Next;
        if (call.Next != null)
            call.Next.Previous = call.Previous;
        call.Next = null;
        call.Previous = null;
        call.Listed = false;
    }

    // ---- Lifecycle plumbing ----

    /// <summary>Wakes the behaviour if its object is active; otherwise waits for activation.</summary>
    internal void TryWake()
    {
        if (Awoken || IsDestroyed || !GameObject.ActiveInHierarchy)
            return;
        Awoken = true;
        World.Guard(this, static b => b.Awake());
        if (!IsDestroyed && Enabled && GameObject.ActiveInHierarchy)
            Enable();
    }

    protected internal override void OnEnabledChanged()
    {
        if (!Awoken || !GameObject.ActiveInHierarchy)
            return;
        if (Enabled)
            Enable();
        else
            Disable();
    }

    protected internal override void OnActiveInHierarchyChanged(bool active)
    {
        if (active)
        {
            if (!Awoken)
            {
                if (World.IsBuilding)
                    World.QueueWake(this);
                else
                    TryWake();
            }
            else if (Enabled)
            {
                Enable();
            }
        }
        else
        {
            StopAllCoroutines();
            if (Live)
                Disable();
        }
    }

    internal override void DestroyWithObject(bool wasActive)
    {
        if (IsDestroyed)
            return;
        MarkDestroyed();
        StopAllCoroutines();
        CancelInvoke();
        if (Live)
        {
            Live = false;
            World.Guard(this, static b => b.OnDisable());
        }
        if (Awoken)
            World.Guard(this, static b => b.OnDestroy());
        if (Joined)
            OnDetached();
    }

    /// <summary>
    /// For a unit that is used again, while it is switched off: its sequences and delayed calls
    /// are gone, and when switched on it wakes and starts again as a new one would.
    /// </summary>
    internal void Rewind()
    {
        StopAllCoroutines();
        CancelInvoke();
        Awoken = false;
        Started = false;
    }

    private void Enable()
    {
        if (Live)
            return;
        Live = true;
        World.Guard(this, static b => b.OnEnable());
        if (!Started)
            World.QueueStart(this);
    }

    private void Disable()
    {
        if (!Live)
            return;
        Live = false;
        World.Guard(this, static b => b.OnDisable());
    }
}

/// <summary>Which steps a behaviour type overrides, found once per type.</summary>
internal readonly record struct BehaviourSteps(bool Update, bool LateUpdate, bool FixedUpdate, bool Triggers, bool Collisions, bool Focus, bool Prefetch)
{
    public static BehaviourSteps Detect(Type type)
    {
        bool Overrides(string name, params Type[] parameters)
        {
            var method = type.GetMethod(name, BindingFlags.Public | BindingFlags.Instance, parameters);
            return method != null && method.DeclaringType != typeof(Behaviour);
        }

        return new BehaviourSteps(
            Overrides(nameof(Behaviour.Update)),
            Overrides(nameof(Behaviour.LateUpdate)),
            Overrides(nameof(Behaviour.FixedUpdate)),
            Overrides(nameof(Behaviour.OnTriggerEnter), typeof(Collider)) || Overrides(nameof(Behaviour.OnTriggerExit), typeof(Collider)),
            Overrides(nameof(Behaviour.OnCollisionEnter), typeof(Collision)),
            Overrides(nameof(Behaviour.OnApplicationFocus), typeof(bool)),
            Overrides(nameof(Behaviour.PrefetchStep)));
    }
}
