using System.Runtime.InteropServices;

namespace Flimble.Platform;

/// <summary>
/// One writer per data folder: a lock on prefs.lock, held while the store is open. The operating
/// system drops it when the process ends, however it ends, so a killed copy never blocks the next.
/// Only a lock that another process holds means another copy: any other failure (a link or a
/// socket at the lock's name, no room for a new file, a read-only folder) is a failure of the
/// lock alone, and the game saves without it.
/// </summary>
internal sealed partial class DataFolderLock : IDisposable
{
    public const string FileName = "prefs.lock";

    private const int LockExclusive = 2, LockNonBlocking = 4;
    private const int WindowsSharingViolation = unchecked((int)0x80070020), WindowsLockViolation = unchecked((int)0x80070021);

    private readonly FileStream? handle;

    private DataFolderLock(FileStream? handle, bool heldByAnother, string? failure)
    {
        this.handle = handle;
        HeldByAnother = heldByAnother;
        Failure = failure;
    }

    /// <summary>True when another process (another copy of the game) holds the folder.</summary>
    public bool HeldByAnother { get; }

    /// <summary>Why the lock could not be taken at all (a read-only folder, a link in its place), or null.</summary>
    public string? Failure { get; }

    public static DataFolderLock Take(string dataDirectory)
    {
        var path = System.IO.Path.Combine(dataDirectory, FileName);
        return OperatingSystem.IsWindows() ? TakeOnWindows(path) : TakeOnUnix(path);
    }

    private static DataFolderLock TakeOnUnix(string path)
    {
        FileStream stream;
        try { stream = StoreFiles.OpenToWrite(path, FileOpening.OpenOrCreate); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { return new DataFolderLock(null, false, e.Message); }

        // The same lock .NET takes for FileShare.None, so copies of every build of the game see each other's.
        if (flock((int)stream.SafeFileHandle.DangerousGetHandle(), LockExclusive | LockNonBlocking) == 0)
            return new DataFolderLock(stream, false, null);
        var errno = Mono.Unix.Native.NativeConvert.ToErrno(Marshal.GetLastPInvokeError());
        stream.Dispose();
        if (errno is Mono.Unix.Native.Errno.EWOULDBLOCK or Mono.Unix.Native.Errno.EAGAIN) return new DataFolderLock(null, true, null);
        return new DataFolderLock(null, false, Mono.Unix.UnixMarshal.GetErrorDescription(errno));
    }

    private static DataFolderLock TakeOnWindows(string path)
    {
        if (FileKinds.IsLink(path)) return new DataFolderLock(null, false, $"{path} is a link, which is not followed here");
        try
        {
            // FileShare.None is an exclusive lock on the file that other processes see as well.
            return new DataFolderLock(new FileStream(path, FileMode.OpenOrCreate, FileAccess.ReadWrite, FileShare.None), false, null);
        }
        catch (IOException e) when (e.HResult is WindowsSharingViolation or WindowsLockViolation) { return new DataFolderLock(null, true, null); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { return new DataFolderLock(null, false, e.Message); }
    }

    [LibraryImport("libc", SetLastError = true)]
    private static partial int flock(int fd, int operation);

    public void Dispose() => handle?.Dispose();
}
