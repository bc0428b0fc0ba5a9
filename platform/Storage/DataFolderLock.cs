namespace Flimble.Platform;

/// <summary>
/// One writer per data folder: a lock on prefs.lock, held while the store is open. The operating
/// system drops it when the process ends, however it ends, so a killed copy never blocks the next.
/// </summary>
internal sealed class DataFolderLock : IDisposable
{
    public const string FileName = "prefs.lock";

    private readonly FileStream? handle;

    private DataFolderLock(FileStream? handle, bool heldByAnother, string? failure)
    {
        this.handle = handle;
        HeldByAnother = heldByAnother;
        Failure = failure;
    }

    /// <summary>True when another process (another copy of the game) holds the folder.</summary>
    public bool HeldByAnother { get; }

    /// <summary>Why the lock could not be taken at all (a read-only folder, say), or null.</summary>
    public string? Failure { get; }

    public static DataFolderLock Take(string dataDirectory)
    {
        var path = System.IO.Path.Combine(dataDirectory, FileName);
        try
        {
            // FileShare.None is an exclusive lock on the file that other processes see as well.
            return new DataFolderLock(new FileStream(path, FileMode.OpenOrCreate, FileAccess.ReadWrite, FileShare.None), false, null);
        }
        catch (UnauthorizedAccessException e) { return new DataFolderLock(null, false, e.Message); }
        catch (DirectoryNotFoundException e) { return new DataFolderLock(null, false, e.Message); }
        catch (IOException) { return new DataFolderLock(null, true, null); }
    }

    public void Dispose() => handle?.Dispose();
}
