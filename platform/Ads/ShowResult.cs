namespace Flimble.Platform;

/// <summary>How a rewarded break ended, as the advertising service reports it.</summary>
public enum ShowResult
{
    /// <summary>It could not be shown.</summary>
    Failed = 0,

    /// <summary>The player closed it before its end.</summary>
    Skipped = 1,

    /// <summary>Watched to its end: the reward is earned.</summary>
    Finished = 2,
}
