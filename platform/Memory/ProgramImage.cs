using System.Runtime.InteropServices;

namespace Flimble.Platform;

/// <summary>
/// The program's own executable as the system maps it. A native build reads a good part of its
/// read-only data once, while the runtime starts: the packed type data it writes out into memory
/// of its own (some 0.8 MB) and the loader's symbol and relocation tables. Those pages would stay
/// resident for the whole run, so once the runtime is up they are handed back. A page that is
/// still the file's own copy could be dropped by the system itself at any time under memory
/// pressure, and one that is touched again is mapped back from the file on its next read, the
/// same as a page never read before. But the runtime writes into its read-only data too (its
/// stack guard's cookie, with the page made writable for a moment), and such a page is the
/// process's own from then on: handed back, it would come back as the file has it. So every page
/// is looked up in /proc/self/pagemap first, and only those still backed by the file go. Only a
/// native build is treated so; in any other build the process's executable is the .NET host,
/// which is left alone.
/// </summary>
public static unsafe partial class ProgramImage
{
    private const string Libc = "libc";

    private const nuint AuxProgramHeaders = 3, AuxProgramHeaderCount = 5;
    private const int DontNeedAdvice = 4;
    private const ulong PageSize = 4096;

    /// <summary>
    /// Hands back the executable's read-only data that the start left resident. The code is left as
    /// it is: the start's methods are laid out together (host/method-order.txt), and most of what
    /// the start ran runs again in play. To be called first thing, before the game starts threads of
    /// its own. Says whether the system took the advice; false where it was not asked (not Linux,
    /// not a native build, no /proc, an executable whose code the loader patched).
    /// </summary>
    public static bool ReleaseStartupPages()
    {
        if (!OperatingSystem.IsLinux() || System.Runtime.CompilerServices.RuntimeFeature.IsDynamicCodeSupported) return false;
        try
        {
            var headers = (ElfProgramHeader*)getauxval(AuxProgramHeaders);
            var count = (int)getauxval(AuxProgramHeaderCount);
            if (headers == null || count <= 0) return false;
            var table = new ReadOnlySpan<ElfProgramHeader>(headers, count);
            if (!ElfImage.TryLoadBias(table, (ulong)headers, out var bias)) return false;
            if (ElfImage.HasTextRelocations(table, bias)) return false;

            using var pagemap = File.OpenHandle("/proc/self/pagemap");
            var released = false;
            foreach (var (start, length) in ElfImage.ReadOnlyPages(table, PageSize))
            {
                var address = bias + start;
                var entries = new ulong[length / PageSize];
                var bytes = MemoryMarshal.AsBytes(entries.AsSpan());
                if (RandomAccess.Read(pagemap, bytes, (long)(address / PageSize * sizeof(ulong))) != bytes.Length) continue;
                foreach (var (first, pages) in ElfImage.PagesStillTheFiles(entries))
                    released |= madvise((void*)(nuint)(address + first * PageSize), (nuint)(pages * PageSize), DontNeedAdvice) == 0;
            }
            return released;
        }
        catch (Exception)
        {
            // No /proc to tell which pages were written, no C library with these calls, or
            // anything else: the pages only stay resident, as they did, and the game starts.
            return false;
        }
    }

#pragma warning disable SYSLIB1054, IDE1006 // the C names, as the headers give them
    [LibraryImport(Libc)]
    private static partial nuint getauxval(nuint type);

    [LibraryImport(Libc)]
    private static partial int madvise(void* address, nuint length, int advice);
#pragma warning restore SYSLIB1054, IDE1006
}
