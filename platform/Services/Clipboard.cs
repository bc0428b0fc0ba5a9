namespace Flimble.Platform;

/// <summary>The clipboard of the running engine: the desktop's in the window, a recording one headless and in tests.</summary>
public static class Clipboard
{
    /// <summary>Puts a text on the clipboard; false when there is no clipboard to take it.</summary>
    public static bool SetText(string text) => Engine.Current.Clipboard.SetText(text);
}
