using System.Reflection;
using Flimble.Platform;

namespace Flimble;

/// <summary>
/// Values a build or a deployment may replace. Each has a default here; a build sets another
/// with an assembly metadata entry of the same name (for instance
/// <c>-p:FlimbleProgressSalt=...</c>), and a deployment with the environment variable
/// FLIMBLE_ and the name in capitals.
/// </summary>
public static class GameSettings
{
    /// <summary>
    /// Mixed into the progress hash so that hand-edited progress fails the check at the next
    /// start. Saves written under one salt fail under another, so replace it only together with
    /// a fresh save folder.
    /// </summary>
    public const string DefaultProgressSalt =
        "?*i@nmpv?J+dRfM+fj!-+:eLRjwG2N+cm#j7ad6B_T1LGnhcMl._p_q4Y8@EXXZvKG9v3P?bG3Dg4tie_t#vFv+PPYa4-2#?ui#u0*r-Db@5*pHMw=vaeh5PirJkHdL";

    public const int ProgressSaltLength = 127;

    private static string? progressSalt;

    public static string ProgressSalt => progressSalt ??= ResolveSalt();

    /// <summary>Lets tests pin the salt; null returns to the configured one.</summary>
    internal static void OverrideProgressSalt(string? salt) => progressSalt = salt;

    private static string ResolveSalt()
    {
        var configured = Environment.GetEnvironmentVariable("FLIMBLE_PROGRESSSALT")
                         ?? typeof(GameSettings).Assembly.GetCustomAttributes<AssemblyMetadataAttribute>()
                             .FirstOrDefault(a => a.Key == "ProgressSalt")?.Value;
        if (string.IsNullOrEmpty(configured)) return DefaultProgressSalt;
        if (configured.Length == ProgressSaltLength && configured.All(c => c is >= ' ' and <= '~')) return configured;
        Log.Line($"settings: the configured progress salt is not {ProgressSaltLength} printable ASCII characters; the default is used");
        return DefaultProgressSalt;
    }
}
