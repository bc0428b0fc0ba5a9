using System.Numerics;

namespace Flimble.Platform;

/// <summary>
/// The part of the window the game is drawn in, in window pixels from the top-left corner (as
/// the window system counts them). The game always has the camera's 9:16 shape; whatever of the
/// window is left over becomes black bars.
/// </summary>
public readonly record struct Viewport(int X, int Y, int Width, int Height)
{
    public bool IsEmpty => Width <= 0 || Height <= 0;

    /// <summary>The largest 9:16 rectangle centred in a window of the given size.</summary>
    public static Viewport Letterbox(int windowWidth, int windowHeight)
    {
        if (windowWidth <= 0 || windowHeight <= 0) return new Viewport(0, 0, 0, 0);
        // Compare in integers so an exact 9:16 window never loses a pixel to rounding.
        int width, height;
        if ((long)windowWidth * 16 > (long)windowHeight * 9)
        {
            height = windowHeight;
            width = Math.Max(1, (int)Math.Round(windowHeight * Camera.Aspect));
        }
        else
        {
            width = windowWidth;
            height = Math.Max(1, (int)Math.Round(windowWidth / Camera.Aspect));
        }
        width = Math.Min(width, windowWidth);
        height = Math.Min(height, windowHeight);
        return new Viewport((windowWidth - width) / 2, (windowHeight - height) / 2, width, height);
    }

    /// <summary>
    /// A window point (top-left origin, y down) in the engine's viewport pixels (bottom-left
    /// origin, y up). Points in the bars fall outside 0..size and are passed on as they are.
    /// </summary>
    public Vector2 WindowToViewport(Vector2 window) => new(window.X - X, Y + Height - window.Y);
}
