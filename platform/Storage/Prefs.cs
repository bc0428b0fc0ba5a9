namespace Flimble.Platform;

/// <summary>The store of the running engine.</summary>
public static class Prefs
{
    private static PrefsStore Current => Engine.Current.Prefs;

    public static bool HasKey(string key) => Current.HasKey(key);
    public static int GetInt(string key) => Current.GetInt(key);
    public static void SetInt(string key, int value) => Current.SetInt(key, value);
    public static string GetString(string key) => Current.GetString(key);
    public static void SetString(string key, string value) => Current.SetString(key, value);

    /// <summary>Why saves are not reaching the disk, or <see cref="SaveProblem.None"/>.</summary>
    public static SaveProblem Problem => Current.Problem;

    /// <summary>Where a file that was no save was moved at the start, or null when none was.</summary>
    public static string? KeptAside => Current.KeptAside;
}
