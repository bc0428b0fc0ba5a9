namespace Flimble.Platform;

/// <summary>The game's log: one plain line per event.</summary>
public static class Log
{
    public static void Line(string text)
    {
        text = ReportText.OneLine(text);
        if (Engine.CurrentOrNull is { } engine) engine.LogSink.Write(text);
        else Console.Out.WriteLine(text);
    }
}
