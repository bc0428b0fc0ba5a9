using System.Globalization;

namespace Flimble.Platform;

public static class SystemLanguage
{
    /// <summary>The two-letter code of the user's language ("en", "ru", "uk", …).</summary>
    public static string Detect()
    {
        // LANGUAGE, LC_ALL, LC_MESSAGES and LANG decide on Unix desktops, in that order.
        foreach (var variable in new[] { "LANGUAGE", "LC_ALL", "LC_MESSAGES", "LANG" })
        {
            var value = Environment.GetEnvironmentVariable(variable);
            if (string.IsNullOrEmpty(value) || value is "C" or "POSIX" || value.StartsWith("C.", StringComparison.Ordinal)) continue;
            // A value that names no language ("x", "a b", bytes that are no text) is passed over, not trusted.
            var code = value.Split(':')[0].Split('_', '.', '@', '-')[0].ToLowerInvariant();
            if (code.Length is 2 or 3 && code.All(char.IsAsciiLetterLower)) return code;
        }
        var culture = CultureInfo.CurrentUICulture.TwoLetterISOLanguageName;
        return string.IsNullOrEmpty(culture) || culture == "iv" ? "en" : culture;
    }
}
