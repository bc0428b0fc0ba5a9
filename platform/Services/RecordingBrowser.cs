namespace Flimble.Platform;

/// <summary>Remembers the addresses instead of opening them (tests, headless runs).</summary>
public sealed class RecordingBrowser : IBrowser
{
    private readonly List<string> opened = new();
    public IReadOnlyList<string> Opened => opened;

    /// <summary>When set, it answers as a system with no browser would: the address is recorded and reported not opened.</summary>
    public bool Refuses { get; set; }

    public bool Open(string url)
    {
        opened.Add(url);
        return !Refuses;
    }
}
