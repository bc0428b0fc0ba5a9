using System.Runtime.InteropServices;
using System.Runtime.Versioning;

namespace Flimble.Platform;

/// <summary>The display language the user chose in Windows' settings.</summary>
[SupportedOSPlatform("windows")]
internal static partial class WindowsUiLanguage
{
    private const int LocaleNameMaxLength = 85;

    /// <summary>The language's code, or null when Windows does not tell.</summary>
    public static string? Code()
    {
        try
        {
            var name = new char[LocaleNameMaxLength];
            int length;
            unsafe
            {
                fixed (char* buffer = name) length = LCIDToLocaleName(GetUserDefaultUILanguage(), buffer, name.Length, 0);
            }
            // The length counts the closing zero; 0 means the call failed.
            return length > 1 ? SystemLanguage.LanguageOf(new string(name, 0, length - 1)) : null;
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            return null;
        }
    }

    [LibraryImport("kernel32.dll")]
    private static partial ushort GetUserDefaultUILanguage();

    [LibraryImport("kernel32.dll")]
    private static unsafe partial int LCIDToLocaleName(uint locale, char* name, int nameLength, uint flags);
}
