using System.Text;
using System.Text.Json;

namespace Flimble.Platform;

/// <summary>
/// The persistent key-value store: integers and strings kept as one human-readable JSON object
/// in prefs.json. Writes collect during a frame and reach the file when the frame ends, through
/// a temporary file that is renamed over the old one, so the file is never torn and a crash
/// after the frame cannot lose them. Forcing the bytes to the disk happens off the main thread,
/// so a frame never waits for the disk. A file that cannot be read is kept aside and the game
/// starts with an empty store.
/// </summary>
public sealed class PrefsStore : IDisposable
{
    public const string FileName = "prefs.json";

    private readonly Dictionary<string, object> values = new(StringComparer.Ordinal);
    private readonly string? path;
    private readonly ILogSink log;
    private readonly object syncGate = new();
    private Task pendingSync = Task.CompletedTask;
    private bool dirty;
    private bool writeFailedLogged;

    private PrefsStore(string? path, ILogSink log)
    {
        this.path = path;
        this.log = log;
    }

    /// <summary>A store that lives in memory only.</summary>
    public static PrefsStore InMemory(ILogSink? log = null) => new(null, log ?? new ConsoleLogSink());

    /// <summary>Opens (or starts) the store in a data folder.</summary>
    public static PrefsStore OpenIn(string dataDirectory, ILogSink log)
    {
        var store = new PrefsStore(System.IO.Path.Combine(dataDirectory, FileName), log);
        store.Load();
        return store;
    }

    public string? FilePath => path;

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

    /// <summary>Called by the engine when a frame ends: writes what the frame changed.</summary>
    public void EndFrame()
    {
        if (!dirty || path is null) return;
        dirty = false;
        WriteFile();
    }

    /// <summary>Waits until the last write has been forced to the disk.</summary>
    public void Flush()
    {
        EndFrame();
        Task sync;
        lock (syncGate) sync = pendingSync;
        try { sync.Wait(TimeSpan.FromSeconds(5)); } catch (AggregateException) { }
    }

    public void Dispose() => Flush();

    private void Load()
    {
        if (path is null || !File.Exists(path)) return;
        string text;
        try { text = File.ReadAllText(path, Encoding.UTF8); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            SetAside($"could not be read ({e.Message})");
            return;
        }

        try
        {
            using var doc = JsonDocument.Parse(text);
            if (doc.RootElement.ValueKind != JsonValueKind.Object) throw new JsonException("not a JSON object");
            var skipped = 0;
            foreach (var entry in doc.RootElement.EnumerateObject())
            {
                if (entry.Value.ValueKind == JsonValueKind.String) values[entry.Name] = entry.Value.GetString()!;
                else if (entry.Value.ValueKind == JsonValueKind.Number && entry.Value.TryGetInt32(out var n)) values[entry.Name] = n;
                else skipped++;
            }
            if (skipped > 0)
            {
                var kept = KeepCopy();
                log.Write($"prefs: {skipped} entr{(skipped == 1 ? "y" : "ies")} of {path} held neither an integer nor a string and were dropped; the file was kept as {kept}");
            }
        }
        // A string holding a lone escaped surrogate ("\uD800") is valid JSON but no text: reading it throws InvalidOperationException.
        catch (Exception e) when (e is JsonException or InvalidOperationException)
        {
            values.Clear();
            SetAside($"is damaged ({e.Message.Split('.')[0]})");
        }
    }

    private void SetAside(string reason)
    {
        var kept = KeepCopy();
        log.Write($"prefs: {path} {reason}; it was kept as {kept} and the game starts with empty settings");
    }

    private string KeepCopy()
    {
        var copy = $"{path}.damaged-{DateTime.UtcNow:yyyyMMdd-HHmmss}";
        try { File.Copy(path!, copy, overwrite: true); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { return "nothing (copy failed: " + e.Message + ")"; }
        return copy;
    }

    private void WriteFile()
    {
        var temp = path + ".tmp";
        try
        {
            Directory.CreateDirectory(System.IO.Path.GetDirectoryName(path)!);
            using (var stream = new FileStream(temp, FileMode.Create, FileAccess.Write, FileShare.None))
            using (var writer = new Utf8JsonWriter(stream, new JsonWriterOptions { Indented = true }))
            {
                writer.WriteStartObject();
                foreach (var (key, value) in values)
                {
                    if (value is int i) writer.WriteNumber(key, i);
                    else writer.WriteString(key, (string)value);
                }
                writer.WriteEndObject();
            }
            // Renamed over the old file only once complete: a reader sees the old or the new file, never a mix.
            File.Move(temp, path!, overwrite: true);
            writeFailedLogged = false;
            ScheduleDiskSync();
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // A half-written temporary file (a full disk) is of no use and must not pile up.
            try { File.Delete(temp); }
            catch (Exception d) when (d is IOException or UnauthorizedAccessException) { }
            dirty = true; // try again at the end of the next frame
            if (!writeFailedLogged) log.Write($"prefs: could not save {path}: {e.Message}");
            writeFailedLogged = true;
        }
    }

    private void ScheduleDiskSync()
    {
        var file = path!;
        lock (syncGate)
            pendingSync = pendingSync.ContinueWith(_ =>
            {
                try
                {
                    using var stream = new FileStream(file, FileMode.Open, FileAccess.ReadWrite, FileShare.ReadWrite);
                    stream.Flush(flushToDisk: true);
                }
                catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
            }, TaskScheduler.Default);
    }
}

/// <summary>The store of the running engine.</summary>
public static class Prefs
{
    private static PrefsStore Current => Engine.Current.Prefs;

    public static bool HasKey(string key) => Current.HasKey(key);
    public static int GetInt(string key) => Current.GetInt(key);
    public static void SetInt(string key, int value) => Current.SetInt(key, value);
    public static string GetString(string key) => Current.GetString(key);
    public static void SetString(string key, string value) => Current.SetString(key, value);
}
