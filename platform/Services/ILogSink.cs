namespace Flimble.Platform;

/// <summary>Where log lines go: standard output in the program, a list in tests.</summary>
public interface ILogSink
{
    void Write(string line);
}
