using Flimble.Platform;

namespace Flimble;

/// <summary>
/// Where the continue button asks for a rewarded video. A platform with an advertising service
/// plugs its own in; the desktop build has none.
/// </summary>
public interface IRewardedVideoService
{
    void ShowForContinue();
}

public static class RewardedVideo
{
    public static IRewardedVideoService Service { get; set; } = new NoRewardedVideo();

    /// <summary>Without a video there is no continue: the offer goes away, as after a video that failed.</summary>
    private sealed class NoRewardedVideo : IRewardedVideoService
    {
        public void ShowForContinue()
        {
            Log.Line("ads: no video service on this platform, so no continue");
            Globals.menu.btnRewarded.Node.SetActive(false);
        }
    }
}
