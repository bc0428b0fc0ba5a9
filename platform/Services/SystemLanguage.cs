namespace Flimble.Platform;

/// <summary>The user's language as each system keeps it, as a two-letter code ("en", "ru", "uk", …).</summary>
/// <remarks>
/// The runtime carries no culture data (invariant globalization), so the language is asked of the
/// system itself: Windows and macOS keep the user's choice in their settings, where a game started
/// from the desktop finds no locale variables; Unix desktops set the variables for every program.
/// </remarks>
public static class SystemLanguage
{
    private const string Fallback = "en";

    public static string Detect()
    {
        if (OperatingSystem.IsWindows()) return WindowsUiLanguage.Code() ?? Fallback;
        if (OperatingSystem.IsMacOS()) return MacPreferredLanguage.Code() ?? FromLocaleVariables() ?? Fallback;
        return FromLocaleVariables() ?? Fallback;
    }

    /// <summary>LANGUAGE, LC_ALL, LC_MESSAGES and LANG decide on Unix desktops, in that order.</summary>
    internal static string? FromLocaleVariables()
    {
        foreach (var variable in new[] { "LANGUAGE", "LC_ALL", "LC_MESSAGES", "LANG" })
        {
            var value = Environment.GetEnvironmentVariable(variable);
            if (string.IsNullOrEmpty(value) || value is "C" or "POSIX" || value.StartsWith("C.", StringComparison.Ordinal)) continue;
            if (LanguageOf(value.Split(':')[0]) is { } code) return code;
        }
        return null;
    }

    /// <summary>
    /// The language part of a locale name ("ru_RU.UTF-8", "uk-UA", "be@latin"); a name that holds
    /// none ("x", "a b", bytes that are no text) is passed over, not trusted.
    /// </summary>
    internal static string? LanguageOf(string localeName)
    {
        var code = localeName.Split('_', '.', '@', '-')[0].ToLowerInvariant();
        return code.Length is 2 or 3 && code.All(char.IsAsciiLetterLower) ? code : null;
    }
}
