namespace Flimble.Platform;

/// <summary>
/// The system's own share sheet, where a platform has one (a phone's "share via" chooser). A
/// desktop has none; the game then offers its own chooser instead.
/// </summary>
public interface IShareSheet
{
    bool IsAvailable { get; }

    /// <summary>Offers a text with a subject to the apps that can take it, under a chooser title.</summary>
    void Share(string subject, string text, string chooserTitle);
}
