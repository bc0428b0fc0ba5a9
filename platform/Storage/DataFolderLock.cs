namespace Flimble.Platform;

/// <summary>
/// One writer per data folder: a lock on prefs.lock, held while the store is open. The operating
/// system drops it when the process ends, however it ends, so a killed copy never blocks the next.
/// Only a lock that another process holds means another copy: any other failure (a link or a
/// socket at the lock's name, no room for a new file, a read-only folder) is a failure of the
/// lock alone, and the game saves without it.
/// </summary>
internal sealed class DataFolderLock : IDisposable
{
    public const string FileName = "prefs.lock";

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
        // First opened by the store's helper, which takes only a regular file and never a link, so
        // that nothing at the lock's name leads elsewhere or holds the start up.
        FileStream checkedFile;
        try { checkedFile = StoreFiles.OpenToWrite(path, FileOpening.OpenOrCreate); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { return new DataFolderLock(null, false, e.Message); }

        using (checkedFile)
        {
            // Then locked the way the runtime locks for FileShare.None (flock), the lock every build
            // of the game takes, on the very file just checked: one swapped in between is not taken.
            FileStream locked;
            try { locked = new FileStream(path, FileMode.Open, FileAccess.ReadWrite, FileShare.None); }
            catch (IOException e) when (IsContention(e.HResult)) { return new DataFolderLock(null, true, null); }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException) { return new DataFolderLock(null, false, e.Message); }
            if (SameFile(checkedFile, locked)) return new DataFolderLock(locked, false, null);
            locked.Dispose();
            return new DataFolderLock(null, false, $"{path} changed while it was being opened");
        }
    }

    // On Unix the runtime reports a lock held elsewhere with the system's error number as the HResult.
    // (EWOULDBLOCK is EAGAIN on both Linux and macOS.)
    private static bool IsContention(int hresult) => hresult == UnixFiles.EAGAIN;

    private static bool SameFile(FileStream a, FileStream b) =>
        UnixFiles.HandleStat((int)a.SafeFileHandle.DangerousGetHandle(), out _) is { } x
        && UnixFiles.HandleStat((int)b.SafeFileHandle.DangerousGetHandle(), out _) is { } y
        && x.Device == y.Device && x.Inode == y.Inode;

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

    public void Dispose() => handle?.Dispose();
}
