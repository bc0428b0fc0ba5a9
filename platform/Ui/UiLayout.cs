using System.Numerics;

namespace Flimble.Platform;

public readonly record struct UiItem(Node Node, UiBox Rect, float Scale, float Alpha);

/// <summary>
/// Where each active interface node lies on the canvas, in drawing order (parents before
/// children, screens in their stacking order); nodes of a covered screen are left out.
/// </summary>
public static class UiLayout
{
    public static IEnumerable<UiItem> Walk(Canvas canvas)
    {
        var root = new UiBox(Vector2.Zero, canvas.ReferenceResolution);
        foreach (var child in canvas.ShownChildren().ToArray())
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
        var children = canvas.ShownChildren();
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
    /// the canvas itself, lies outside it or lies in a screen that another covers.
    /// </summary>
    public static bool TryPlace(Canvas canvas, Node node, out UiBox rect)
    {
        rect = default;
        return node.ActiveInHierarchy && !canvas.IsCovered(node) && PlaceFromCanvas(canvas, node, out rect, out _);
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
