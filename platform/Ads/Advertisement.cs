namespace Flimble.Platform;

/// <summary>The rewarded-break service of the running engine.</summary>
public static class Advertisement
{
    private static IRewardedVideo Current => Engine.Current.RewardedVideo;

    public static bool IsSupported => Current.IsSupported;

    /// <summary>True while a break is up, or asked for and not yet reported on.</summary>
    public static bool IsShowing => Current.IsShowing;

    public static void Initialize(string gameId, bool testMode) => Current.Start(gameId, testMode);

    public static bool IsReady() => Current.IsReady();

    public static void Show(string placementId, ShowOptions options) => Current.Show(placementId, options);
}
