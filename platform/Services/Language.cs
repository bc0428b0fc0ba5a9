namespace Flimble.Platform;

/// <summary>The language the running engine was started with: the one asked for, or the system's.</summary>
public static class Language
{
    /// <summary>The two-letter code ("en", "ru", "uk", …).</summary>
    public static string Code => Engine.Current.Language;
}
