using System.Numerics;
using Flimble.Platform;

namespace Flimble.Tests;

/// <summary>
/// An engine of a test's own, stepped frame by frame with the headless host's fixed delta, in a
/// throwaway data folder unless the test brings one. Faults in components are thrown, the log is
/// kept in memory, the browser and the clipboard only record what they were handed and the web
/// client is offline unless the test brings one (a loopback server's), so nothing leaves the
/// process. Disposing it disposes the engine and deletes the folder it made.
/// </summary>
public abstract class SteppedEngine : IDisposable
{
    public const float FrameDelta = HeadlessHost.FrameDelta;

    /// <summary>Frames in a second of game time at the fixed delta.</summary>
    public const int FramesPerSecond = (int)(1f / FrameDelta + 0.5f);

    private readonly bool ownsFolder;

    /// <param name="folderPrefix">Names the throwaway folder, so a left-over one shows whose it was.</param>
    /// <param name="dataDirectory">A folder to reuse (a restart of the same game); it is left in place.</param>
    /// <param name="language">Fixed, so no test depends on the machine's language.</param>
    /// <param name="web">A web client of the test's own; an offline one fails every request at once.</param>
    /// <param name="shareSheet">A share sheet of the test's own; none, as on a desktop, when not given.</param>
    /// <param name="rewardedVideo">Scripted breaks; the game's own drawn break when not given.</param>
    /// <param name="audio">A sound device of the test's own (a real one, to hear the game); silent when not given.</param>
    protected SteppedEngine(string folderPrefix, string? dataDirectory = null, string language = "en", IWebClient? web = null, IShareSheet? shareSheet = null,
        IRewardedVideo? rewardedVideo = null, IAudioDevice? audio = null)
    {
        ownsFolder = dataDirectory is null;
        DataDirectory = dataDirectory ?? Directory.CreateTempSubdirectory(folderPrefix).FullName;
        Engine = new Engine(new EngineOptions
        {
            DataDirectory = DataDirectory,
            LogSink = Log,
            Language = language,
            Browser = Browser,
            Web = web ?? new OfflineWebClient(),
            ShareSheet = shareSheet,
            Clipboard = Clipboard,
            RewardedVideo = rewardedVideo,
            AudioDevice = audio,
            ThrowFaults = true,
        });
    }

    public Engine Engine { get; }
    public string DataDirectory { get; }
    public MemoryLogSink Log { get; } = new();
    public RecordingBrowser Browser { get; } = new();
    public RecordingClipboard Clipboard { get; } = new();
    public Scene Scene => Engine.Scene;
    public PrefsStore Prefs => Engine.Prefs;

    /// <summary>The frame being run, or the last one run; 0 while the scene loads.</summary>
    public long Frame => Engine.Clock.FrameCount;

    public void Step(int frames = 1)
    {
        for (var i = 0; i < frames; i++) Engine.Step(FrameDelta);
    }

    /// <summary>
    /// Steps until <paramref name="condition"/> holds and returns the frames that took. Past
    /// <paramref name="maxFrames"/> the test fails naming what it waited for and what was on
    /// show then, so a hang reads as "the game-over screen never came; the ball sat on row 3".
    /// </summary>
    /// <param name="awaited">What is waited for, as a phrase: "the game-over screen to show".</param>
    /// <param name="whatIsSeen">Describes the state at the time-out; <see cref="WhatIsSeen"/> when not given.</param>
    public int StepUntil(string awaited, Func<bool> condition, int maxFrames = 3600, Func<string>? whatIsSeen = null)
    {
        for (var i = 0; i < maxFrames; i++)
        {
            if (condition()) return i;
            Step();
        }
        var seen = (whatIsSeen ?? WhatIsSeen)();
        throw new Xunit.Sdk.XunitException(
            $"waited for {awaited}, in vain: stepped {maxFrames} frames (to frame {Frame}); then: {seen}");
    }

    /// <summary>A short account of what is on show, for a failed wait.</summary>
    public virtual string WhatIsSeen()
    {
        var clock = Engine.Clock;
        var roots = string.Join(", ", Scene.Roots.Where(n => n.ActiveInHierarchy).Select(n => n.Name));
        return $"game time {clock.GameTime:0.###} s at time scale {clock.TimeScale:0.##}, active roots [{roots}]";
    }

    /// <summary>Reports a key for the coming frame and runs that frame.</summary>
    public void PressKey(Key key)
    {
        Engine.Input.ReportKeyDown(key);
        Step();
    }

    /// <summary>A touch of finger 0 for the coming frame at a viewport point (pixels from the bottom-left).</summary>
    public void Touch(TouchPhase phase, Vector2 position) => Engine.Input.ScriptTouches(new Touch(0, phase, position));

    /// <summary>A tap as a player makes it: finger 0 down at a viewport point in one frame, up there in the next.</summary>
    public void Tap(Vector2 position)
    {
        Touch(TouchPhase.Began, position);
        Step();
        Touch(TouchPhase.Ended, position);
        Step();
    }

    public void Dispose()
    {
        Engine.Dispose();
        if (!ownsFolder) return;
        try { Directory.Delete(DataDirectory, recursive: true); }
        catch (IOException) { }
        catch (UnauthorizedAccessException) { }
    }
}
