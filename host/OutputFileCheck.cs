using Flimble.Platform;

namespace Flimble;

/// <summary>Whether a file the game is asked to write can be written, found out without leaving anything behind.</summary>
internal static class OutputFileCheck
{
    /// <summary>Why <paramref name="path"/> cannot be written, or null when it can.</summary>
    public static string? Problem(string path)
    {
        string full;
        try { full = Path.GetFullPath(path); }
        catch (Exception e) when (e is ArgumentException or NotSupportedException or PathTooLongException) { return $"'{path}' is no file name ({e.Message})"; }
        if (Directory.Exists(full)) return $"{path} is a folder";
        var folder = Path.GetDirectoryName(full);
        if (folder is not null && !Directory.Exists(folder)) return $"cannot write {path}: the folder {folder} does not exist";
        try
        {
            // An existing file is opened without being cut short (a pipe or a socket is refused, never
            // waited on); a new one is removed again when closed.
            if (File.Exists(full)) StoreFiles.OpenToWrite(full, FileOpening.Append, throughLinks: true).Dispose();
            else new FileStream(full, FileMode.CreateNew, FileAccess.Write, FileShare.None, 1, FileOptions.DeleteOnClose).Dispose();
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { return $"cannot write {path}: {e.Message}"; }
        return null;
    }
}
