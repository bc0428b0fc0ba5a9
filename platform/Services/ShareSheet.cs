namespace Flimble.Platform;

/// <summary>The system's share sheet, where the running platform has one; a desktop has none.</summary>
public static class ShareSheet
{
    public static bool IsAvailable => Engine.Current.ShareSheet.IsAvailable;

    /// <summary>Offers a text with a subject to the apps that can take it, under a chooser title.</summary>
    public static void Share(string subject, string text, string chooserTitle) =>
        Engine.Current.ShareSheet.Share(subject, text, chooserTitle);
}
