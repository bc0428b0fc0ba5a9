using System.Numerics;

namespace Flimble.Platform;

/// <summary>
/// The root of the interface. Interface units run from (0, 0) at the bottom-left corner to the
/// reference resolution at the top-right, whatever the window's size. It stacks its screens (see
/// <see cref="UiLayer"/>), turns the first touch into button presses, and Enter or Space into a
/// press of the top screen's main button.
/// </summary>
public sealed class Canvas : Component
{
    private Button? pressed;
    // Refilled on every use, so that a screen built or switched at any time takes its place.
    private readonly List<Node> shown = new();
    private readonly List<Node> screens = new();

    public Vector2 ReferenceResolution { get; set; } = new(1080, 1920);

    /// <summary>The viewport pixel under an interface point is this many pixels per unit.</summary>
    public float PixelsPerUnit => Node.Scene.Engine.Screen.Height / ReferenceResolution.Y;

    public Vector2 ScreenToCanvas(Vector2 screen) => screen / PixelsPerUnit;

    protected internal override void OnFrame()
    {
        var input = Node.Scene.Engine.Input;
        if (input.KeyDown(Key.Enter) || input.KeyDown(Key.Space)) PressMainButton();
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

    private void PressMainButton()
    {
        if (TopScreen?.Get<UiLayer>()?.MainButton is { IsRunning: true, Interactable: true } main && main.Node.ActiveInHierarchy)
            main.Click();
    }

    /// <summary>The modal screen that is up and shown above every other, or null while none is.</summary>
    public Node? TopScreen
    {
        get
        {
            var children = Node.ChildArray;
            Node? top = null;
            var topOrder = int.MinValue;
            foreach (var child in children)
                if (child.ActiveInHierarchy && LayerOf(child) is { Modal: true } layer && layer.Order >= topOrder)
                {
                    top = child;
                    topOrder = layer.Order;
                }
            return top;
        }
    }

    /// <summary>
    /// The children to draw and touch, bottom first: the plain ones in scene order, then the
    /// screens by their order, from the top modal screen up (the screens under it are covered).
    /// The list is the canvas's own and is refilled by the next call.
    /// </summary>
    public IReadOnlyList<Node> ShownChildren()
    {
        shown.Clear();
        screens.Clear();
        foreach (var child in Node.ChildArray)
        {
            if (LayerOf(child) is not { } layer)
            {
                shown.Add(child);
                continue;
            }
            // A stable insertion by order: a dozen screens at most.
            var at = screens.Count;
            while (at > 0 && LayerOf(screens[at - 1])!.Order > layer.Order) at--;
            screens.Insert(at, child);
        }
        var from = 0;
        for (var i = screens.Count - 1; i >= 0; i--)
            if (screens[i].ActiveInHierarchy && LayerOf(screens[i])!.Modal)
            {
                from = i;
                break;
            }
        for (var i = from; i < screens.Count; i++) shown.Add(screens[i]);
        return shown;
    }

    /// <summary>A node's place in the stacking order, also while it is switched off (and so not running).</summary>
    private static UiLayer? LayerOf(Node node) => node.Get<UiLayer>() is { Enabled: true, IsDestroyed: false } layer ? layer : null;

    /// <summary>Whether a node lies in a screen that another screen now covers.</summary>
    public bool IsCovered(Node node)
    {
        var top = node;
        while (top.Parent is { } parent && parent != Node) top = parent;
        if (top.Parent != Node) return false;
        // Indexed, not foreach: through the interface the list's enumerator would be boxed.
        var shownNow = ShownChildren();
        for (var i = 0; i < shownNow.Count; i++)
            if (shownNow[i] == top) return false;
        return true;
    }

    /// <summary>
    /// Whether a touch at this viewport point belongs to the interface, because a modal screen
    /// that is up lies under it; such a touch must not slide the play field.
    /// </summary>
    public bool TakesTouchAt(Vector2 screenPoint)
    {
        var point = ScreenToCanvas(screenPoint);
        var root = new UiBox(Vector2.Zero, ReferenceResolution);
        var shownNow = ShownChildren();
        for (var i = 0; i < shownNow.Count; i++)
        {
            var child = shownNow[i];
            if (!child.ActiveInHierarchy || LayerOf(child) is not { Modal: true }) continue;
            if (UiLayout.Place(child, root, 1f).Box.Contains(point)) return true;
        }
        return false;
    }

    /// <summary>The button drawn last under a point, so the one the player sees on top; none where a screen above it takes the touch.</summary>
    public Button? TopmostButtonAt(Vector2 canvasPoint)
    {
        // The same walk as UiLayout.Walk, in the same order, without its iterators: every touch
        // that starts or ends a drag of the rows comes through here.
        Button? found = null;
        var root = new UiBox(Vector2.Zero, ReferenceResolution);
        var shownNow = ShownChildren();
        for (var i = 0; i < shownNow.Count; i++) FindButton(shownNow[i], root, 1f, canvasPoint, ref found);
        return found;
    }

    private static void FindButton(Node node, UiBox parent, float parentScale, Vector2 point, ref Button? found)
    {
        if (!node.ActiveInHierarchy) return;
        var (box, scale) = UiLayout.Place(node, parent, parentScale);
        // A modal screen hides whatever lies under it from the touch; its own buttons still take it.
        if (LayerOf(node) is { Modal: true } && box.Contains(point)) found = null;
        if (node.Get<Button>() is { IsRunning: true, Interactable: true } button && box.Contains(point)) found = button;
        foreach (var child in node.ChildArray) FindButton(child, box, scale, point, ref found);
    }
}
