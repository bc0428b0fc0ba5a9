using System.Text.Json;

namespace Flimble.Platform;

/// <summary>
/// The persistent key-value store: integers and strings kept as one human-readable JSON object
/// in prefs.json. Writes collect during a frame and reach the file when the frame ends, through
/// a temporary file of this process that is renamed over the old one, so the file is never torn
/// and a crash after the frame cannot lose them. Forcing the bytes to the disk happens off the
/// main thread, so a frame never waits for the disk.
/// <para>
/// The store never destroys what it could not read. A file it cannot read stays as it is and
/// the run saves nothing; anything else that is no save is moved aside before a fresh one is
/// written. One copy of the game writes a data folder at a time: a second one plays without
/// saving. <see cref="Problem"/> tells the game which of these holds.
/// </para>
/// </summary>
public sealed class PrefsStore : IDisposable
{
    public const string FileName = "prefs.json";

    private readonly Dictionary<string, object> values = new(StringComparer.Ordinal);
    private readonly string? path;
    private readonly StoreLog log;
    private readonly SaveRetry retry = new();
    private readonly object syncGate = new();
    private DataFolderLock? folderLock;
    private Task pendingSync = Task.CompletedTask;
    private bool dirty;
    private bool saving;

    /// <summary>
    /// Whether a save must wait for the sync of the one before it. Windows cannot rename a file
    /// over one that is open, even where the open handle shares it for deletion, so while the
    /// previous save is being forced to the disk its rename would fail and the player would be
    /// told the game cannot be saved. There the write waits, a frame at a time, until the sync has
    /// let go of the file; elsewhere a rename replaces an open file and nothing waits.
    /// </summary>
    internal bool SavesWaitForSync { get; set; } = OperatingSystem.IsWindows();

    private PrefsStore(string? path, ILogSink log)
    {
        this.path = path;
        this.log = new StoreLog(log, path is null ? null : System.IO.Path.GetDirectoryName(path));
    }

    /// <summary>A store that lives in memory only.</summary>
    public static PrefsStore InMemory(ILogSink? log = null) => new(null, log ?? new ConsoleLogSink());

    /// <summary>Opens (or starts) the store in a data folder.</summary>
    public static PrefsStore OpenIn(string dataDirectory, ILogSink log)
    {
        var store = new PrefsStore(System.IO.Path.Combine(dataDirectory, FileName), log);
        store.Open(dataDirectory);
        return store;
    }

    public string? FilePath => path;

    /// <summary>Why saves are not reaching the disk, or <see cref="SaveProblem.None"/>.</summary>
    public SaveProblem Problem { get; private set; }

    /// <summary>Where a file that was no save was moved at the start, or null when none was.</summary>
    public string? KeptAside { get; private set; }

    /// <summary>The temporary file a save of this process goes through, beside the file it replaces; no other copy shares it.</summary>
    public string? TemporaryPath => path is null ? null : $"{SaveTarget()}.{Environment.ProcessId}.tmp";

    public bool HasKey(string key) => values.ContainsKey(key);

    /// <summary>The stored integer; 0 when the key is absent or holds a string.</summary>
    public int GetInt(string key) => values.TryGetValue(key, out var v) && v is int i ? i : 0;

    /// <summary>The stored string; empty when the key is absent or holds an integer.</summary>
    public string GetString(string key) => values.TryGetValue(key, out var v) && v is string s ? s : "";

    public void SetInt(string key, int value)
    {
        if (values.TryGetValue(key, out var old) && old is int i && i == value) return;
        values[key] = value;
        dirty = true;
    }

    public void SetString(string key, string value)
    {
        ArgumentNullException.ThrowIfNull(value);
        if (values.TryGetValue(key, out var old) && old is string s && s == value) return;
        values[key] = value;
        dirty = true;
    }

    public IReadOnlyDictionary<string, object> Snapshot() => new Dictionary<string, object>(values);

    /// <summary>Called by the engine when a frame ends: writes what the frame changed, or waits out the pause after a failed save.</summary>
    public void EndFrame()
    {
        if (!dirty || !saving || SyncHoldsTheFile() || !retry.TickAndCheckDue()) return;
        WriteFile();
    }

    /// <summary>Writes what is pending now, pause or not, and waits until it has been forced to the disk.</summary>
    public void Flush()
    {
        if (dirty && saving)
        {
            if (SavesWaitForSync) WaitForSync();
            WriteFile();
        }
        WaitForSync();
    }

    private void WaitForSync()
    {
        Task sync;
        lock (syncGate) sync = pendingSync;
        try { sync.Wait(TimeSpan.FromSeconds(5)); } catch (AggregateException) { }
    }

    private bool SyncHoldsTheFile()
    {
        if (!SavesWaitForSync) return false;
        lock (syncGate) return !pendingSync.IsCompleted;
    }

    /// <summary>Holds the disk syncs back until <paramref name="release"/> ends, as a slow disk would.</summary>
    internal void HoldSyncsUntil(Task release)
    {
        lock (syncGate) pendingSync = pendingSync.ContinueWith(_ => release.Wait(), TaskScheduler.Default);
    }

    public void Dispose()
    {
        Flush();
        folderLock?.Dispose();
        folderLock = null;
    }

    private void Open(string dataDirectory)
    {
        folderLock = DataFolderLock.Take(dataDirectory);
        if (folderLock.HeldByAnother)
        {
            // The other copy writes this folder; this one shows the progress it finds and touches nothing.
            var found = PrefsFileReader.Read(path!);
            if (found.State == PrefsFileState.Read) Fill(found);
            StopSaving(SaveProblem.InUse, $"prefs: another copy of the game is using {dataDirectory}; this copy plays without saving");
            return;
        }
        if (folderLock.Failure is { } failure)
            log.Report($"prefs: could not lock {System.IO.Path.Combine(dataDirectory, DataFolderLock.FileName)} ({failure}); the game saves without the lock, so two copies at once may overwrite each other's saves");
        else RemoveStaleTemporaryFiles(dataDirectory);

        saving = true;
        Load();
    }

    private void Load()
    {
        var found = PrefsFileReader.Read(path!);
        switch (found.State)
        {
            case PrefsFileState.Unreadable:
                StopSaving(SaveProblem.CannotRead, $"prefs: {path} could not be read ({found.Reason}); it is left as it is and this game is not saved");
                break;
            case PrefsFileState.NotASave:
                SetAside(found.Reason);
                break;
            case PrefsFileState.Read:
                Fill(found);
                if (found.Dropped > 0) ReportDropped(found.Dropped);
                break;
        }
    }

    private void Fill(PrefsFileContent found)
    {
        foreach (var (key, value) in found.Values) values[key] = value;
    }

    private void StopSaving(SaveProblem problem, string line)
    {
        saving = false;
        Problem = problem;
        log.Report(line);
    }

    private void SetAside(string reason)
    {
        string aside;
        try { aside = AsideCopy.Move(path!); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            StopSaving(SaveProblem.CannotRead, $"prefs: {path} {reason} and could not be moved aside ({e.Message}); it is left as it is and this game is not saved");
            return;
        }
        KeptAside = aside;
        log.Report($"prefs: {path} {reason}; it was kept as {aside} and the game starts with empty settings");
    }

    private void ReportDropped(int dropped)
    {
        string kept;
        try { kept = AsideCopy.Copy(path!); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { kept = "nothing (copy failed: " + e.Message + ")"; }
        log.Report($"prefs: {dropped} entr{(dropped == 1 ? "y" : "ies")} of {path} held neither an integer nor a string and were dropped; the file was kept as {kept}");
    }

    private void RemoveStaleTemporaryFiles(string dataDirectory)
    {
        // Only a copy that was killed mid-save leaves one, and no other copy is writing here now.
        try
        {
            foreach (var stale in Directory.EnumerateFiles(dataDirectory, FileName + ".*tmp"))
                try { File.Delete(stale); }
                catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
    }

    private void WriteFile()
    {
        dirty = false;
        var target = SaveTarget();
        var temp = $"{target}.{Environment.ProcessId}.tmp";
        try
        {
            Directory.CreateDirectory(System.IO.Path.GetDirectoryName(target)!);
            using (var stream = StoreFiles.OpenToWrite(temp, FileOpening.CreateOrTruncate))
                WriteJson(stream, values);
            // Renamed over the old file only once complete: a reader sees the old or the new file, never a mix.
            StoreFiles.Replace(temp, target);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            SaveFailed(temp, e);
            return;
        }
        if (retry.Failing)
        {
            retry.Succeeded();
            Problem = SaveProblem.None;
            log.Report($"prefs: saving {path} works again");
        }
        ScheduleDiskSync();
    }

    private static void WriteJson(Stream stream, Dictionary<string, object> entries)
    {
        using var writer = new Utf8JsonWriter(stream, new JsonWriterOptions { Indented = true });
        writer.WriteStartObject();
        foreach (var (key, value) in entries)
        {
            if (value is int i) writer.WriteNumber(key, i);
            else writer.WriteString(key, (string)value);
        }
        writer.WriteEndObject();
    }

    /// <summary>
    /// Writes a made-up save into memory, so that the first real one finds the JSON writer's code
    /// compiled and its text encoder's tables built: with the JIT that took the first frame's save
    /// 12 to 20 ms, most of the first frame, where it now takes 4 to 7. Safe on any thread.
    /// </summary>
    internal static void WarmUpWriting()
    {
        using var memory = new MemoryStream();
        WriteJson(memory, new Dictionary<string, object>(StringComparer.Ordinal) { ["level"] = 1, ["lang"] = "en" });
    }

    /// <summary>
    /// The file a save replaces: prefs.json, or the regular file it links to (a player may keep the
    /// save in a synced folder), which then stays where it is and stays linked.
    /// </summary>
    private string SaveTarget()
    {
        var file = path!;
        if (!FileKinds.IsLink(file) || FileKinds.Of(file) != FileKind.RegularFile) return file;
        try { return File.ResolveLinkTarget(file, returnFinalTarget: true)?.FullName ?? file; }
        catch (IOException) { return file; }
    }

    private void SaveFailed(string temp, Exception e)
    {
        // A half-written temporary file (a full disk) is of no use and must not pile up; a link is removed, not followed.
        if (FileKinds.IsLink(temp) || FileKinds.Of(temp) != FileKind.Folder)
            try { File.Delete(temp); }
            catch (Exception d) when (d is IOException or UnauthorizedAccessException) { }
        dirty = true;
        if (!retry.Failing)
        {
            Problem = SaveProblem.CannotWrite;
            log.Report($"prefs: could not save {path}: {e.Message}; the game keeps trying now and then");
        }
        retry.Failed();
    }

    private void ScheduleDiskSync()
    {
        var file = path!;
        lock (syncGate)
            pendingSync = pendingSync.ContinueWith(_ =>
            {
                try
                {
                    using var stream = StoreFiles.OpenToWrite(file, FileOpening.OpenExisting, throughLinks: true);
                    stream.Flush(flushToDisk: true);
                }
                catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
            }, TaskScheduler.Default);
    }
}
