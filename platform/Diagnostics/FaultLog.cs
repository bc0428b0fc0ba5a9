namespace Flimble.Platform;

/// <summary>errors.log in the data folder: the details a player never sees, kept for whoever looks into a problem.</summary>
public static class FaultLog
{
    public const string FileName = "errors.log";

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
        try { StoreFiles.AppendLine(System.IO.Path.Combine(dataDirectory, FileName), $"{DateTime.UtcNow:O} {entry}"); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
    }
}
