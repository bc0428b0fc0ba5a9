using System.Runtime.InteropServices;

namespace Flimble.Platform;

/// <summary>
/// The few C library calls the store needs on Linux and macOS that the runtime has no API for:
/// a file's status without opening it (to tell a pipe, a socket or a device from a file), an open
/// that neither follows a link nor waits on a pipe, the status of an open file, and a rename of
/// the name itself. Never called on Windows. Flags, error numbers and the status layout differ
/// between the systems, so each is picked here from the system's own headers' values.
/// </summary>
internal static partial class UnixFiles
{
    private const string Libc = "libc";

    public static readonly bool IsArm64 = RuntimeInformation.ProcessArchitecture == Architecture.Arm64;
    private static readonly bool IsMac = OperatingSystem.IsMacOS();

    // The flags and the status layout below are those of x64 and arm64; other processors' differ.
    private static readonly bool KnownSystem = IsArm64 || RuntimeInformation.ProcessArchitecture == Architecture.X64;

    // open(2) flags: fcntl.h (Linux: asm-generic, where arm64 moves O_NOFOLLOW; macOS: sys/fcntl.h).
    public const int ReadOnly = 0, WriteOnly = 1, ReadWrite = 2;
    public static readonly int Create = IsMac ? 0x200 : 0x40;
    public static readonly int Exclusive = IsMac ? 0x800 : 0x80;
    public static readonly int Truncate = IsMac ? 0x400 : 0x200;
    public static readonly int Append = IsMac ? 0x8 : 0x400;
    public static readonly int NonBlocking = IsMac ? 0x4 : 0x800;
    public static readonly int NoFollow = IsMac ? 0x100 : IsArm64 ? 0x8000 : 0x20000;
    public static readonly int CloseOnExec = IsMac ? 0x1000000 : 0x80000;

    // Error numbers: errno.h (Linux: asm-generic/errno-base.h and errno.h; macOS: sys/errno.h).
    public const int EPERM = 1, ENOENT = 2, EINTR = 4, ENXIO = 6, EACCES = 13, ENOTDIR = 20, EISDIR = 21;
    public static readonly int EAGAIN = IsMac ? 35 : 11;
    public static readonly int ELOOP = IsMac ? 62 : 40;
    public static readonly int EOPNOTSUPP = IsMac ? 102 : 95;

    private const int GetFlags = 3, SetFlags = 4; // F_GETFL, F_SETFL on both systems
    private const nint ReadWriteForOwnerReadForOthers = 0x1A4; // 0644

    /// <summary>The status of what a path leads to, links followed; null with the error number when there is none.</summary>
    public static unsafe UnixFileStatus? Stat(string path, out int errno)
    {
        var buffer = stackalloc byte[UnixFileStatus.BufferBytes];
        return Status(StatCall.Path, path, 0, buffer, out errno);
    }

    /// <summary>The status of the name itself: a link is reported as a link.</summary>
    public static unsafe UnixFileStatus? LinkStat(string path, out int errno)
    {
        var buffer = stackalloc byte[UnixFileStatus.BufferBytes];
        return Status(StatCall.Name, path, 0, buffer, out errno);
    }

    /// <summary>The status of an open file.</summary>
    public static unsafe UnixFileStatus? HandleStat(int fd, out int errno)
    {
        var buffer = stackalloc byte[UnixFileStatus.BufferBytes];
        return Status(StatCall.Handle, "", fd, buffer, out errno);
    }

    /// <summary>open(2) with a mode of 0644 for a file it makes; -1 with the error number on failure.</summary>
    public static int Open(string path, int flags, out int errno)
    {
        EnsureKnownSystem();
        // open and fcntl take their last argument variadically; Apple silicon passes variadic
        // arguments on the stack, so there the eight argument registers are filled first.
        var fd = IsMac && IsArm64
            ? open_stacked(path, flags, 0, 0, 0, 0, 0, 0, ReadWriteForOwnerReadForOthers)
            : open(path, flags, ReadWriteForOwnerReadForOthers);
        errno = fd < 0 ? Marshal.GetLastPInvokeError() : 0;
        return fd;
    }

    /// <summary>Takes O_NONBLOCK off an open file; a failure leaves it as it is (a regular file never waits anyway).</summary>
    public static void MakeBlocking(int fd)
    {
        var state = IsMac && IsArm64 ? fcntl_stacked(fd, GetFlags, 0, 0, 0, 0, 0, 0, 0) : fcntl(fd, GetFlags, 0);
        if (state < 0) return;
        nint cleared = state & ~NonBlocking;
        _ = IsMac && IsArm64 ? fcntl_stacked(fd, SetFlags, 0, 0, 0, 0, 0, 0, cleared) : fcntl(fd, SetFlags, cleared);
    }

    public static void Close(int fd) => _ = close(fd);

    /// <summary>rename(2): the name itself moves, whatever it is; -1 with the error number on failure.</summary>
    public static int Rename(string from, string to, out int errno)
    {
        var result = rename(from, to);
        errno = result != 0 ? Marshal.GetLastPInvokeError() : 0;
        return result;
    }

    /// <summary>The system's words for an error number.</summary>
    public static string Describe(int errno) => Marshal.GetPInvokeErrorMessage(errno);

    private enum StatCall { Path, Name, Handle }

    /// <summary>
    /// Which names the status calls go by. Intel Macs keep the old 32-bit-inode struct under the
    /// plain names, so the 64-bit one is asked for by its own. The C library of Linux exports the
    /// plain names since glibc 2.33; older ones (still on supported systems) have only the versioned
    /// __xstat calls, taken when the plain name is not found.
    /// </summary>
    private enum StatNames { Plain, Inode64, Versioned }

    private static StatNames names = IsMac && !IsArm64 ? StatNames.Inode64 : StatNames.Plain;

    // _STAT_VER of the kernel's struct stat: 1 on x64, 0 on arm64 (bits/stat.h).
    private static int StatVersion => IsArm64 ? 0 : 1;

    private static void EnsureKnownSystem()
    {
        if (!KnownSystem)
            throw new PlatformNotSupportedException($"the game's file calls know x64 and arm64 processors, not {RuntimeInformation.ProcessArchitecture}");
    }

    private static unsafe UnixFileStatus? Status(StatCall call, string path, int fd, byte* buffer, out int errno)
    {
        EnsureKnownSystem();
        int result;
        try { result = Call(names, call, path, fd, buffer); }
        catch (EntryPointNotFoundException) when (names == StatNames.Plain && !IsMac)
        {
            names = StatNames.Versioned;
            result = Call(names, call, path, fd, buffer);
        }
        if (result != 0)
        {
            errno = Marshal.GetLastPInvokeError();
            return null;
        }
        errno = 0;
        return UnixFileStatus.Read(buffer);
    }

    /// <summary>For the tests: the status through the named calls, whatever this system would pick.</summary>
    internal static unsafe UnixFileStatus? StatusThrough(bool versioned, bool ofName, string path)
    {
        var buffer = stackalloc byte[UnixFileStatus.BufferBytes];
        var result = Call(versioned ? StatNames.Versioned : StatNames.Plain, ofName ? StatCall.Name : StatCall.Path, path, 0, buffer);
        return result == 0 ? UnixFileStatus.Read(buffer) : null;
    }

    private static unsafe int Call(StatNames names, StatCall call, string path, int fd, byte* buffer) => (names, call) switch
    {
        (StatNames.Plain, StatCall.Path) => stat(path, buffer),
        (StatNames.Plain, StatCall.Name) => lstat(path, buffer),
        (StatNames.Plain, _) => fstat(fd, buffer),
        (StatNames.Inode64, StatCall.Path) => stat_inode64(path, buffer),
        (StatNames.Inode64, StatCall.Name) => lstat_inode64(path, buffer),
        (StatNames.Inode64, _) => fstat_inode64(fd, buffer),
        (_, StatCall.Path) => xstat(StatVersion, path, buffer),
        (_, StatCall.Name) => lxstat(StatVersion, path, buffer),
        _ => fxstat(StatVersion, fd, buffer),
    };

#pragma warning disable SYSLIB1054, IDE1006 // the C names, as the headers give them
    [LibraryImport(Libc, SetLastError = true, StringMarshalling = StringMarshalling.Utf8)]
    private static unsafe partial int stat(string path, byte* buffer);

    [LibraryImport(Libc, SetLastError = true, StringMarshalling = StringMarshalling.Utf8)]
    private static unsafe partial int lstat(string path, byte* buffer);

    [LibraryImport(Libc, SetLastError = true)]
    private static unsafe partial int fstat(int fd, byte* buffer);

    [LibraryImport(Libc, EntryPoint = "stat$INODE64", SetLastError = true, StringMarshalling = StringMarshalling.Utf8)]
    private static unsafe partial int stat_inode64(string path, byte* buffer);

    [LibraryImport(Libc, EntryPoint = "lstat$INODE64", SetLastError = true, StringMarshalling = StringMarshalling.Utf8)]
    private static unsafe partial int lstat_inode64(string path, byte* buffer);

    [LibraryImport(Libc, EntryPoint = "fstat$INODE64", SetLastError = true)]
    private static unsafe partial int fstat_inode64(int fd, byte* buffer);

    [LibraryImport(Libc, EntryPoint = "__xstat", SetLastError = true, StringMarshalling = StringMarshalling.Utf8)]
    private static unsafe partial int xstat(int version, string path, byte* buffer);

    [LibraryImport(Libc, EntryPoint = "__lxstat", SetLastError = true, StringMarshalling = StringMarshalling.Utf8)]
    private static unsafe partial int lxstat(int version, string path, byte* buffer);

    [LibraryImport(Libc, EntryPoint = "__fxstat", SetLastError = true)]
    private static unsafe partial int fxstat(int version, int fd, byte* buffer);

    [LibraryImport(Libc, SetLastError = true, StringMarshalling = StringMarshalling.Utf8)]
    private static partial int open(string path, int flags, nint mode);

    [LibraryImport(Libc, EntryPoint = "open", SetLastError = true, StringMarshalling = StringMarshalling.Utf8)]
    private static partial int open_stacked(string path, int flags, nint x2, nint x3, nint x4, nint x5, nint x6, nint x7, nint mode);

    [LibraryImport(Libc, SetLastError = true)]
    private static partial int fcntl(int fd, int command, nint argument);

    [LibraryImport(Libc, EntryPoint = "fcntl", SetLastError = true)]
    private static partial int fcntl_stacked(int fd, int command, nint x2, nint x3, nint x4, nint x5, nint x6, nint x7, nint argument);

    [LibraryImport(Libc, SetLastError = true)]
    private static partial int close(int fd);

    [LibraryImport(Libc, SetLastError = true, StringMarshalling = StringMarshalling.Utf8)]
    private static partial int rename(string from, string to);
#pragma warning restore SYSLIB1054, IDE1006
}
