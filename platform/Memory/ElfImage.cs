using System.Runtime.InteropServices;

namespace Flimble.Platform;

/// <summary>One entry of an ELF executable's table of segments (Elf64_Phdr).</summary>
[StructLayout(LayoutKind.Sequential)]
internal struct ElfProgramHeader
{
    public const uint Load = 1, Dynamic = 2, Self = 6, RelroArea = 0x6474e552;
    public const uint Executable = 1, Writable = 2, Readable = 4;

    public uint Type;
    public uint Flags;
    public ulong FileOffset;
    public ulong Address;
    public ulong PhysicalAddress;
    public ulong FileSize;
    public ulong MemorySize;
    public ulong Alignment;
}

/// <summary>Which of a loaded executable's pages are read-only copies of its file.</summary>
internal static unsafe class ElfImage
{
    private const long DynamicEnd = 0, TextRelocationsEntry = 22, FlagsEntry = 30;
    private const ulong TextRelocationsFlag = 0x4;

    /// <summary>
    /// Where the executable was loaded: its table of segments lies at <paramref name="tableAddress"/>
    /// in memory and at its own entry's address in the file's layout. False when the table does not
    /// name itself, which leaves the load address unknown.
    /// </summary>
    public static bool TryLoadBias(ReadOnlySpan<ElfProgramHeader> headers, ulong tableAddress, out ulong bias)
    {
        foreach (var header in headers)
            if (header.Type == ElfProgramHeader.Self)
            {
                bias = tableAddress - header.Address;
                return true;
            }
        bias = 0;
        return false;
    }

    /// <summary>
    /// The whole pages of the data segments that are mapped read-only from the file, as (address in
    /// the file's layout, length). A page shared with a writable segment, or lying in the area the
    /// loader relocates and only then makes read-only, is left out: it may hold what was written.
    /// </summary>
    public static List<(ulong Start, ulong Length)> ReadOnlyPages(ReadOnlySpan<ElfProgramHeader> headers, ulong pageSize)
    {
        var pages = new List<(ulong, ulong)>();
        foreach (var header in headers)
        {
            if (header.Type != ElfProgramHeader.Load
                || (header.Flags & (ElfProgramHeader.Readable | ElfProgramHeader.Writable | ElfProgramHeader.Executable)) != ElfProgramHeader.Readable) continue;
            var start = (header.Address + pageSize - 1) & ~(pageSize - 1);
            var end = (header.Address + header.FileSize) & ~(pageSize - 1);
            if (end <= start || OverlapsWritten(headers, start, end)) continue;
            pages.Add((start, end - start));
        }
        return pages;
    }

    // /proc/self/pagemap's bits: the page is in memory, in swap, or mapped from a file (or shared).
    private const ulong InMemory = 1ul << 63, Swapped = 1ul << 62, FromFile = 1ul << 61;

    /// <summary>
    /// The runs of pages, as (first page, count), that are the file's own copies or not in memory
    /// at all, read from one pagemap entry a page. A page the process wrote to (in memory but not
    /// from the file, or in swap) ends a run and is left out.
    /// </summary>
    public static List<(ulong First, ulong Count)> PagesStillTheFiles(ReadOnlySpan<ulong> pagemapEntries)
    {
        var runs = new List<(ulong, ulong)>();
        ulong runStart = 0;
        for (var page = 0; page <= pagemapEntries.Length; page++)
        {
            var written = page == pagemapEntries.Length || IsProcessOwn(pagemapEntries[page]);
            if (!written) continue;
            if ((ulong)page > runStart) runs.Add((runStart, (ulong)page - runStart));
            runStart = (ulong)page + 1;
        }
        return runs;
    }

    private static bool IsProcessOwn(ulong entry) => (entry & Swapped) != 0 || ((entry & InMemory) != 0 && (entry & FromFile) == 0);

    private static bool OverlapsWritten(ReadOnlySpan<ElfProgramHeader> headers, ulong start, ulong end)
    {
        foreach (var other in headers)
        {
            var written = other.Type == ElfProgramHeader.RelroArea
                || (other.Type == ElfProgramHeader.Load && (other.Flags & ElfProgramHeader.Writable) != 0);
            if (written && other.Address < end && other.Address + other.MemorySize > start) return true;
        }
        return false;
    }

    /// <summary>
    /// Whether the loader had to patch the executable's read-only segments (text relocations): the
    /// patched pages are the process's own, and handing them back would lose the patches.
    /// </summary>
    public static bool HasTextRelocations(ReadOnlySpan<ElfProgramHeader> headers, ulong bias)
    {
        foreach (var header in headers)
        {
            if (header.Type != ElfProgramHeader.Dynamic) continue;
            for (var entry = (long*)(nuint)(bias + header.Address); entry[0] != DynamicEnd; entry += 2)
                if (entry[0] == TextRelocationsEntry || (entry[0] == FlagsEntry && ((ulong)entry[1] & TextRelocationsFlag) != 0))
                    return true;
        }
        return false;
    }
}
