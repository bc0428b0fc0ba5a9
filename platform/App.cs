namespace Flimble.Platform;

/// <summary>The running program as the game sees it: it can ask to end.</summary>
public static class App
{
    /// <summary>Ends the program once this frame is done: the host leaves its loop and closes.</summary>
    public static void Quit() => Engine.Current.RequestQuit();
}
