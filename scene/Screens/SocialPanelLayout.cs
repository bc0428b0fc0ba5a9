/*
 * Builds the menu's social panel once and leaves it closed. The kit supplies the card, heading and
 * close button, and the buttons only forward presses to the menu or to the sharing component. The
 * menu is handed the panel and its notice, so it can reach both later.
 */
using Flimble.Platform;
using static Flimble.Content.Place;

namespace Flimble.Content;

/// <summary>The social panel, opened from the menu: the three sites and the share sheet, with a word for when no browser opens.</summary>
internal static class SocialPanelLayout
{
    public static void Build(ScreenKit kit, Node canvas, Menu menu, Sharing sharing)
    {
        var ui = kit.Ui;
        var panel = kit.MenuPanel("SocialContainer", canvas, height: 900, Captions.Share, headingSize: 56);
        menu.socialContainer = panel;
        ui.Caption("Hint", panel, Middle(0, 250, 800, 80), Captions.ShareHint, 38, UiKit.Ink);
        // This already switches the panel off, so what follows is added to an inactive node.
        kit.CloseAndHide(panel, menu.CloseSocial);
        ShareButton(ui, Hud.FacebookButton, panel, Middle(-200, 80, 360, 130), Captions.ShareOnFacebook, Color.FromHex("#1877f2"), () => menu.Share(WebShare.Facebook));
        ShareButton(ui, Hud.TwitterButton, panel, Middle(200, 80, 360, 130), Captions.ShareOnTwitter, Color.FromHex("#1d9bf0"), () => menu.Share(WebShare.Twitter));
        ShareButton(ui, Hud.VkButton, panel, Middle(-200, -90, 360, 130), Captions.ShareOnVk, Color.FromHex("#4c75a3"), () => menu.Share(WebShare.Vk));
        ShareButton(ui, Hud.ShareSheetButton, panel, Middle(200, -90, 360, 130), Captions.ShareOther, UiKit.Accent, sharing.Share);
        // Spans -245 to -185 from the centre, between the lower buttons, which end at -155, and
        // the close button, whose top is at -280.
        var notice = ui.Label("Notice", panel, Middle(0, -215, 800, 60), "", fontSize: UiKit.SmallestFontSize, UiKit.Accent);
        notice.Node.SetActive(false);
        menu.shareNotice = notice.Node.Add<PanelNotice>();
        menu.shareNotice.label = notice;
        menu.shareNotice.text = Captions.NoBrowser;
    }

    private static void ShareButton(UiKit ui, string name, Node panel, Place place, Caption caption, Color face, Action onClick) =>
        ui.Button(name, panel, place, caption, fontSize: 40, face: face, ink: UiKit.Paper, onClick: onClick);
}
