namespace Shamble.Platform.Core;

/// <summary>A piece of work split into numbered parts that can run at once, each touching only what is its own.</summary>
internal interface ISplitWork
{
    /// <summary>Runs one part on crew member <paramref name="member"/> (0 is the caller; no two parts run on one member at once).</summary>
    void RunPart(int part, int member);
}

/// <summary>
/// A few threads kept for splitting a loop of a step across the processor's cores. The caller of
/// a run works through the parts itself, and the helpers that wake in time take parts too, one at
/// a time; the run returns once every part is done, so whoever reads the parts' results reads them
/// whole. A helper that wakes late (its core busy with something else) finds the run closed and
/// goes back to sleep: the caller never waits for one that has not started. One run at a time: a
/// caller that finds the crew busy (another world stepping on another thread, or a part asking
/// for a run of its own) runs its parts itself. Runs allocate nothing.
/// </summary>
internal sealed class WorkerCrew
{
    private static readonly Lazy<WorkerCrew> SharedCrew = new(() => new WorkerCrew(DefaultHelpers()));

    private readonly Member[] _members;
    private readonly Lock _gate = new();
    private ISplitWork? _work;
    private int _parts;
    private int _next;
    private int _open;
    private int _working;
    private Exception? _failure;

    /// <summary>The crew of the process: one helper per spare core, at most four.</summary>
    public static WorkerCrew Shared => SharedCrew.Value;

    public WorkerCrew(int helpers)
    {
        _members = new Member[helpers];
        for (int i = 0; i < helpers; i++)
            _members[i] = new Member(this, i + 1);
    }

    /// <summary>The caller and its helpers: how many parts can run at once.</summary>
    public int Size => _members.Length + 1;

    private static int DefaultHelpers() => Math.Clamp(Environment.ProcessorCount - 1, 0, 4);

    /// <summary>Runs parts 0 to <paramref name="parts"/> − 1 of <paramref name="work"/>, spread over the crew, and waits for all of them.</summary>
    public void Run(ISplitWork work, int parts)
    {
        int helpers = Math.Min(_members.Length, parts - 1);
        if (helpers <= 0 || _gate.IsHeldByCurrentThread || !_gate.TryEnter())
        {
            for (int part = 0; part < parts; part++)
                work.RunPart(part, 0);
            return;
        }
        try
        {
            _work = work;
            _parts = parts;
            _next = 0;
            _failure = null;
            Interlocked.Exchange(ref _open, 1);
            for (int i = 0; i < helpers; i++)
                _members[i].Wake();
            TakeParts(0);
            // Helpers that joined are at work on their last parts: wait for them, awake, so the
            // rest of the step goes on where the caller's caches are. (Closing and joining are both
            // full fences: a helper either is seen working here or sees the run closed.)
            Interlocked.Exchange(ref _open, 0);
            var wait = new SpinWait();
            while (Volatile.Read(ref _working) > 0)
                wait.SpinOnce(sleep1Threshold: -1);
            _work = null;
            if (_failure is { } failure)
                throw new AggregateException("A part of a split run failed.", failure);
        }
        finally
        {
            _gate.Exit();
        }
    }

    private void TakeParts(int member)
    {
        try
        {
            for (int part; (part = Interlocked.Increment(ref _next) - 1) < _parts;)
                _work!.RunPart(part, member);
        }
        catch (Exception e)
        {
            Interlocked.CompareExchange(ref _failure, e, null);
            // No one else takes parts of a failed run.
            Interlocked.Exchange(ref _next, int.MaxValue / 2);
        }
    }

    /// <summary>A helper joins the run under way, if there still is one, and takes parts until none are left.</summary>
    private void Join(int member)
    {
        Interlocked.Increment(ref _working);
        if (Volatile.Read(ref _open) == 1)
            TakeParts(member);
        Interlocked.Decrement(ref _working);
    }

    /// <summary>One helper thread: it sleeps until a run starts, takes parts while there are any, and sleeps again.</summary>
    private sealed class Member
    {
        private readonly WorkerCrew _crew;
        private readonly int _place;
        // Sleeps without spinning first: a helper spinning on a core of a virtual machine can take
        // the time of the core the step runs on.
        private readonly ManualResetEventSlim _go = new(initialState: false, spinCount: 0);

        public Member(WorkerCrew crew, int place)
        {
            _crew = crew;
            _place = place;
            new Thread(Loop) { IsBackground = true, Name = $"Shamble worker {place}" }.Start();
        }

        public void Wake() => _go.Set();

        private void Loop()
        {
            while (true)
            {
                _go.Wait();
                _go.Reset();
                _crew.Join(_place);
            }
        }
    }
}
