using Flimble.Platform;

namespace Flimble;

/// <summary>
/// Every on/off pair of buttons of a setting, in the menu and on the settings panel. A pair is
/// two buttons in one place, of which only the face that matches the setting shows; this is the
/// one place that puts the faces in step, at start-up and after every press.
/// </summary>
public sealed class SettingSwitches
{
    private readonly List<(Setting Setting, Button On, Button Off)> pairs = [];

    public void Add(Setting setting, Button on, Button off) => pairs.Add((setting, on, off));

    /// <summary>Shows, in every pair, the face that matches its setting as it stands.</summary>
    public void Show()
    {
        foreach (var (setting, on, off) in pairs)
        {
            var isOn = IsOn(setting);
            on.Node.SetActive(isOn);
            off.Node.SetActive(!isOn);
        }
    }

    public static bool IsOn(Setting setting) =>
        Sys.IntToBool(setting == Setting.Sound ? Globals.settings_Sound : Globals.settings_Shadows);
}
