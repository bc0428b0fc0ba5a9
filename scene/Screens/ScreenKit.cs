using System.Numerics;
using Flimble.Platform;
using static Flimble.Content.Place;

namespace Flimble.Content;

/// <summary>
/// What the screens' layouts share: the dimmed full-screen node at its place in the stacking
/// order, the cards, the menu's panels with their heading and close button, and the faces of
/// the buttons. It only builds and places; what a button does is an operation of a component.
/// </summary>
internal sealed class ScreenKit(UiKit ui)
{
    public static readonly Color WhiteFace = new(1f, 1f, 1f, 0.95f);
    public static readonly Color GreyFace = new(0.92f, 0.92f, 0.94f, 1f);

    public UiKit Ui => ui;

    /// <summary>A dimmed screen over the whole canvas, at its place in the stacking order.</summary>
    public Node Screen(string name, Node canvas, int layer)
    {
        var screen = ui.Fill(name, canvas);
        ui.Panel(screen, UiKit.Dim);
        Layer(screen, layer);
        return screen;
    }

    /// <summary>
    /// Puts a screen in the stacking order: a modal one takes every touch on its area and hides
    /// the screens under it while it is up; Enter and Space press its main button.
    /// </summary>
    public static UiLayer Layer(Node screen, int order, bool modal = true, Button? main = null)
    {
        var layer = screen.Add<UiLayer>();
        layer.Order = order;
        layer.Modal = modal;
        layer.MainButton = main;
        return layer;
    }

    /// <summary>A white card a little above the middle of its parent.</summary>
    public Node Card(string name, Node parent, Vector2 size)
    {
        var card = ui.Node(name, parent, Middle(0, 60, size.X, size.Y));
        ui.Panel(card, UiKit.Paper, 48);
        return card;
    }

    /// <summary>
    /// A dark card under a screen's words and buttons, drawn before them: the rows that show
    /// through the dimming never come between a caption and the player's eye.
    /// </summary>
    public void WordsCard(Node screen, Place place)
    {
        var card = ui.Node("WordsCard", screen, place);
        ui.Panel(card, UiKit.WordsCard, 48);
    }

    /// <summary>A panel of the menu: a card with its heading on top.</summary>
    public Node MenuPanel(string name, Node canvas, float height, Caption heading, float headingSize)
    {
        var panel = Card(name, canvas, new Vector2(880, height));
        ui.Caption("Heading", panel, Top(0, -90, 800, 90), heading, headingSize, UiKit.Ink);
        return panel;
    }

    /// <summary>
    /// Ends a menu panel with the button that closes it, which Enter and Space press too, and
    /// puts the panel in the panels' layer; closed at first.
    /// </summary>
    public void CloseAndHide(Node panel, Action close)
    {
        var button = ui.Button("Close", panel, Bottom(0, 110, 420, 120), Captions.Close, fontSize: 46, face: UiKit.Accent, ink: UiKit.Paper,
            onClick: close);
        Layer(panel, ScreenLayer.Panel, main: button);
        panel.SetActive(false);
    }
}
