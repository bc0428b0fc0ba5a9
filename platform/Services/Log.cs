namespace Flimble.Platform;

/// <summary>Where log lines go: standard output in the program, a list in tests.</summary>
public interface ILogSink
{
    void Write(string line);
}

public sealed class ConsoleLogSink : ILogSink
{
    public void Write(string line) => Console.Out.WriteLine(line);
}

public sealed class MemoryLogSink : ILogSink
{
    private readonly List<string> lines = new();
    private readonly ILogSink? echo;

    public MemoryLogSink(ILogSink? echo = null) => this.echo = echo;

    public IReadOnlyList<string> Lines => lines;

    public void Write(string line)
    {
        lock (lines) lines.Add(line);
        echo?.Write(line);
    }
}

/// <summary>The game's log: one plain line per event.</summary>
public static class Log
{
    public static void Line(string text)
    {
        if (Engine.CurrentOrNull is { } engine) engine.LogSink.Write(text);
        else Console.Out.WriteLine(text);
    }
}
