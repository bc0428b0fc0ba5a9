using Flimble.Platform;
using static Flimble.Content.Place;

namespace Flimble.Content;

/// <summary>The settings panel, opened from the menu: the sound and shadow switches, each with its caption, then how to play.</summary>
internal static class SettingsPanelLayout
{
    public static void Build(ScreenKit kit, Switches switches, Node canvas, Menu menu)
    {
        var ui = kit.Ui;
        var panel = kit.MenuPanel("SettingsContainer", canvas, height: 1100, Captions.Settings, headingSize: 64);
        menu.settingsContainer = panel;
        SettingRow(ui, panel, "Sound", y: -230, Captions.Sound, (row, place) => switches.Sound(row, place, Switches.OnCard));
        SettingRow(ui, panel, "Shadows", y: -380, Captions.Shadows, (row, place) => switches.Shadows(row, place, Switches.OnCard));
        ui.Caption("HowToPlay", panel, Middle(0, -110, 800, 300), Captions.HowToPlay, UiKit.SmallestFontSize, UiKit.Ink);
        kit.CloseAndHide(panel, menu.CloseSettings);
    }

    /// <summary>A row of the panel: the switch on the left, its caption beside it.</summary>
    private static void SettingRow(UiKit ui, Node panel, string name, float y, Caption caption, Func<Node, Place, (Button, Button)> buildSwitch)
    {
        var row = ui.Node(name, panel, Top(0, y, 640, 130));
        buildSwitch(row, Middle(-240, 0, 120, 120));
        var label = ui.Caption("Caption", row, Middle(80, 0, 440, 90), caption, 50, UiKit.Ink);
        label.Align = TextAlign.Left;
    }
}
