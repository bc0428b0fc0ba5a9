using System.Numerics;
using Flimble.Platform;

namespace Flimble.Content;

/// <summary>Small builders for interface nodes, so the screens read as layout rather than plumbing.</summary>
internal sealed class UiKit(Scene scene, FontAsset font)
{
    public static readonly Color Ink = new(0.13f, 0.13f, 0.16f, 1f);
    public static readonly Color Paper = new(1f, 1f, 1f, 1f);
    public static readonly Color Accent = Color.FromHex("#ff6a1a");
    public static readonly Color Dim = new(0.05f, 0.05f, 0.09f, 0.72f);

    /// <summary>The card under the words of a dimmed screen: dark enough that nothing behind it shows.</summary>
    public static readonly Color WordsCard = new(0.09f, 0.09f, 0.14f, 0.96f);

    /// <summary>No caption is smaller than this (canvas units): at the smallest window its capitals are still about 9 pixels tall.</summary>
    public const float SmallestFontSize = 36f;

    public FontAsset Font => font;

    public Node Node(string name, Node parent, Place place)
    {
        var node = scene.CreateNode(name, parent);
        var rect = node.Add<UiRect>();
        rect.AnchorMin = place.Anchor;
        rect.AnchorMax = place.Anchor;
        rect.Size = place.Size;
        rect.AnchoredPosition = place.Position;
        return node;
    }

    /// <summary>A node that fills its parent.</summary>
    public Node Fill(string name, Node parent)
    {
        var node = scene.CreateNode(name, parent);
        node.Add<UiRect>().Stretch();
        return node;
    }

    public Panel Panel(Node node, Color color, float corner = 0f)
    {
        var panel = node.Add<Panel>();
        panel.Color = color;
        panel.CornerRadius = corner;
        return panel;
    }

    public Label Label(Node node, string text, float size, Color color, TextAlign align = TextAlign.Center)
    {
        var label = node.Add<Label>();
        label.Text = text;
        label.FontSize = size;
        label.Color = color;
        label.Align = align;
        label.Font = font;
        return label;
    }

    public Label Label(string name, Node parent, Place place, string text, float fontSize, Color color)
        => Label(Node(name, parent, place), text, fontSize, color);

    /// <summary>A label whose caption comes in the player's language.</summary>
    public Label Caption(string name, Node parent, Place place, Caption caption, float fontSize, Color color)
    {
        var label = Label(name, parent, place, caption.English, fontSize, color);
        var lang = label.Node.Add<Lang>();
        lang.eng = caption.English;
        lang.rus = caption.Russian;
        return label;
    }

    public DropShadow Shadow(Label label, float distance = 4f)
    {
        var shadow = label.Node.Add<DropShadow>();
        shadow.Offset = new Vector2(distance, -distance);
        shadow.Color = new Color(0f, 0f, 0f, 0.45f);
        return shadow;
    }

    /// <summary>A rounded button with a caption or an icon on it.</summary>
    public Button Button(string name, Node parent, Place place, Caption caption, float fontSize, Color face, Color ink, Action onClick)
    {
        var node = Node(name, parent, place);
        Panel(node, face, MathF.Min(place.Size.X, place.Size.Y) * 0.5f);
        var text = Fill("Text", node);
        Label(text, caption.English, fontSize, ink);
        var lang = text.Add<Lang>();
        lang.eng = caption.English;
        lang.rus = caption.Russian;
        var button = node.Add<Button>();
        button.Clicked += onClick;
        return button;
    }

    /// <summary>A round button with a symbol on it; symbols read the same in every language.</summary>
    public Button Icon(string name, Node parent, Place place, string symbol, Color face, Color ink, Action onClick)
        => Button(name, parent, place, new Caption(symbol, symbol), fontSize: place.Size.X * 0.46f, face, ink, onClick);
}

/// <summary>
/// Where an interface node sits: the point of its parent it hangs from (the anchor), the
/// offset of its centre from that point, and its size, all in canvas units.
/// </summary>
internal readonly record struct Place(Vector2 Anchor, Vector2 Position, Vector2 Size)
{
    private static readonly Vector2 TopCentre = new(0.5f, 1f);
    private static readonly Vector2 Centre = new(0.5f, 0.5f);
    private static readonly Vector2 BottomCentre = new(0.5f, 0f);

    /// <summary>Hung from the middle of the parent's top edge; y below it is negative.</summary>
    public static Place Top(float x, float y, float width, float height) => new(TopCentre, new Vector2(x, y), new Vector2(width, height));

    /// <summary>Hung from the parent's centre.</summary>
    public static Place Middle(float x, float y, float width, float height) => new(Centre, new Vector2(x, y), new Vector2(width, height));

    /// <summary>Hung from the middle of the parent's bottom edge; y above it is positive.</summary>
    public static Place Bottom(float x, float y, float width, float height) => new(BottomCentre, new Vector2(x, y), new Vector2(width, height));
}
