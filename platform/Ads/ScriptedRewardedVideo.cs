namespace Flimble.Platform;

/// <summary>
/// A rewarded-break service that shows nothing and reports what a test tells it to, when it is
/// told to: as often as it is told, so a service that reports twice, late or never can be played.
/// </summary>
public sealed class ScriptedRewardedVideo : IRewardedVideo
{
    private readonly List<string> shown = new();
    private ShowOptions? last;
    private bool reported;

    public bool IsSupported { get; set; } = true;

    /// <summary>Whether the service says a break is ready (once started and while none is out).</summary>
    public bool Ready { get; set; } = true;

    public int Starts { get; private set; }
    public string? GameId { get; private set; }
    public bool TestMode { get; private set; }

    /// <summary>The placements asked for, in order.</summary>
    public IReadOnlyList<string> Shown => shown;

    public bool IsShowing => last is not null && !reported;

    public void Start(string gameId, bool testMode)
    {
        Starts++;
        GameId = gameId;
        TestMode = testMode;
    }

    public bool IsReady() => Starts > 0 && Ready && !IsShowing;

    public void Show(string placementId, ShowOptions options)
    {
        shown.Add(placementId);
        last = options;
        reported = false;
    }

    /// <summary>Reports an outcome (any code, even one no service has) for the last show.</summary>
    public void Report(ShowResult result)
    {
        var options = last ?? throw new InvalidOperationException("nothing was shown");
        reported = true;
        options.ResultCallback?.Invoke(result);
    }
}
