namespace Flimble.Platform;

/// <summary>How long a host runs and what it leaves behind.</summary>
public sealed class HostRunOptions
{
    /// <summary>Stop after this many frames; run until the game quits when null.</summary>
    public long? Frames { get; init; }

    /// <summary>Window host: the last frame is saved here as PNG.</summary>
    public string? ScreenshotPath { get; init; }

    public string Title { get; init; } = "Flimble";

    /// <summary>Window host: one line of frame figures on standard error when the window closes (the window benchmark reads it).</summary>
    public bool FrameStats { get; init; }

    /// <summary>Window host: no frame limit, whatever rate the game asks for, so a frame lasts only as long as stepping and drawing it takes.</summary>
    public bool UnlimitedFrameRate { get; init; }

    /// <summary>
    /// Called once on the thread that runs the host, for work the game can start without: where
    /// the window runs the game on a thread of its own, once the first frame is on the screen
    /// and while the next ones are drawn; elsewhere, and headless, before the first frame.
    /// </summary>
    public Action? AfterFirstFrame { get; init; }

    /// <summary>Called once per frame before the engine steps (the autoplayer scripts touches here).</summary>
    public Action<Engine>? BeforeFrame { get; init; }
}
