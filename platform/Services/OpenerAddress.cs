using System.Text.RegularExpressions;

namespace Flimble.Platform;

/// <summary>
/// Which addresses the system's opener may be handed, and in what form. Web pages and mail
/// drafts open as they are; a store address of the phone's form ("market://details?id=…") has
/// no app to take it on a desktop, so it becomes the store's web page for the same identifier.
/// Everything else is refused: an opener started on "file:", "javascript:" or a bare word would
/// do far more than show a page.
/// </summary>
public static partial class OpenerAddress
{
    public const string StoreAppPrefix = "market://details?id=";
    public const string StoreWebPrefix = "https://play.google.com/store/apps/details?id=";

    /// <summary>The address to give the opener, or null when it must not be opened.</summary>
    public static string? ToOpenable(string? url)
    {
        // Whitespace at the ends or a control character would be passed on but not parsed.
        if (string.IsNullOrEmpty(url) || url.Trim() != url || url.Any(char.IsControl)) return null;
        if (url.StartsWith(StoreAppPrefix, StringComparison.Ordinal))
        {
            var id = url[StoreAppPrefix.Length..];
            return StoreIdentifier().IsMatch(id) ? StoreWebPrefix + id : null;
        }
        if (!Uri.TryCreate(url, UriKind.Absolute, out var uri)) return null;
        // Handed over as the game wrote it: the parsed form would re-escape some of its bytes.
        return uri.Scheme == Uri.UriSchemeHttp || uri.Scheme == Uri.UriSchemeHttps || uri.Scheme == Uri.UriSchemeMailto ? url : null;
    }

    // A store identifier is a dotted name of letters, digits and underscores ("com.maker.game").
    [GeneratedRegex(@"\A[A-Za-z0-9_]+(\.[A-Za-z0-9_]+)*\z")]
    private static partial Regex StoreIdentifier();
}
