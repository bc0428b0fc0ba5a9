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

    public FontAsset Font => font;

    public Node Node(string name, Node parent, Vector2 anchor, Vector2 position, Vector2 size)
    {
        var node = scene.CreateNode(name, parent);
        var rect = node.Add<UiRect>();
        rect.AnchorMin = anchor;
        rect.AnchorMax = anchor;
        rect.Size = size;
        rect.AnchoredPosition = position;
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

    public Label Label(string name, Node parent, Vector2 anchor, Vector2 position, Vector2 size, string text, float fontSize, Color color)
        => Label(Node(name, parent, anchor, position, size), text, fontSize, color);

    /// <summary>A label whose caption comes in the player's language.</summary>
    public Label Caption(string name, Node parent, Vector2 anchor, Vector2 position, Vector2 size, Caption caption, float fontSize, Color color)
    {
        var label = Label(name, parent, anchor, position, size, caption.English, fontSize, color);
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
    public Button Button(string name, Node parent, Vector2 anchor, Vector2 position, Vector2 size, Color face, Caption caption, float fontSize, Color ink, Action onClick)
    {
        var node = Node(name, parent, anchor, position, size);
        Panel(node, face, MathF.Min(size.X, size.Y) * 0.5f);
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
    public Button Icon(string name, Node parent, Vector2 anchor, Vector2 position, float diameter, Color face, string symbol, Color ink, Action onClick)
        => Button(name, parent, anchor, position, new Vector2(diameter, diameter), face, new Caption(symbol, symbol), diameter * 0.46f, ink, onClick);
}

/// <summary>A caption in English and Russian.</summary>
internal readonly record struct Caption(string English, string Russian);
