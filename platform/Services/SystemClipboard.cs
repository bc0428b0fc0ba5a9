using RL = Raylib_cs;

namespace Flimble.Platform;

/// <summary>
/// The desktop's clipboard, through the game's window: the window owns what it copies, so
/// there is no clipboard before the window is open.
/// </summary>
public sealed class SystemClipboard : IClipboard
{
    public bool SetText(string text)
    {
        if (!RL.Raylib.IsWindowReady()) return false;
        RL.Raylib.SetClipboardText(text);
        return true;
    }
}
