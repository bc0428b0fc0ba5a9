/*
 * Asks CoreFoundation for the user's ranked languages and cuts the first one down to its code with
 * SystemLanguage.LanguageOf. An empty list, an unreadable name or a missing library or function
 * gives null, on which SystemLanguage.Detect goes on to the locale variables. The inner finally
 * releases the array once the name has been copied out.
 */
using System.Runtime.InteropServices;
using System.Runtime.Versioning;

namespace Flimble.Platform;

/// <summary>The first of the languages the user ranked in macOS' settings.</summary>
[SupportedOSPlatform("macos")]
internal static partial class MacPreferredLanguage
{
    private const string CoreFoundation = "/System/Library/Frameworks/CoreFoundation.framework/CoreFoundation";
    private const uint Utf8Encoding = 0x08000100;

    /// <summary>The language's code ("ru" of "ru-RU"), or null when the system does not tell.</summary>
    public static string? Code()
    {
        try
        {
            var languages = CFLocaleCopyPreferredLanguages();
            if (languages == 0) return null;
            try
            {
                if (CFArrayGetCount(languages) < 1) return null;
                // The element is borrowed from the array: it is not released on its own, and must
                // be read before the array is.
                var first = CFArrayGetValueAtIndex(languages, 0);
                Span<byte> name = stackalloc byte[64];
                if (first == 0 || !CFStringGetCString(first, ref MemoryMarshal.GetReference(name), name.Length, Utf8Encoding)) return null;
                // The copied name ends at a zero byte: "ru-RU" puts it at index 5, so five bytes
                // are decoded and give "ru".
                var end = name.IndexOf((byte)0);
                return SystemLanguage.LanguageOf(System.Text.Encoding.UTF8.GetString(name[..(end < 0 ? name.Length : end)]));
            }
            finally { CFRelease(languages); }
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            return null;
        }
    }

    [LibraryImport(CoreFoundation)]
    private static partial nint CFLocaleCopyPreferredLanguages();

    [LibraryImport(CoreFoundation)]
    private static partial nint CFArrayGetCount(nint array);

    [LibraryImport(CoreFoundation)]
    private static partial nint CFArrayGetValueAtIndex(nint array, nint index);

    [LibraryImport(CoreFoundation)]
    [return: MarshalAs(UnmanagedType.U1)]
    private static partial bool CFStringGetCString(nint text, ref byte buffer, nint bufferSize, uint encoding);

    [LibraryImport(CoreFoundation)]
    private static partial void CFRelease(nint value);
}
