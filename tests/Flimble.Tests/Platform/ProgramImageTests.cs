using Flimble.Platform;

namespace Flimble.Tests.Platform;

/// <summary>
/// Which of the executable's pages are handed back after the start. A page wrongly counted
/// read-only (one the loader relocated, one shared with writable data, one the runtime wrote its
/// cookie into) would come back from the file without what was written into it, so the edges are
/// what these cases look at.
/// </summary>
public sealed unsafe class ProgramImageTests
{
    private const ulong Page = 0x1000;
    private const uint R = ElfProgramHeader.Readable, W = ElfProgramHeader.Writable, X = ElfProgramHeader.Executable;

    private static ElfProgramHeader Segment(uint type, uint flags, ulong address, ulong fileSize, ulong? memorySize = null) =>
        new() { Type = type, Flags = flags, Address = address, FileOffset = address, FileSize = fileSize, MemorySize = memorySize ?? fileSize };

    private static ElfProgramHeader Load(uint flags, ulong address, ulong size) => Segment(ElfProgramHeader.Load, flags, address, size);

    private static readonly Dictionary<string, (ElfProgramHeader[] Headers, (ulong, ulong)[] Released)> Layouts = new()
    {
        {
            // As the native build is laid out: loader tables, code, read-only data, then the
            // writable data with its relocated area.
            "the native build's layout",
            ([
                Load(R, 0, 0xecb0), Load(R | X, 0xf000, 0x3d0e69), Load(R, 0x3e0000, 0x32cdf8), Load(R | W, 0x70dde8, 0x16ce0),
                Segment(ElfProgramHeader.RelroArea, R, 0x70dde8, 0x1218),
            ],
            [(0, 0xe000), (0x3e0000, 0x32c000)])
        },
        { "a segment that starts and ends inside pages keeps only its whole pages", ([Load(R, 0x1800, 0x3000)], [(0x2000, 0x2000)]) },
        { "a segment smaller than a page gives nothing", ([Load(R, 0x1100, 0x800)], []) },
        { "relocated and then made read-only: left alone", ([Load(R, 0x4000, 0x4000), Segment(ElfProgramHeader.RelroArea, R, 0x6000, 0x100)], []) },
        { "the page it shares with writable data is left alone", ([Load(R, 0x4000, 0x1800), Load(R | W, 0x5800, 0x100)], [(0x4000, 0x1000)]) },
        { "code and writable data are never handed back", ([Load(R | X, 0x1000, 0x4000), Load(R | W, 0x8000, 0x4000)], []) },
    };

    public static TheoryData<string> LayoutNames => [.. Layouts.Keys];

    [Theory]
    [MemberData(nameof(LayoutNames))]
    public void Only_whole_pages_of_data_that_nothing_wrote_are_handed_back(string layout)
    {
        var (headers, released) = Layouts[layout];
        Assert.Equal(released, ElfImage.ReadOnlyPages(headers, Page));
    }

    // pagemap entries: in memory from the file, in memory but the process's own (written), in swap, not in memory.
    private const ulong File = 1ul << 63 | 1ul << 61, Own = 1ul << 63, Swap = 1ul << 62, Absent = 0;

    [Theory]
    [InlineData(new[] { File, File, Absent, File }, new ulong[] { 0, 4 })]
    [InlineData(new[] { File, Own, File, File }, new ulong[] { 0, 1, 2, 2 })]
    [InlineData(new[] { Own, File, Swap }, new ulong[] { 1, 1 })]
    [InlineData(new[] { Own, Swap }, new ulong[] { })]
    public void A_page_the_process_wrote_to_is_kept(ulong[] pagemap, ulong[] runs)
    {
        var expected = runs.Chunk(2).Select(run => (run[0], run[1]));
        Assert.Equal(expected, ElfImage.PagesStillTheFiles(pagemap));
    }

    [Fact]
    public void The_load_address_comes_from_the_table_naming_itself()
    {
        ElfProgramHeader[] headers = [Segment(ElfProgramHeader.Self, R, 0x40, 0x310), Load(R, 0, 0x1000)];
        Assert.True(ElfImage.TryLoadBias(headers, 0x7f0000000040, out var bias));
        Assert.Equal(0x7f0000000000ul, bias);
        Assert.False(ElfImage.TryLoadBias([Load(R, 0, 0x1000)], 0x7f0000000040, out _));
    }

    [Theory]
    [InlineData(new long[] { 1, 5, 0, 0 }, false)]
    [InlineData(new long[] { 1, 5, 22, 0, 0, 0 }, true)]
    [InlineData(new long[] { 30, 0x8, 0, 0 }, false)]
    [InlineData(new long[] { 1, 5, 30, 0x4 | 0x8, 0, 0 }, true)]
    public void Text_relocations_are_seen_in_the_dynamic_entries(long[] entries, bool patched)
    {
        fixed (long* dynamic = entries)
        {
            ElfProgramHeader[] headers = [Segment(ElfProgramHeader.Dynamic, R | W, 0x2000, (ulong)entries.Length * 8)];
            Assert.Equal(patched, ElfImage.HasTextRelocations(headers, (ulong)dynamic - 0x2000));
        }
    }

    [Fact]
    public void A_build_that_runs_on_the_dotnet_host_leaves_the_host_alone()
    {
        Assert.False(ProgramImage.ReleaseStartupPages());
    }
}
