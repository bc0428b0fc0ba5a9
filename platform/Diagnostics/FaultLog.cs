namespace Flimble.Platform;

/// <summary>errors.log in the data folder: the details a player never sees, kept for whoever looks into a problem.</summary>
public static class FaultLog
{
    public const string FileName = "errors.log";

    /// <summary>Where a full log goes when a new one is started, in place of the one before.</summary>
    public const string PreviousFileName = "errors.old.log";

    // A fault is logged once a run, but runs add up over the years: a full log makes way for a
    // new one, so the two together stay within twice this.
    internal const long FullLength = 1 << 20;

    /// <summary>A fault of the game's code, with the component it came from and its stack trace.</summary>
    internal static void Append(string dataDirectory, Component source, Exception e)
    {
        try { Directory.CreateDirectory(dataDirectory); }
        catch (Exception f) when (f is IOException or UnauthorizedAccessException) { return; }
        Append(dataDirectory, $"{source.GetType().FullName}{Environment.NewLine}{e}");
    }

    /// <summary>
    /// One entry under the time it was made. Only a regular file (or a new one) is written, never
    /// through a link: a pipe there would hold the game up. A folder that cannot be written to
    /// loses the entry and nothing else.
    /// </summary>
    public static void Append(string dataDirectory, string entry)
    {
        var path = Path.Combine(dataDirectory, FileName);
        try
        {
            StartAnewWhenFull(path, Path.Combine(dataDirectory, PreviousFileName));
            StoreFiles.AppendLine(path, $"{DateTime.UtcNow:O} {entry}");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
    }

    /// <summary>
    /// Moves a full log aside. Only a plain file is moved; a link or anything else in its place
    /// is left for the append to refuse.
    /// </summary>
    private static void StartAnewWhenFull(string path, string previous)
    {
        var log = new FileInfo(path);
        if (!log.Exists || log.LinkTarget is not null || log.Length < FullLength) return;
        try { File.Move(path, previous, overwrite: true); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // Kept as it is (the old one is a folder, say): the entry still goes at its end.
        }
    }
}
