namespace Flimble.Platform;

/// <summary>Keeps what was copied instead of handing it to the desktop (tests, headless runs).</summary>
public sealed class RecordingClipboard : IClipboard
{
    private readonly List<string> copied = new();
    public IReadOnlyList<string> Copied => copied;

    public bool SetText(string text)
    {
        copied.Add(text);
        return true;
    }
}
