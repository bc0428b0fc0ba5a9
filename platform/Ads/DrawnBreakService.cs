namespace Flimble.Platform;

/// <summary>
/// The desktop's rewarded breaks: no network, no outside service, only the break the scene
/// draws itself through its <see cref="BreakPlayer"/>. A show with no player in the scene, or
/// while one plays, fails at once.
/// </summary>
public sealed class DrawnBreakService : IRewardedVideo
{
    private readonly Engine engine;
    private bool started;
    private BreakPlayer? playing;

    internal DrawnBreakService(Engine engine) => this.engine = engine;

    public bool IsSupported => true;

    public bool IsShowing => playing is { IsPlaying: true };

    public void Start(string gameId, bool testMode) => started = true;

    public bool IsReady() => started && !IsShowing && FindPlayer() is not null;

    public void Show(string placementId, ShowOptions options)
    {
        var player = started && !IsShowing ? FindPlayer() : null;
        if (player is null)
        {
            options.ResultCallback?.Invoke(ShowResult.Failed);
            return;
        }
        playing = player;
        player.Play(result => options.ResultCallback?.Invoke(result));
    }

    private BreakPlayer? FindPlayer()
    {
        foreach (var player in engine.Scene.FindAll<BreakPlayer>())
            if (player.CanPlay) return player;
        return null;
    }
}
