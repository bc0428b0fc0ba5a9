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

    // malloc.h's option numbers: the most heaps the allocator makes, and the size from which a
    // block gets pages of its own.
    private const int ArenaMaxOption = -8;
    private const int MmapThresholdOption = -3;

    // While the game starts, its large scratch blocks (the font's rasterised atlas and its
    // mipmaps, the shapes' masks, the textures' copies) get pages of their own, which go back to
    // the system the moment they are freed instead of staying in the heap. Once the first frame is
    // out the bar goes up to the allocator's own ceiling: the software renderer allocates and frees
    // blocks of a few megabytes every frame, and on pages of their own they would be mapped and
    // faulted in afresh each time.
    private const int StartupMmapThreshold = 1 << 20;
    private const int PlayMmapThreshold = 32 << 20;

    /// <summary>
    /// To be called first thing, before a second thread allocates; large blocks then get pages of
    /// their own until <see cref="StartupIsOver"/> (see <see cref="StartupMmapThreshold"/>). glibc gives each thread that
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
            return mallopt(ArenaMaxOption, 1) == 1 & mallopt(MmapThresholdOption, StartupMmapThreshold) == 1;
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            // Not glibc: its allocator has no such option, and needs none.
            return false;
        }
    }

    /// <summary>
    /// To be called once the first frame is out: large blocks come from the heap again (see
    /// <see cref="PlayMmapThreshold"/>), and the pages the heap holds free go back to the system.
    /// The heap never shrinks by itself where its free blocks lie below blocks in use, and the
    /// first frames (the shaders compiled, the sound device's libraries started) leave many such.
    /// What is used again later comes back a page at a time as it is written. Says whether the
    /// calls reached glibc.
    /// </summary>
    public static bool StartupIsOver()
    {
        if (!OperatingSystem.IsLinux()) return false;
        try
        {
            mallopt(MmapThresholdOption, PlayMmapThreshold);
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            return false;
        }
        return GiveBackFreePages();
    }

    /// <summary>
    /// The pages the heap holds free go back to the system, at once rather than as the heap's top
    /// happens to shrink; what is used again comes back a page at a time as it is written. Says
    /// whether the call reached glibc.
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
