namespace Flimble.Platform;

/// <summary>The web client of the running engine: the real one in the window, an offline one headless and in tests.</summary>
public static class Web
{
    /// <summary>Starts a GET; poll the request once per frame and dispose it when done with it.</summary>
    public static IWebRequest Get(string url) => Engine.Current.Web.Get(url);
}
