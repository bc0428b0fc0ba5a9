namespace Flimble.Platform;

/// <summary>A share sheet that is there and remembers what it was offered (tests of a platform that has one).</summary>
public sealed class RecordingShareSheet : IShareSheet
{
    private readonly List<SharedText> shared = new();
    public IReadOnlyList<SharedText> Shared => shared;

    public bool IsAvailable => true;

    public void Share(string subject, string text, string chooserTitle) => shared.Add(new SharedText(subject, text, chooserTitle));
}
