using System.Numerics;
using Flimble.Platform;
using static Flimble.Content.Place;

namespace Flimble.Content;

/// <summary>The desktop's share sheet, opened from the social panel: the message, a copy button, a mail button and a close button on a card.</summary>
internal static class ShareChooserLayout
{
    public static void Build(ScreenKit kit, Node canvas, Menu menu, Sharing sharing)
    {
        var ui = kit.Ui;
        var screen = kit.Screen("ShareChooser", canvas, ScreenLayer.Prompt);
        var chooser = screen.Add<ShareChooser>();
        sharing.chooser = chooser;
        menu.shareChooser = chooser;
        var card = kit.Card("Card", screen, new Vector2(880, 1000));
        // Opaque: it opens over the social panel's card, which would show through.
        card.Require<Panel>().Color = UiKit.Paper;
        ui.Caption("Heading", card, Top(0, -90, 800, 90), Captions.ShareVia, fontSize: 60, UiKit.Ink);
        chooser.preview = ui.Label("Message", card, Top(0, -290, 800, 260), "", fontSize: 36, UiKit.Ink);
        chooser.notice = ui.Label("Notice", card, Bottom(0, 530, 800, 60), "", fontSize: UiKit.SmallestFontSize, UiKit.Accent);
        chooser.notice.Node.SetActive(false);
        chooser.copied = Captions.Copied;
        chooser.notCopied = Captions.NotCopied;
        chooser.noMail = Captions.NoMailProgram;
        ui.Button("Copy", card, Bottom(0, 420, 560, 120), Captions.CopyMessage, fontSize: 46, face: UiKit.Accent, ink: UiKit.Paper,
            onClick: chooser.Copy);
        ui.Button("Mail", card, Bottom(0, 270, 560, 120), Captions.SendByMail, fontSize: 46, face: UiKit.Accent, ink: UiKit.Paper,
            onClick: chooser.Mail);
        screen.Require<UiLayer>().MainButton = ui.Button("Close", card, Bottom(0, 110, 420, 120), Captions.Close, fontSize: 46,
            face: ScreenKit.GreyFace, ink: UiKit.Ink, onClick: chooser.Close);
        screen.SetActive(false);
    }
}
