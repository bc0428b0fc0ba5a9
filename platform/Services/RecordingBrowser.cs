namespace Flimble.Platform;

/// <summary>Remembers the addresses instead of opening them (tests, headless runs).</summary>
public sealed class RecordingBrowser : IBrowser
{
    private readonly List<string> opened = new();
    public IReadOnlyList<string> Opened => opened;

    public bool Open(string url)
    {
        opened.Add(url);
        return true;
    }
}
