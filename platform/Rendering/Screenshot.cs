using RL = Raylib_cs;

namespace Flimble.Platform;

/// <summary>Saves what the window shows as a PNG file.</summary>
internal static class Screenshot
{
    /// <summary>
    /// Call after the frame is drawn and before it is presented. Raylib's own screenshot keeps
    /// only the file name and writes into the working folder, so the pixels are read here and
    /// the file written by us, where the caller asked.
    /// </summary>
    public static unsafe void Save(string path, ILogSink log)
    {
        RL.Rlgl.DrawRenderBatchActive();
        var image = RL.Raylib.LoadImageFromScreen();
        try
        {
            var size = 0;
            byte* png;
            fixed (byte* type = ".png\0"u8)
                png = RL.Raylib.ExportImageToMemory(image, (sbyte*)type, &size);
            if (png is null || size <= 0)
            {
                log.Write($"screenshot not saved: the frame could not be encoded as PNG");
                return;
            }
            try
            {
                var bytes = new ReadOnlySpan<byte>(png, size).ToArray();
                var folder = Path.GetDirectoryName(Path.GetFullPath(path));
                if (!string.IsNullOrEmpty(folder)) Directory.CreateDirectory(folder);
                using var file = StoreFiles.OpenToWrite(path, FileOpening.CreateOrTruncate, throughLinks: true);
                file.Write(bytes);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
            {
                log.Write(ReportText.OneLine($"screenshot not saved to {path}: {e.Message}"));
            }
            finally
            {
                RL.Raylib.MemFree(png);
            }
        }
        finally
        {
            RL.Raylib.UnloadImage(image);
        }
    }
}
