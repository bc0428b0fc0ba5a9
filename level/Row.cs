using System.Numerics;
using Flimble.Platform;

namespace Flimble;

/// <summary>
/// A horizontal strip of pieces that behaves as an endless band: once a piece's centre has slid
/// past x = ±4.1 it moves to the other end, flush against its new neighbour, so the strip never
/// runs out whichever way the rows are dragged.
/// </summary>
public sealed class Row : Component, IRecyclable
{
    /// <summary>A piece wraps once its centre is beyond this distance from the middle of the field.</summary>
    public const float WrapLimit = 4.1f;

    public int id;
    public RowElement[] elements = [];

    private bool onceFlag;
    private bool hideFlag;

    public bool IsHidden => hideFlag;

    protected override void OnFirstFrame() => onceFlag = false;

    protected override void OnFrame() => Wrap();

    /// <summary>Hands the row to a hider: it stops wrapping, turns translucent and swells away.</summary>
    public void HideElements()
    {
        if (onceFlag || Node.IsDestroyed) return;
        var hider = Node.Add<RowHider>();
        hider.rowElems = elements;
        onceFlag = true;
        hideFlag = true;
    }

    internal void Wrap()
    {
        if (hideFlag || id == 0 || elements.Length == 0) return;
        var n = elements.Length;
        var last = n - 1;
        if (!(X(elements[0]) < -WrapLimit) && !(X(elements[last]) > WrapLimit)) return;

        while (true)
        {
            var movedLeftEnd = false;
            if (X(elements[0]) < -WrapLimit)
            {
                var first = elements[0];
                var tail = elements[last];
                SetX(first, X(tail) + tail.width * 0.5f + first.width * 0.5f);
                RotateLeft();
                movedLeftEnd = true;
            }
            if (X(elements[last]) > WrapLimit)
            {
                var end = elements[last];
                var head = elements[0];
                SetX(end, X(head) - head.width * 0.5f - end.width * 0.5f);
                RotateRight();
                continue;
            }
            if (!movedLeftEnd) break;
        }
    }

    /// <summary>A cleared level's row made into a new one: nothing of its last level is left.</summary>
    void IRecyclable.RecycleFrom(Component template, CloneMap map)
    {
        var t = (Row)template;
        id = t.id;
        elements = t.elements;
        onceFlag = t.onceFlag;
        hideFlag = t.hideFlag;
    }

    private static float X(RowElement e) => e.Node.Position.X;

    private static void SetX(RowElement e, float x)
    {
        var p = e.Node.Position;
        e.Node.Position = new Vector3(x, p.Y, p.Z);
    }

    private void RotateLeft()
    {
        var first = elements[0];
        Array.Copy(elements, 1, elements, 0, elements.Length - 1);
        elements[^1] = first;
    }

    private void RotateRight()
    {
        var last = elements[^1];
        Array.Copy(elements, 0, elements, 1, elements.Length - 1);
        elements[0] = last;
    }
}
