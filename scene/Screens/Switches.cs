using Flimble.Platform;
using static Flimble.Content.Place;

namespace Flimble.Content;

/// <summary>
/// The on/off pairs of the sound and shadow settings, as the menu and the settings panel show
/// them: two buttons in one place, wired to <see cref="Menu.Turn"/> and kept in step by
/// <see cref="Menu.switches"/>.
/// </summary>
internal sealed class Switches(UiKit ui, Menu menu)
{
    /// <summary>The face of a switch over the play field.</summary>
    public static readonly Color Face = new(1f, 1f, 1f, 0.94f);

    /// <summary>The faces of a setting's switch when on and when off, and the ink of each.</summary>
    public readonly record struct Look(Color On, Color OnInk, Color Off, Color OffInk);

    // Over the play field, white when on and faint when off; on a white card, orange when on and grey when off.
    public static readonly Look OnBackdrop = new(Face, UiKit.Ink, new Color(1f, 1f, 1f, 0.55f), new Color(0.13f, 0.13f, 0.16f, 0.5f));
    public static readonly Look OnCard = new(UiKit.Accent, UiKit.Paper, ScreenKit.GreyFace, new Color(0.13f, 0.13f, 0.16f, 0.5f));

    /// <summary>The sound's pair, its off face struck through.</summary>
    public (Button On, Button Off) Sound(Node parent, Place place, Look look)
    {
        var pair = Pair(parent, place, look, Setting.Sound, "♪", "♪");
        ui.Label("Slash", pair.Off.Node, Middle(0, 0, place.Size.X, place.Size.Y), "╲", fontSize: place.Size.X * 0.6f, UiKit.Ink);
        return pair;
    }

    public (Button On, Button Off) Shadows(Node parent, Place place, Look look) =>
        Pair(parent, place, look, Setting.Shadows, "◐", "○");

    /// <summary>
    /// A setting's pair, named after it ("SoundOn", "SoundOff"): pressing the face that shows
    /// turns the setting the other way. The on face shows until start-up reads the setting.
    /// </summary>
    private (Button On, Button Off) Pair(Node parent, Place place, Look look, Setting setting, string onSymbol, string offSymbol)
    {
        var on = ui.Icon(setting + "On", parent, place, onSymbol, look.On, look.OnInk, () => menu.Turn(setting, on: false));
        var off = ui.Icon(setting + "Off", parent, place, offSymbol, look.Off, look.OffInk, () => menu.Turn(setting, on: true));
        off.Node.SetActive(false);
        menu.switches.Add(setting, on, off);
        return (on, off);
    }
}
