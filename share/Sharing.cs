using Flimble.Platform;

namespace Flimble;

/// <summary>
/// Shares the player's points as a plain message with a subject: through the system's share
/// sheet where there is one, and through the game's own "Share Via" chooser on a desktop. The
/// message is made on the first frame, in Russian for Russian, Belarusian and Ukrainian
/// systems and in English otherwise, so a later share carries the points of that frame.
/// </summary>
public sealed class Sharing : Component
{
    public const string ChooserTitle = "Share Via";

    /// <summary>The short link to the game at the end of the message.</summary>
    public string shortLink = "https://flimble.example/get";

    /// <summary>Where the message goes on a platform without a share sheet.</summary>
    public ShareChooser chooser = null!;

    private string subject = "Flimble";
    private string body = "";

    protected override void OnFirstFrame()
    {
        var points = Globals.playerPoints;
        var text = Lang.UsesRussian(Language.Code) ? ShareTexts.Russian(points) : ShareTexts.English(points);
        body = text + " " + shortLink;
    }

    public void Share()
    {
        if (ShareSheet.IsAvailable) ShareSheet.Share(subject, body, ChooserTitle);
        else chooser.Open(subject, body);
    }
}
