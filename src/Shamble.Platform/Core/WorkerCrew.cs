namespace Shamble.Platform.Core;

/// <summary>A piece of work split into numbered parts that can run at once, each touching only what is its own.</summary>
internal interface ISplitWork
{
    /// <summary>Runs one part on crew member <paramref name="member"/> (0 is the caller; no two parts run on one member at once).</summary>
    void RunPart(int part, int member);
}

/// <summary>
/// A few threads kept for splitting a loop of a step across the processor's cores. A split run
/// hands the parts out in a fixed way (part k to member k modulo the crew) and returns once every
/// part is done, so whoever reads the parts' results reads them whole, and in their own order.
/// One run at a time: a caller that finds the crew busy (another world stepping on another
/// thread, or a part asking for a run of its own) runs its parts itself. Runs allocate nothing.
/// </summary>
internal sealed class WorkerCrew
{
    private static readonly Lazy<WorkerCrew> SharedCrew = new(() => new WorkerCrew(DefaultHelpers()));

    private readonly Member[] _members;
    private readonly Lock _gate = new();
    private ISplitWork? _work;
    private int _parts;
    private int _sharing;
    private int _running;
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
            _failure = null;
            _sharing = helpers + 1;
            _running = helpers;
            for (int i = 0; i < helpers; i++)
                _members[i].Start();
            RunShare(0);
            // The helpers finish within moments of the caller: it waits awake, so the rest of its
            // step goes on where its caches are instead of on whichever core wakes it.
            var wait = new SpinWait();
            while (Volatile.Read(ref _running) > 0)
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

    private void RunShare(int member)
    {
        try
        {
            for (int part = member; part < _parts; part += _sharing)
                _work!.RunPart(part, member);
        }
        catch (Exception e)
        {
            Interlocked.CompareExchange(ref _failure, e, null);
        }
    }

    private void Finished() => Interlocked.Decrement(ref _running);

    /// <summary>One helper thread: it sleeps until a run starts, runs its share, reports and sleeps again.</summary>
    private sealed class Member
    {
        private readonly WorkerCrew _crew;
        private readonly int _place;
        private readonly SemaphoreSlim _go = new(0);

        public Member(WorkerCrew crew, int place)
        {
            _crew = crew;
            _place = place;
            new Thread(Loop) { IsBackground = true, Name = $"Shamble worker {place}" }.Start();
        }

        public void Start() => _go.Release();

        private void Loop()
        {
            while (true)
            {
                _go.Wait();
                _crew.RunShare(_place);
                _crew.Finished();
            }
        }
    }
}
