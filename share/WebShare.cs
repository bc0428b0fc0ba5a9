using Flimble.Platform;

namespace Flimble;

/// <summary>
/// The three site buttons of the social panel: "fb", "tw" and "vk" (exactly so, case and all)
/// each start their site's share sequence on the component given, with the texts and the
/// points of the moment of the press. Any number can run at once.
/// </summary>
public static class WebShare
{
    public const string Facebook = "fb";
    public const string Twitter = "tw";
    public const string Vk = "vk";

    /// <param name="notOpened">Called when the share address was made but no browser could open it.</param>
    public static void Start(Component owner, string code, Action? notOpened = null)
    {
        var settings = WebShareSettings.Current;
        var points = Globals.playerPoints;
        switch (code)
        {
            case Facebook:
                owner.StartSequence(Sys.ShareFacebook(settings.facebookAppId, settings.website, ShareTexts.Title, ShareTexts.Caption,
                    ShareTexts.English(points), notOpened));
                break;
            case Twitter:
                owner.StartSequence(Sys.ShareTwitter(ShareTexts.English(points), settings.StorePage, settings.relatedAccount, notOpened));
                break;
            case Vk:
                owner.StartSequence(Sys.ShareVk(settings.StorePage, ShareTexts.Title, ShareTexts.Russian(points), notOpened));
                break;
        }
    }
}
