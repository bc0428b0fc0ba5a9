namespace Flimble;

/// <summary>
/// Settings the scene hands the game while it is built (see the scene's builder), kept here for
/// the code that reads them. Only the scene sets them: a save must check the same on every
/// machine, whatever its environment.
/// </summary>
public static class GameSettings
{
    public const int ProgressSaltLength = 127;

    private static string? sceneSalt;
    private static string? pinnedSalt;

    /// <summary>
    /// Mixed into the progress hash so that hand-edited progress fails the check at the next
    /// start. Saves written under one salt fail under another.
    /// </summary>
    public static string ProgressSalt =>
        pinnedSalt ?? sceneSalt ?? throw new InvalidOperationException("the progress salt is read before the scene has set it");

    /// <summary>Takes the scene's salt; anything but 127 printable ASCII characters is a fault of the scene.</summary>
    public static void UseProgressSalt(string salt)
    {
        if (salt.Length != ProgressSaltLength || !salt.All(c => c is >= ' ' and <= '~'))
            throw new ArgumentException($"the progress salt must be {ProgressSaltLength} printable ASCII characters", nameof(salt));
        sceneSalt = salt;
    }

    /// <summary>Lets tests pin the salt; null returns to the scene's.</summary>
    internal static void OverrideProgressSalt(string? salt) => pinnedSalt = salt;
}
