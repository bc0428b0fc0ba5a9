using System.Numerics;
using Flimble.Platform;

namespace Flimble;

/// <summary>
/// The autoplayer's finger: a slide becomes a drag across the screen, a button a tap on its
/// centre, each played one touch a frame.
/// </summary>
internal sealed class FingerScript
{
    private readonly Queue<Touch> script = new();

    /// <summary>Gives the input this frame's touch of a drag or tap under way; false when none is.</summary>
    public bool PlayNext(Engine engine)
    {
        if (script.Count == 0) return false;
        engine.Input.ScriptTouches([script.Dequeue()]);
        return true;
    }

    /// <summary>Drags the rows by the slide, moving them at most <paramref name="maxPerFrame"/> a frame.</summary>
    public void Drag(Engine engine, float slide, float maxPerFrame)
    {
        var camera = Camera.Main;
        var screen = engine.Screen;
        var pixelsPerUnit = screen.Width / (2f * camera.HalfWidth);
        var start = new Vector2(screen.Width * 0.5f, screen.Height * 0.35f);
        var pointerTravel = slide / LevelControl.DragGain * pixelsPerUnit;
        var steps = Math.Max(1, (int)MathF.Ceiling(MathF.Abs(slide) / maxPerFrame));

        script.Enqueue(new Touch(0, TouchPhase.Began, start));
        for (var i = 1; i <= steps; i++)
            script.Enqueue(new Touch(0, TouchPhase.Moved, start + new Vector2(pointerTravel * i / steps, 0f)));
        var end = start + new Vector2(pointerTravel, 0f);
        // One still frame before lifting, so the rows stop where they are instead of coasting on.
        script.Enqueue(new Touch(0, TouchPhase.Stationary, end));
        script.Enqueue(new Touch(0, TouchPhase.Ended, end));
    }

    /// <summary>Taps a button that is showing; nothing for one that is not.</summary>
    public void Tap(Node? button)
    {
        if (button is null || !button.ActiveInHierarchy) return;
        var canvas = Globals.canvas;
        if (!UiLayout.TryPlace(canvas, button, out var rect)) return;
        var point = rect.Center * canvas.PixelsPerUnit;
        script.Enqueue(new Touch(0, TouchPhase.Began, point));
        script.Enqueue(new Touch(0, TouchPhase.Ended, point));
    }
}
