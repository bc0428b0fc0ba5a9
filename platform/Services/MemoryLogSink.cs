/*
 * Keeps each line in a list under a lock, then passes it to the optional echo outside that lock.
 */
namespace Flimble.Platform;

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
