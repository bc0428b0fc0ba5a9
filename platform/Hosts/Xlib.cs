/*
 * Binds the libX11 calls through which X11MinimiseWatch opens its own connection, finds the game's
 * window, drains its events and closes again.
 */
using System.Runtime.InteropServices;

namespace Flimble.Platform;

/// <summary>The few Xlib calls the window host makes itself on Linux, beside raylib's own connection.</summary>
internal static unsafe class Xlib
{
    [DllImport("libX11.so.6")]
    public static extern nint XOpenDisplay(string? name);

    [DllImport("libX11.so.6")]
    public static extern int XCloseDisplay(nint display);

    [DllImport("libX11.so.6")]
    public static extern nint XDefaultRootWindow(nint display);

    [DllImport("libX11.so.6")]
    public static extern int XDefaultScreen(nint display);

    /// <summary>
    /// With onlyIfExists true, a name the server does not know gives 0 instead of a new atom.
    /// </summary>
    [DllImport("libX11.so.6")]
    public static extern nint XInternAtom(nint display, string name, bool onlyIfExists);

    [DllImport("libX11.so.6")]
    public static extern int XSelectInput(nint display, nint window, long mask);

    [DllImport("libX11.so.6")]
    public static extern int XFlush(nint display);

    [DllImport("libX11.so.6")]
    public static extern int XPending(nint display);

    /// <summary>
    /// Blocks while the queue is empty, so XPending is asked first; ev needs room for a whole
    /// XEvent, 24 longs.
    /// </summary>
    [DllImport("libX11.so.6")]
    public static extern int XNextEvent(nint display, long* ev);

    [DllImport("libX11.so.6")]
    public static extern int XQueryTree(nint display, nint window, out nint root, out nint parent, out nint children, out uint count);

    /// <summary>
    /// Returns 0 even when the property is missing, so callers check data and count too. Items of
    /// format 32 arrive as 8-byte longs, and data must go to XFree.
    /// </summary>
    [DllImport("libX11.so.6")]
    public static extern int XGetWindowProperty(nint display, nint window, nint property, long offset, long length, bool delete,
        nint type, out nint actualType, out int actualFormat, out ulong count, out ulong bytesAfter, out nint data);

    [DllImport("libX11.so.6")]
    public static extern int XFree(nint data);
}
