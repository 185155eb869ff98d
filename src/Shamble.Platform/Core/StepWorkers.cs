using System.Runtime.ExceptionServices;

namespace Shamble.Platform.Core;

/// <summary>
/// A few threads kept for cutting one piece of a step into parts that only read what they share
/// and each write their own results: <see cref="Run"/> runs part 0 on the calling thread and the
/// rest on the workers, and returns once all are done, allocating nothing. A caller that needs the
/// same results on any machine keeps them per part and combines them in part order afterwards;
/// then it does not matter that, while the workers are busy (another world stepped alongside, or a
/// part cutting its own work), the parts simply run one after another on the caller.
/// </summary>
internal static class StepWorkers
{
    /// <summary>Most parts a piece of work is cut into: the caller and one worker per further core, at most eight in all.</summary>
    public static readonly int Parts = Math.Clamp(Environment.ProcessorCount, 1, 8);

    private static int _busy;
    private static readonly CountdownEvent Done = new(0);
    private static SemaphoreSlim[]? _go;
    private static Action<int>? _work;
    private static ExceptionDispatchInfo? _failure;

    /// <summary>Runs <paramref name="work"/> for parts 0 to <paramref name="parts"/> - 1 (at most <see cref="Parts"/>) and waits for them all.</summary>
    public static void Run(int parts, Action<int> work)
    {
        parts = Math.Min(parts, Parts);
        if (parts <= 1 || Interlocked.CompareExchange(ref _busy, 1, 0) != 0)
        {
            for (int part = 0; part < parts; part++)
                work(part);
            return;
        }
        try
        {
            var go = _go ??= StartWorkers();
            _work = work;
            _failure = null;
            Done.Reset(parts - 1);
            for (int part = 1; part < parts; part++)
                go[part - 1].Release();
            try
            {
                work(0);
            }
            finally
            {
                Done.Wait();
                _work = null;
            }
            _failure?.Throw();
        }
        finally
        {
            Volatile.Write(ref _busy, 0);
        }
    }

    private static SemaphoreSlim[] StartWorkers()
    {
        var go = new SemaphoreSlim[Parts - 1];
        for (int i = 0; i < go.Length; i++)
        {
            go[i] = new SemaphoreSlim(0);
            int part = i + 1;
            var signal = go[i];
            new Thread(() => Serve(part, signal)) { IsBackground = true, Name = "Step worker " + part }.Start();
        }
        return go;
    }

    private static void Serve(int part, SemaphoreSlim go)
    {
        while (true)
        {
            go.Wait();
            try
            {
                _work!(part);
            }
            catch (Exception e)
            {
                Interlocked.CompareExchange(ref _failure, ExceptionDispatchInfo.Capture(e), null);
            }
            finally
            {
                Done.Signal();
            }
        }
    }
}
