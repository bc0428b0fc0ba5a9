using System.Text.Json;

namespace Flimble.Platform;

internal enum PrefsFileState
{
    /// <summary>No file: a first run.</summary>
    Missing,

    /// <summary>A file that could not be read (permissions, a failing disk): it may hold real progress.</summary>
    Unreadable,

    /// <summary>Something that is no save: damaged, not a regular file, far too large.</summary>
    NotASave,

    /// <summary>A save; entries that were neither integers nor strings are counted in <see cref="PrefsFileContent.Dropped"/>.</summary>
    Read,
}

internal sealed record PrefsFileContent(PrefsFileState State, string Reason, IReadOnlyDictionary<string, object> Values, int Dropped)
{
    private static readonly Dictionary<string, object> None = new();

    public static PrefsFileContent Missing { get; } = new(PrefsFileState.Missing, "", None, 0);
    public static PrefsFileContent Unreadable(string reason) => new(PrefsFileState.Unreadable, reason, None, 0);
    public static PrefsFileContent NotASave(string reason) => new(PrefsFileState.NotASave, reason, None, 0);
}

/// <summary>Reads prefs.json: only a regular file, only up to a size no real save comes near, only valid UTF-8 JSON.</summary>
internal static class PrefsFileReader
{
    /// <summary>A save of every key the game has is well under a kilobyte.</summary>
    public const int MaxBytes = 1 << 20;

    public static PrefsFileContent Read(string path)
    {
        switch (FileKinds.Of(path))
        {
            case FileKind.Missing: return PrefsFileContent.Missing;
            case FileKind.Folder: return PrefsFileContent.NotASave($"is {FileKinds.Describe(path)}");
            case FileKind.Other: return PrefsFileContent.NotASave($"is {FileKinds.Describe(path)}, not a regular file");
        }

        byte[] bytes;
        try { bytes = StoreFiles.ReadAtMost(path, MaxBytes); }
        catch (FileNotFoundException) { return PrefsFileContent.Missing; }
        catch (NotARegularFileException e) { return PrefsFileContent.NotASave($"is {e.Kind}, not a regular file"); }
        catch (FileTooLargeException) { return PrefsFileContent.NotASave($"is larger than {MaxBytes / 1024} KB, far more than a save"); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { return PrefsFileContent.Unreadable(e.Message); }
        return Parse(bytes);
    }

    private static PrefsFileContent Parse(byte[] bytes)
    {
        ReadOnlyMemory<byte> json = bytes;
        if (json.Span.StartsWith("\uFEFF"u8)) json = json[3..];
        try
        {
            using var doc = JsonDocument.Parse(json);
            if (doc.RootElement.ValueKind != JsonValueKind.Object) throw new JsonException("not a JSON object");
            var values = new Dictionary<string, object>(StringComparer.Ordinal);
            var dropped = 0;
            foreach (var entry in doc.RootElement.EnumerateObject())
            {
                if (entry.Value.ValueKind == JsonValueKind.String) values[entry.Name] = entry.Value.GetString()!;
                else if (entry.Value.ValueKind == JsonValueKind.Number && entry.Value.TryGetInt32(out var n)) values[entry.Name] = n;
                else dropped++;
            }
            return new PrefsFileContent(PrefsFileState.Read, "", values, dropped);
        }
        // Text that is not UTF-8, or a string holding a lone escaped surrogate ("\uD800"), parses as JSON
        // but turns into no text: reading it throws InvalidOperationException.
        catch (Exception e) when (e is JsonException or InvalidOperationException)
        {
            // The parser's message may quote the file's own bytes: only a short, printable part of it is kept.
            return PrefsFileContent.NotASave($"is damaged ({ReportText.OneLine(e.Message.Split('.')[0], 120)})");
        }
    }
}
