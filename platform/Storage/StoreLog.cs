namespace Flimble.Platform;

/// <summary>The store's reports: one line to the log and the same line in errors.log of the data folder.</summary>
internal sealed class StoreLog(ILogSink sink, string? dataDirectory)
{
    public void Report(string line)
    {
        // Paths and reasons come from outside: a file's name may hold a line break or a terminal's escape code.
        line = ReportText.OneLine(line);
        sink.Write(line);
        if (dataDirectory is not null) FaultLog.Append(dataDirectory, line);
    }
}
