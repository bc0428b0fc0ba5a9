namespace Flimble.Platform;

/// <summary>The browser of the running engine: the system's in the window, a recording one headless and in tests.</summary>
public static class Browser
{
    /// <summary>Opens a web address; false when it was refused or no browser could be started.</summary>
    public static bool Open(string url) => Engine.Current.Browser.Open(url);
}
