using Flimble.Platform;
using static Flimble.Content.Place;

namespace Flimble.Content;

/// <summary>The menu group: the title and the drag hint on a dark band, and four round switches along the bottom, each captioned.</summary>
internal static class MenuGroupLayout
{
    public static void Build(UiKit ui, Switches switches, Node canvas, Menu menu)
    {
        var group = ui.Fill("MenuContainer", canvas);
        menu.menuContainer = group;
        // Drags on the menu slide the rows and put it away; only its buttons take touches.
        ScreenKit.Layer(group, ScreenLayer.MenuGroup, modal: false);

        // The title and the hint sit on their own dark band, so they read on light and dark backdrops alike.
        var band = ui.Node("Band", group, Middle(0, -360, 1080, 330));
        ui.Panel(band, new Color(0.05f, 0.05f, 0.09f, 0.85f));
        var title = ui.Caption("Title", band, Middle(0, 55, 1000, 180), Captions.Title, fontSize: 150, UiKit.Accent);
        ui.Shadow(title, 7f);
        var hint = ui.Caption("Hint", band, Middle(0, -90, 1000, 120), Captions.DragHint, fontSize: 40, UiKit.Paper);
        ui.Shadow(hint, 3f);

        (menu.btnSoundOn, menu.btnSoundOff) = switches.Sound(group, Switch(-390), Switches.OnBackdrop);
        (menu.btnShadowsOn, menu.btnShadowsOff) = switches.Shadows(group, Switch(-130), Switches.OnBackdrop);
        ui.Icon("SettingsButton", group, Switch(130), "≡", Switches.Face, UiKit.Ink, menu.ToggleSettings);
        ui.Icon("SocialButton", group, Switch(390), "★", Switches.Face, UiKit.Ink, menu.ToggleSocial);

        // Each switch says what it does, under it.
        SwitchCaption(ui, group, -390, Captions.Sound);
        SwitchCaption(ui, group, -130, Captions.Shadows);
        SwitchCaption(ui, group, 130, Captions.SettingsShort);
        SwitchCaption(ui, group, 390, Captions.ShareShort);
    }

    /// <summary>One of the four round switches in a line along the bottom of the menu.</summary>
    private static Place Switch(float x) => Bottom(x, 190, 136, 136);

    private static void SwitchCaption(UiKit ui, Node group, float x, Caption caption)
    {
        // On a small dark tag of its own, so that it reads on light and dark backdrops alike.
        var tag = ui.Node("Caption", group, Bottom(x, 86, 250, 56));
        ui.Panel(tag, new Color(0.05f, 0.05f, 0.09f, 0.85f), 28);
        ui.Caption("Text", tag, Middle(0, 0, 250, 56), caption, fontSize: UiKit.SmallestFontSize, UiKit.Paper);
    }
}
