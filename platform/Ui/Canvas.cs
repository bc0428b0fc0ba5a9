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
