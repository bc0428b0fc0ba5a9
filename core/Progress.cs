using System.Globalization;

namespace Flimble;

/// <summary>The keys of the saved progress and settings.</summary>
public static class ProgressKeys
{
    public const string SystemCounter = "SystemCounter";
    public const string CurrentLevel = "CurrentLevel";
    public const string PlayerPoints = "PlayerPoints";
    public const string PlayerBest = "PlayerBest";
    public const string SettingsSound = "Settings_Sound";
    public const string SettingsShadows = "Settings_Shadows";
    public const string Hash = "Hash";
    public const string RateThisCounter = "RateThisCounter";
    public const string AdsCounter = "AdsCounter";
}

/// <summary>
/// The integrity hash of the progress: MD5 of the level, the points, the best, the digit 1 and
/// the salt, written one after the other as plain decimals.
/// </summary>
public static class ProgressHash
{
    public static string Of(int level, int points, int best) =>
        Sys.MD5(string.Concat(
            level.ToString(CultureInfo.InvariantCulture),
            points.ToString(CultureInfo.InvariantCulture),
            best.ToString(CultureInfo.InvariantCulture),
            "1",
            GameSettings.ProgressSalt));
}
