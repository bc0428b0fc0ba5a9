using Flimble.Platform;

namespace Flimble;

/// <summary>The advertising settings of the scene; nothing in the game reads them.</summary>
public sealed class AdsController : Component
{
    public string androidRewardedUnit = "";
    public string iosRewardedUnit = "";
    public string androidAppId = "";
    public string iosAppId = "";
    public bool skipRewarded;
    public bool forceFlag;

    /// <summary>A message slot the advertising code may write; nothing reads it.</summary>
    public static string OutputMessage { private get; set; } = "";
}
