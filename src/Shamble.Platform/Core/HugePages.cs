using System.Buffers.Text;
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
            _heap = SpanAround(ReadMaps(), AddressOfAHeapObject());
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
            CommittedWithin(ReadMaps(), _heap, Committed);
            int foldedAny = 0;
            foreach (var (start, end) in Committed)
            {
                // A range the system will not fold (too small for a whole large page) says so and is left.
                if (madvise((nint)start, (nuint)(end - start), FoldIntoHugePages) == 0)
                    foldedAny++;
            }
            return foldedAny > 0 || Committed.Count == 0;
        }
        catch (Exception)
        {
            // On a thread of its own a failure would end the game: folding just stops.
            return false;
        }
    }

    // The mappings as the system lists them and the committed ranges found in them, kept from
    // fold to fold: a fold comes while the game plays, and reading a few thousand lines as
    // strings would be a third of a megabyte of garbage each time.
    private static byte[] _maps = new byte[256 * 1024];
    private static readonly List<(long Start, long End)> Committed = [];

    /// <summary>This process's mappings, as /proc/self/maps lists them, in a buffer kept for it.</summary>
    private static ReadOnlySpan<byte> ReadMaps()
    {
        using var file = new FileStream("/proc/self/maps", FileMode.Open, FileAccess.Read, FileShare.ReadWrite, bufferSize: 0);
        int length = 0;
        while (true)
        {
            if (length == _maps.Length)
                Array.Resize(ref _maps, _maps.Length * 2);
            int read = file.Read(_maps, length, _maps.Length - length);
            if (read == 0)
                return _maps.AsSpan(0, length);
            length += read;
        }
    }

    /// <summary>
    /// The run of adjoining anonymous mappings (no file, no name) of <paramref name="maps"/>, lines as
    /// in /proc/self/maps, that holds <paramref name="address"/>: the runtime's reserved heap, parts
    /// of it committed. Empty when the address lies in no anonymous mapping.
    /// </summary>
    internal static (long Start, long End) SpanAround(ReadOnlySpan<byte> maps, long address)
    {
        long runStart = -1, runEnd = -1;
        bool holds = false;
        while (NextLine(ref maps, out var line))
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

    /// <summary>The readable and writable mappings of <paramref name="maps"/> that lie within <paramref name="span"/>, into <paramref name="committed"/>.</summary>
    internal static void CommittedWithin(ReadOnlySpan<byte> maps, (long Start, long End) span, List<(long Start, long End)> committed)
    {
        committed.Clear();
        while (NextLine(ref maps, out var line))
        {
            if (TryParse(line, out long start, out long end, out bool writable, out bool anonymous)
                && anonymous && writable && start >= span.Start && end <= span.End)
                committed.Add((start, end));
        }
    }

    private static bool NextLine(ref ReadOnlySpan<byte> rest, out ReadOnlySpan<byte> line)
    {
        if (rest.IsEmpty)
        {
            line = default;
            return false;
        }
        int end = rest.IndexOf((byte)'\n');
        line = end < 0 ? rest : rest[..end];
        rest = end < 0 ? default : rest[(end + 1)..];
        return true;
    }

    // "start-end perms offset device inode [name]"; anonymous: no name and inode 0.
    private static bool TryParse(ReadOnlySpan<byte> line, out long start, out long end, out bool writable, out bool anonymous)
    {
        start = end = 0;
        writable = anonymous = false;
        int fields = 0;
        ReadOnlySpan<byte> range = default, perms = default, inode = default;
        while (true)
        {
            line = line.TrimStart((byte)' ');
            if (line.IsEmpty)
                break;
            int space = line.IndexOf((byte)' ');
            var field = space < 0 ? line : line[..space];
            line = space < 0 ? default : line[space..];
            switch (fields++)
            {
                case 0: range = field; break;
                case 1: perms = field; break;
                case 4: inode = field; break;
            }
        }
        if (fields < 5)
            return false;
        int dash = range.IndexOf((byte)'-');
        if (dash < 0
            || !Utf8Parser.TryParse(range[..dash], out start, out int used, 'x') || used != dash
            || !Utf8Parser.TryParse(range[(dash + 1)..], out end, out used, 'x') || used != range.Length - dash - 1)
            return false;
        writable = perms.StartsWith("rw"u8);
        anonymous = fields == 5 && inode.SequenceEqual("0"u8);
        return true;
    }

    [LibraryImport("libc", SetLastError = true)]
    private static partial int madvise(nint address, nuint length, int advice);
}
