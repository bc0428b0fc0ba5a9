namespace Flimble.Platform;

public sealed class EngineOptions
{
    /// <summary>The folder of prefs.json and the fault log.</summary>
    public required string DataDirectory { get; init; }
    public ILogSink? LogSink { get; init; }
    public IAudioDevice? AudioDevice { get; init; }
    public PrefsStore? Store { get; init; }
    public IBrowser? Browser { get; init; }
    public IWebClient? Web { get; init; }
    public IShareSheet? ShareSheet { get; init; }
    public IClipboard? Clipboard { get; init; }

    /// <summary>The rewarded breaks; the game's own drawn break when not given.</summary>
    public IRewardedVideo? RewardedVideo { get; init; }

    /// <summary>The game pads; the window's own when not given, none headless.</summary>
    public IGamepads? Gamepads { get; init; }

    /// <summary>"en", "ru", …; the system's language when not given.</summary>
    public string? Language { get; init; }

    /// <summary>Throw faults of the game's code instead of logging them (tests).</summary>
    public bool ThrowFaults { get; init; }
}
