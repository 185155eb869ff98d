using System.Globalization;
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;

namespace Shamble.Platform.Core;

/// <summary>
/// Asks the system to back the managed heap with 2 MB pages where it offers them (Linux with
/// transparent huge pages on "madvise" or "always"). A horde's objects lie all over a heap of a
/// few hundred megabytes: with 4 KB pages nearly every object a frame visits first waits for its
/// address to be translated, on top of waiting for its bytes. At the first world the runtime's
/// heap range is marked, so memory it commits later comes in large pages where a whole one fits;
/// a background thread folds what was committed in small pages into large ones whenever the heap
/// has grown by a good piece. Only where memory lies changes, never what the game computes;
/// where the system does not offer it, nothing happens.
/// </summary>
internal static partial class HugePages
{
    private const int AdviseHugePages = 14; // MADV_HUGEPAGE
    private const int FoldIntoHugePages = 25; // MADV_COLLAPSE (Linux 6.1 on)
    private const long GrowthWorthFolding = 32L << 20;
    private static readonly TimeSpan LookEvery = TimeSpan.FromSeconds(2);

    private static int _started;
    private static (long Start, long End) _heap;

    /// <summary>Marks the heap and starts the folding thread, once per process.</summary>
    public static void Start()
    {
        if (!OperatingSystem.IsLinux() || Interlocked.Exchange(ref _started, 1) != 0)
            return;
        try
        {
            _heap = SpanAround(File.ReadLines("/proc/self/maps"), AddressOfAHeapObject());
            if (_heap.End <= _heap.Start || madvise((nint)_heap.Start, (nuint)(_heap.End - _heap.Start), AdviseHugePages) != 0)
                return;
            new Thread(FoldAsTheHeapGrows) { IsBackground = true, Name = "Heap pages", Priority = ThreadPriority.BelowNormal }.Start();
        }
        catch (Exception)
        {
            // No /proc, no libc, anything else: a hint about pages is never worth a failure, and
            // the heap keeps the pages it has.
        }
    }

    private static unsafe long AddressOfAHeapObject()
    {
        object probe = new byte[64];
        return (long)*(nint*)Unsafe.AsPointer(ref probe);
    }

    private static void FoldAsTheHeapGrows()
    {
        long folded = 0;
        while (true)
        {
            Thread.Sleep(LookEvery);
            long size = GC.GetTotalMemory(forceFullCollection: false);
            if (size < folded + GrowthWorthFolding)
                continue;
            folded = size;
            if (!Fold())
                return;
        }
    }

    /// <summary>Folds the heap's committed ranges into large pages; false when the system cannot.</summary>
    private static bool Fold()
    {
        try
        {
            var committed = CommittedWithin(File.ReadLines("/proc/self/maps"), _heap);
            int foldedAny = 0;
            foreach (var (start, end) in committed)
            {
                // A range the system will not fold (too small for a whole large page) says so and is left.
                if (madvise((nint)start, (nuint)(end - start), FoldIntoHugePages) == 0)
                    foldedAny++;
            }
            return foldedAny > 0 || committed.Count == 0;
        }
        catch (Exception)
        {
            // On a thread of its own a failure would end the game: folding just stops.
            return false;
        }
    }

    /// <summary>
    /// The run of adjoining anonymous mappings (no file, no name) of <paramref name="maps"/>, lines as
    /// in /proc/self/maps, that holds <paramref name="address"/>: the runtime's reserved heap, parts
    /// of it committed. Empty when the address lies in no anonymous mapping.
    /// </summary>
    internal static (long Start, long End) SpanAround(IEnumerable<string> maps, long address)
    {
        long runStart = -1, runEnd = -1;
        bool holds = false;
        foreach (var line in maps)
        {
            if (!TryParse(line, out long start, out long end, out _, out bool anonymous))
                continue;
            if (anonymous && start == runEnd)
            {
                runEnd = end;
            }
            else
            {
                if (holds)
                    return (runStart, runEnd);
                (runStart, runEnd) = anonymous ? (start, end) : (-1L, -1L);
            }
            holds |= anonymous && address >= start && address < end;
        }
        return holds ? (runStart, runEnd) : (0, 0);
    }

    /// <summary>The readable and writable mappings of <paramref name="maps"/> that lie within <paramref name="span"/>.</summary>
    internal static List<(long Start, long End)> CommittedWithin(IEnumerable<string> maps, (long Start, long End) span)
    {
        var committed = new List<(long, long)>();
        foreach (var line in maps)
        {
            if (TryParse(line, out long start, out long end, out bool writable, out bool anonymous)
                && anonymous && writable && start >= span.Start && end <= span.End)
                committed.Add((start, end));
        }
        return committed;
    }

    // "start-end perms offset device inode [name]"; anonymous: no name and inode 0.
    private static bool TryParse(string line, out long start, out long end, out bool writable, out bool anonymous)
    {
        start = end = 0;
        writable = anonymous = false;
        var fields = line.Split(' ', StringSplitOptions.RemoveEmptyEntries);
        if (fields.Length < 5)
            return false;
        int dash = fields[0].IndexOf('-');
        if (dash < 0
            || !long.TryParse(fields[0].AsSpan(0, dash), NumberStyles.HexNumber, CultureInfo.InvariantCulture, out start)
            || !long.TryParse(fields[0].AsSpan(dash + 1), NumberStyles.HexNumber, CultureInfo.InvariantCulture, out end))
            return false;
        writable = fields[1].StartsWith("rw", StringComparison.Ordinal);
        anonymous = fields.Length == 5 && fields[4] == "0";
        return true;
    }

    [LibraryImport("libc", SetLastError = true)]
    private static partial int madvise(nint address, nuint length, int advice);
}
