namespace Flimble.Platform;

public interface IClipboard
{
    /// <summary>Puts a text on the clipboard; false when there is no clipboard to take it.</summary>
    bool SetText(string text);
}
