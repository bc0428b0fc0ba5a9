using System.Text.Json;

namespace Flimble.Platform;

/// <summary>
/// Where the game's window stood on the desktop and how big it was, kept between runs in a small
/// JSON file of its own beside the saves. A place that no longer lies wholly on one of the
/// screens (a screen unplugged, a smaller resolution) is not used: the window would open out of
/// sight.
/// </summary>
public readonly record struct WindowPlace(int X, int Y, int Width, int Height)
{
    /// <summary>The file's name in the data folder.</summary>
    public const string FileName = "window.json";

    /// <summary>
    /// Smaller than this the window is not kept, and it cannot be made smaller either: at 660
    /// pixels high the game's smallest caption (36 of the canvas's 1920 units) has capitals about
    /// 9 pixels tall, still readable. The width is the game's 9:16 at that height.
    /// </summary>
    public const int MinWidth = 372, MinHeight = 660;

    /// <summary>Four numbers take well under a hundred bytes; a larger file holds no place of ours.</summary>
    public const int MaxFileBytes = 4096;

    public bool LiesWithin(WindowPlace screen) =>
        Width >= MinWidth && Height >= MinHeight
        && X >= screen.X && Y >= screen.Y
        && (long)X + Width <= (long)screen.X + screen.Width && (long)Y + Height <= (long)screen.Y + screen.Height;

    public bool FitsOnAny(IEnumerable<WindowPlace> screens) => screens.Any(LiesWithin);

    /// <summary>The kept place, or null when there is none or the file does not hold one.</summary>
    public static WindowPlace? Read(string path)
    {
        try
        {
            if (FileKinds.Of(path) != FileKind.RegularFile) return null;
            using var doc = JsonDocument.Parse(StoreFiles.ReadAtMost(path, MaxFileBytes));
            var root = doc.RootElement;
            return new WindowPlace(root.GetProperty("x").GetInt32(), root.GetProperty("y").GetInt32(),
                root.GetProperty("width").GetInt32(), root.GetProperty("height").GetInt32());
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or JsonException
            or InvalidOperationException or KeyNotFoundException or FormatException)
        {
            return null;
        }
    }

    /// <summary>Keeps the place; a folder that cannot be written to loses it and nothing else.</summary>
    public bool TryWrite(string path)
    {
        var temporary = $"{path}.{Environment.ProcessId}.tmp";
        try
        {
            using (var file = StoreFiles.OpenToWrite(temporary, FileOpening.CreateOrTruncate))
            using (var w = new Utf8JsonWriter(file, new JsonWriterOptions { Indented = true }))
            {
                w.WriteStartObject();
                w.WriteNumber("x", X);
                w.WriteNumber("y", Y);
                w.WriteNumber("width", Width);
                w.WriteNumber("height", Height);
                w.WriteEndObject();
            }
            File.Move(temporary, path, overwrite: true);
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            try { if (FileKinds.IsLink(temporary) || FileKinds.Of(temporary) != FileKind.Folder) File.Delete(temporary); } catch (Exception f) when (f is IOException or UnauthorizedAccessException) { /* the folder itself went */ }
            return false;
        }
    }
}
