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

    private sealed class NoRewardedVideo : IRewardedVideoService
    {
        public void ShowForContinue() => Log.Line("ads: no video service on this platform, so no continue");
    }
}
