using System.Collections;
using Flimble.Platform;

namespace Flimble;

/// <summary>
/// The web share links: each sequence asks the image service for a picture, waits for the
/// answer a frame at a time, builds the site's share address and opens it in the browser. The
/// request is released however the sequence ends, an exception or a stopped sequence included.
/// </summary>
public static partial class Sys
{
    private const string FacebookFeedDialog = "http://www.facebook.com/dialog/feed";
    private const string FacebookHome = "http://www.facebook.com/";
    private const string TwitterTweetIntent = "http://twitter.com/intent/tweet";
    private const string VkSharePage = "http://vk.com/share.php";
    private const string ImageQuery = "?game=flimble";

    /// <summary>
    /// The longest answer of the image service taken as a picture address. Real ones are well under
    /// a few hundred characters; escaped (a Cyrillic letter becomes six), a much longer one would
    /// make the share address longer than a system lets a program hand to the browser.
    /// </summary>
    public const int MaxPictureAddressLength = 2048;

    public static IEnumerator ShareFacebook(string appId, string url, string title, string caption, string description, Action? notOpened = null)
    {
        Log.Line("share Facebook");
        var settings = WebShareSettings.Current;
        using var request = AskImageService(settings);
        yield return Finished(request);
        var picture = PictureAddress(request, whenEmpty: settings.DefaultPicture, whenFailed: settings.DefaultPicture);
        Opened(notOpened, string.Concat(
            FacebookFeedDialog,
            "?app_id=", appId,
            "&link=", UrlEscaping.Escape(url),
            "&name=", UrlEscaping.Escape(title),
            "&caption=", UrlEscaping.Escape(caption),
            "&description=", UrlEscaping.Escape(description),
            "&picture=", UrlEscaping.Escape(picture),
            "&redirect_uri=", UrlEscaping.Escape(FacebookHome)));
    }

    public static IEnumerator ShareTwitter(string text, string url, string related, Action? notOpened = null)
    {
        // The tweet carries no picture, but it waits for the same request as the others do.
        using var request = AskImageService(WebShareSettings.Current);
        yield return Finished(request);
        Opened(notOpened, string.Concat(
            TwitterTweetIntent,
            "?text=", UrlEscaping.Escape(text),
            "&url=", UrlEscaping.Escape(url),
            "&related=", UrlEscaping.Escape(related),
            "&lang=", UrlEscaping.Escape("en")));
    }

    public static IEnumerator ShareVk(string url, string title, string description, Action? notOpened = null)
    {
        var settings = WebShareSettings.Current;
        using var request = AskImageService(settings);
        yield return Finished(request);
        var picture = PictureAddress(request, whenEmpty: settings.VkEmptyAnswerPicture, whenFailed: settings.DefaultPicture);
        Opened(notOpened, string.Concat(
            VkSharePage,
            "?url=", UrlEscaping.Escape(url),
            "&title=", UrlEscaping.Escape(title),
            "&description=", UrlEscaping.Escape(description),
            "&image=", UrlEscaping.Escape(picture),
            "&noparse=true"));
    }

    /// <summary>Opens the share address; <paramref name="notOpened"/> hears when no browser could take it.</summary>
    private static void Opened(Action? notOpened, string address)
    {
        if (!Browser.Open(address)) notOpened?.Invoke();
    }

    private static IWebRequest AskImageService(WebShareSettings settings) => Web.Get(settings.ImageService + ImageQuery);

    /// <summary>Waits a frame at a time until the request has finished, well or not; no wait when it already has.</summary>
    private static IEnumerator Finished(IWebRequest request)
    {
        while (!request.IsDone) yield return null;
    }

    /// <summary>The image service's answer as it stands, unless the request failed, brought nothing or far too much.</summary>
    private static string PictureAddress(IWebRequest request, string whenEmpty, string whenFailed)
    {
        if (request.Failed || request.Text.Length > MaxPictureAddressLength) return whenFailed;
        return request.Text.Length == 0 ? whenEmpty : request.Text;
    }
}
