using System.Runtime.InteropServices;

namespace Flimble.Platform;

/// <summary>
/// A few words with glibc's allocator, which the C side of the game (the window's OpenGL, the
/// font's rasteriser, the shapes) allocates through, so that what the start needs for a moment
/// does not stay resident for the rest of the run. Elsewhere (Windows, macOS, a Linux whose C
/// library is not glibc, such as musl) the calls are not there and nothing is done.
/// </summary>
public static partial class NativeHeap
{
    private const string Libc = "libc";

    // malloc.h's option number for the most heaps the allocator makes.
    private const int ArenaMaxOption = -8;

    /// <summary>
    /// To be called first thing, before a second thread allocates. glibc gives each thread that
    /// allocates while another does a heap of its own, and what a thread frees stays in its heap
    /// for that thread alone. The game's workers allocate only for a moment at the start, so
    /// their heaps would be memory nobody uses again; in one heap the window's thread takes it up.
    /// Says whether the allocator took the option: false where there is no glibc.
    /// </summary>
    public static bool KeepStartupMemoryShared()
    {
        if (!OperatingSystem.IsLinux()) return false;
        try
        {
            // mallopt answers 1 for an option it took, 0 for one it refused.
            return mallopt(ArenaMaxOption, 1) == 1;
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            // Not glibc: its allocator has no such option, and needs none.
            return false;
        }
    }

    /// <summary>
    /// Gives the system back the pages that the heap holds free. The heap never shrinks by
    /// itself where its free blocks lie below blocks in use, and the first frames (the shaders
    /// compiled, the sound device's libraries started) leave many such. What is used again later
    /// comes back a page at a time as it is written. Says whether the call reached glibc.
    /// </summary>
    public static bool GiveBackFreePages()
    {
        if (!OperatingSystem.IsLinux()) return false;
        try
        {
            malloc_trim(0);
            return true;
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            return false;
        }
    }

#pragma warning disable SYSLIB1054, IDE1006 // the C names, as the header gives them
    [LibraryImport(Libc)]
    private static partial int mallopt(int option, int value);

    [LibraryImport(Libc)]
    private static partial int malloc_trim(nuint keep);
#pragma warning restore SYSLIB1054, IDE1006
}
