using System.Numerics;

namespace Flimble.Platform;

/// <summary>
/// The root of the interface. Interface units run from (0, 0) at the bottom-left corner to the
/// reference resolution at the top-right, whatever the window's size; it also turns the first
/// touch into button presses.
/// </summary>
public sealed class Canvas : Component
{
    private Button? pressed;

    public Vector2 ReferenceResolution { get; set; } = new(1080, 1920);

    /// <summary>The viewport pixel under an interface point is this many pixels per unit.</summary>
    public float PixelsPerUnit => Node.Scene.Engine.Screen.Height / ReferenceResolution.Y;

    public Vector2 ScreenToCanvas(Vector2 screen) => screen / PixelsPerUnit;

    protected internal override void OnFrame()
    {
        var input = Node.Scene.Engine.Input;
        if (input.TouchCount == 0) return;
        var touch = input.GetTouch(0);
        var point = ScreenToCanvas(touch.Position);
        switch (touch.Phase)
        {
            case TouchPhase.Began:
                pressed = TopmostButtonAt(point);
                break;
            case TouchPhase.Ended:
                var released = TopmostButtonAt(point);
                if (pressed is not null && released == pressed && pressed.IsRunning) pressed.Click();
                pressed = null;
                break;
            case TouchPhase.Cancelled:
                pressed = null;
                break;
        }
    }

    /// <summary>The button drawn last under a point, so the one the player sees on top.</summary>
    public Button? TopmostButtonAt(Vector2 canvasPoint)
    {
        // The same walk as UiLayout.Walk, in the same order, without its iterators: every touch
        // that starts or ends a drag of the rows comes through here.
        Button? found = null;
        var root = new UiBox(Vector2.Zero, ReferenceResolution);
        foreach (var child in Node.ChildArray) FindButton(child, root, 1f, canvasPoint, ref found);
        return found;
    }

    private static void FindButton(Node node, UiBox parent, float parentScale, Vector2 point, ref Button? found)
    {
        if (!node.ActiveInHierarchy) return;
        var (box, scale) = UiLayout.Place(node, parent, parentScale);
        if (node.Get<Button>() is { IsRunning: true, Interactable: true } button && box.Contains(point)) found = button;
        foreach (var child in node.ChildArray) FindButton(child, box, scale, point, ref found);
    }
}

/// <summary>
/// A rectangle of the interface placed against its parent's: the anchors are points of the
/// parent's rectangle (0 to 1 on each axis), the pivot a point of this one, and the node's
/// local position is the pivot's offset from the anchors (its anchored position).
/// </summary>
public sealed class UiRect : Component
{
    public Vector2 AnchorMin { get; set; } = new(0.5f, 0.5f);
    public Vector2 AnchorMax { get; set; } = new(0.5f, 0.5f);
    public Vector2 Pivot { get; set; } = new(0.5f, 0.5f);

    /// <summary>The size beyond the distance between the anchors; the whole size when they meet.</summary>
    public Vector2 Size { get; set; } = new(100, 100);

    public Vector2 AnchoredPosition
    {
        get => new(Node.LocalPosition.X, Node.LocalPosition.Y);
        set => Node.LocalPosition = new Vector3(value, Node.LocalPosition.Z);
    }

    /// <summary>Anchors at the parent's corners, so the rectangle fills its parent.</summary>
    public void Stretch()
    {
        AnchorMin = Vector2.Zero;
        AnchorMax = Vector2.One;
        Size = Vector2.Zero;
    }
}

public readonly record struct UiBox(Vector2 Min, Vector2 Max)
{
    public Vector2 Size => Max - Min;
    public Vector2 Center => (Min + Max) * 0.5f;
    public bool Contains(Vector2 p) => p.X >= Min.X && p.X <= Max.X && p.Y >= Min.Y && p.Y <= Max.Y;
}

public readonly record struct UiItem(Node Node, UiBox Rect, float Scale, float Alpha);

/// <summary>Where each active interface node lies on the canvas, in drawing order (parents before children).</summary>
public static class UiLayout
{
    public static IEnumerable<UiItem> Walk(Canvas canvas)
    {
        var root = new UiBox(Vector2.Zero, canvas.ReferenceResolution);
        foreach (var child in canvas.Node.Children)
            foreach (var item in Walk(child, root, 1f))
                yield return item;
    }

    private static IEnumerable<UiItem> Walk(Node node, UiBox parent, float parentScale)
    {
        if (!node.ActiveInHierarchy) yield break;
        var (box, scale) = Place(node, parent, parentScale);
        yield return new UiItem(node, box, scale, 1f);
        foreach (var child in node.Children)
            foreach (var item in Walk(child, box, scale))
                yield return item;
    }

    /// <summary>
    /// The same items as <see cref="Walk"/>, in the same order, into a list the caller keeps:
    /// the renderer lays out the interface every frame and must not allocate doing it.
    /// </summary>
    public static void Collect(Canvas canvas, List<UiItem> items)
    {
        items.Clear();
        var root = new UiBox(Vector2.Zero, canvas.ReferenceResolution);
        var children = canvas.Node.Children;
        for (var i = 0; i < children.Count; i++) Collect(children[i], root, 1f, items);
    }

    private static void Collect(Node node, UiBox parent, float parentScale, List<UiItem> items)
    {
        if (!node.ActiveInHierarchy) return;
        var (box, scale) = Place(node, parent, parentScale);
        items.Add(new UiItem(node, box, scale, 1f));
        var children = node.Children;
        for (var i = 0; i < children.Count; i++) Collect(children[i], box, scale, items);
    }

    /// <summary>
    /// Where one active node of the interface lies, as <see cref="Walk"/> would give it, found by
    /// placing its ancestors only, without iterators. False for a node that is switched off, is
    /// the canvas itself or lies outside it.
    /// </summary>
    public static bool TryPlace(Canvas canvas, Node node, out UiBox rect)
    {
        rect = default;
        return node.ActiveInHierarchy && PlaceFromCanvas(canvas, node, out rect, out _);
    }

    private static bool PlaceFromCanvas(Canvas canvas, Node node, out UiBox box, out float scale)
    {
        box = default;
        scale = 0f;
        var parent = node.Parent;
        if (parent is null) return false;
        UiBox parentBox;
        float parentScale;
        if (parent == canvas.Node)
        {
            parentBox = new UiBox(Vector2.Zero, canvas.ReferenceResolution);
            parentScale = 1f;
        }
        else if (!PlaceFromCanvas(canvas, parent, out parentBox, out parentScale)) return false;
        (box, scale) = Place(node, parentBox, parentScale);
        return true;
    }

    /// <summary>A node's rectangle inside its parent's, and the scale its children inherit.</summary>
    internal static (UiBox Box, float Scale) Place(Node node, UiBox parent, float parentScale)
    {
        var rect = node.Get<UiRect>();
        var scale = parentScale * node.LocalScale.Y;
        if (rect is null) return (parent, scale);
        var aMin = parent.Min + parent.Size * rect.AnchorMin;
        var aMax = parent.Min + parent.Size * rect.AnchorMax;
        var size = (aMax - aMin) + rect.Size * parentScale;
        var pivotPoint = Vector2.Lerp(aMin, aMax, rect.Pivot) + rect.AnchoredPosition * parentScale;
        var scaled = size * node.LocalScale.Y;
        var min = pivotPoint - scaled * rect.Pivot;
        return (new UiBox(min, min + scaled), scale);
    }
}

public enum TextAlign { Left, Center, Right }

/// <summary>A text label; "\n" breaks lines. The font size is in interface units.</summary>
public sealed class Label : Component
{
    public string Text { get; set; } = "";
    public float FontSize { get; set; } = 48;
    public Color Color { get; set; } = Color.White;
    public TextAlign Align { get; set; } = TextAlign.Center;
    public FontAsset? Font { get; set; }
}

/// <summary>A shadow under a label, switched on and off with <see cref="Component.Enabled"/>.</summary>
public sealed class DropShadow : Component
{
    public Vector2 Offset { get; set; } = new(4, -4);
    public Color Color { get; set; } = new(0, 0, 0, 0.5f);
}

/// <summary>A filled, optionally rounded rectangle or picture behind interface content.</summary>
public sealed class Panel : Component
{
    public Color Color { get; set; } = Color.White;
    public Texture? Texture { get; set; }
    public float CornerRadius { get; set; }

    /// <summary>A line drawn around the rectangle, or none when its width is 0.</summary>
    public float OutlineWidth { get; set; }
    public Color OutlineColor { get; set; } = Color.Black;
}

/// <summary>Calls the game when pressed and released over it.</summary>
public sealed class Button : Component
{
    public event Action? Clicked;
    public bool Interactable { get; set; } = true;

    public void Click() => Clicked?.Invoke();
}

/// <summary>A bar filled from the left to <see cref="Value"/> (0 to 1).</summary>
public sealed class Slider : Component
{
    private float value;

    public float Value
    {
        get => value;
        set => this.value = float.IsNaN(value) ? 0 : Math.Clamp(value, 0f, 1f);
    }

    public Color BackColor { get; set; } = new(0, 0, 0, 0.25f);
    public Color FillColor { get; set; } = Color.White;
    public float CornerRadius { get; set; }
}

/// <summary>A font file shipped with the game.</summary>
public sealed class FontAsset(string path) : IAsset
{
    public string Path { get; } = path;
}
