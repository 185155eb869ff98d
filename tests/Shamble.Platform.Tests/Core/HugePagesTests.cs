using Shamble.Platform.Core;
using Xunit;

namespace Shamble.Platform.Tests.Core;

public class HugePagesTests
{
    // A process's mappings as the system lists them: a file, the runtime's heap reserve split into
    // committed and reserved parts, a named anonymous mapping, then unrelated anonymous memory.
    private static readonly string[] Lines =
    [
        "5648a64e2000-5648a64e4000 r--p 00000000 fe:00 247270                     /usr/bin/dotnet",
        "7f0000000000-7f0000400000 rw-p 00000000 00:00 0 ",
        "7f0000400000-7f0000c00000 ---p 00000000 00:00 0",
        "7f0000c00000-7f0001000000 rw-p 00000000 00:00 0",
        "7f0001000000-7f0100000000 ---p 00000000 00:00 0",
        "7f0100000000-7f0100021000 rw-p 00000000 00:00 0                          [heap]",
        "7f0100021000-7f0100400000 rw-p 00000000 00:00 0",
        "7f0200000000-7f0200400000 rw-p 00000000 00:00 0",
    ];

    private static readonly byte[] Maps = System.Text.Encoding.ASCII.GetBytes(string.Join('\n', Lines) + "\n");

    [Theory]
    [InlineData(0x7f0000000010L, 0x7f0000000000L, 0x7f0100000000L)] // in a committed part
    [InlineData(0x7f0000500000L, 0x7f0000000000L, 0x7f0100000000L)] // in a reserved part
    [InlineData(0x7f0200000100L, 0x7f0200000000L, 0x7f0200400000L)] // a run after a gap stands alone
    [InlineData(0x7f0100000010L, 0L, 0L)] // a named mapping is nobody's heap
    [InlineData(0x5648a64e2010L, 0L, 0L)] // nor is a file
    [InlineData(0x100L, 0L, 0L)] // outside every mapping
    public void The_heap_is_the_run_of_adjoining_anonymous_mappings_around_an_object(long address, long start, long end)
    {
        Assert.Equal((start, end), HugePages.SpanAround(Maps, address));
    }

    [Fact]
    public void Only_the_committed_parts_of_the_heap_are_folded()
    {
        var heap = HugePages.SpanAround(Maps, 0x7f0000000010L);

        var committed = new List<(long Start, long End)> { (1L, 2L) };
        HugePages.CommittedWithin(Maps, heap, committed);

        Assert.Equal([(0x7f0000000000L, 0x7f0000400000L), (0x7f0000c00000L, 0x7f0001000000L)], committed);
    }
}
