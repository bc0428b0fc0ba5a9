using System.Text;
using Flimble.Platform;

namespace Flimble;

/// <summary>
/// The desktop's stand-in for a phone's share sheet: a screen that shows the message and hands
/// it on, copied to the clipboard or as a new e-mail in the mail program. Play is paused while
/// it is up and goes on as it was when it closes.
/// </summary>
public sealed class ShareChooser : Component
{
    /// <summary>How long the word that the copy worked (or did not) stays up, in real seconds.</summary>
    public const float NoticeSeconds = 2f;

    /// <summary>The longest line of the message as the screen shows it.</summary>
    private const int PreviewLineLength = 34;

    public Label preview = null!;
    public Label notice = null!;
    public Caption copied = new("", "");
    public Caption notCopied = new("", "");
    public Caption noMail = new("", "");

    private string subject = "";
    private string body = "";
    private float noticeUntil;
    private GamePause.Held pausedFrom;

    public bool IsOpen => Node.ActiveSelf;

    public void Open(string subject, string body)
    {
        this.subject = subject;
        this.body = body;
        preview.Text = Wrap(body, PreviewLineLength);
        notice.Node.SetActive(false);
        if (!IsOpen) pausedFrom = GamePause.Hold();
        Node.SetActive(true);
    }

    public void Copy() => Notify(Clipboard.SetText(body) ? copied : notCopied);

    /// <summary>Opens a new e-mail with the subject and the message in the mail program.</summary>
    public void Mail()
    {
        if (!Browser.Open(MailAddress(subject, body))) Notify(noMail);
    }

    public void Close()
    {
        if (!IsOpen) return;
        Node.SetActive(false);
        GamePause.Release(pausedFrom);
    }

    /// <summary>
    /// A mail draft with no recipient. Mail programs read "+" as a plus sign, so the texts are
    /// escaped the standard way (a space is %20), not the way the share pages want them.
    /// </summary>
    public static string MailAddress(string subject, string body) =>
        "mailto:?subject=" + Uri.EscapeDataString(subject) + "&body=" + Uri.EscapeDataString(body);

    protected override void OnFrame()
    {
        if (notice.Node.ActiveSelf && Clock.RealTime >= noticeUntil) notice.Node.SetActive(false);
    }

    private void Notify(Caption text)
    {
        notice.Text = text.In(Lang.UsesRussian(Language.Code));
        notice.Node.SetActive(true);
        noticeUntil = Clock.RealTime + NoticeSeconds;
    }

    /// <summary>The text broken between words into lines of at most <paramref name="length"/> characters, where the words allow.</summary>
    private static string Wrap(string text, int length)
    {
        var lines = new StringBuilder();
        var line = new StringBuilder();
        foreach (var word in KeepNumbersWhole(text.Split(' ', StringSplitOptions.RemoveEmptyEntries)))
        {
            if (line.Length > 0 && line.Length + 1 + word.Length > length)
            {
                lines.Append(line).Append('\n');
                line.Clear();
            }
            if (line.Length > 0) line.Append(' ');
            line.Append(word);
        }
        return lines.Append(line).ToString();
    }

    /// <summary>"1", "234", "567!" as one word "1 234 567!", so a line never breaks inside the points.</summary>
    private static List<string> KeepNumbersWhole(string[] words)
    {
        var result = new List<string>();
        foreach (var word in words)
        {
            if (result.Count > 0 && char.IsAsciiDigit(word[0]) && char.IsAsciiDigit(result[^1][^1])) result[^1] += " " + word;
            else result.Add(word);
        }
        return result;
    }
}
