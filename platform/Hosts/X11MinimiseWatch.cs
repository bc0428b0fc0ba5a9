namespace Flimble.Platform;

/// <summary>
/// Tells that the game's window was minimised on an X desktop. Raylib's own flag cannot be relied
/// on there: while the window is minimised its frame stalls in the swap (seen with openbox on
/// Xvfb), and raylib sees the window go and come back within one poll of its events, between two
/// frames, so the flag is never set when the game looks. This watch listens to the window on a
/// connection of its own, where the window manager's unmapping of a minimised window stays queued
/// until the next frame reads it.
/// </summary>
internal sealed unsafe class X11MinimiseWatch : IDisposable
{
    private const int UnmapNotify = 18;
    private const int PropertyNotify = 28;
    private const long StructureNotifyMask = 1L << 17;
    private const long PropertyChangeMask = 1L << 22;
    private const nint XaCardinal = 6;
    private const int IconicState = 3;

    private nint display;
    private readonly nint window;
    private readonly nint wmState;

    private X11MinimiseWatch(nint display, nint window, nint wmState)
    {
        this.display = display;
        this.window = window;
        this.wmState = wmState;
        Xlib.XSelectInput(display, window, StructureNotifyMask | PropertyChangeMask);
        Xlib.XFlush(display);
    }

    /// <summary>
    /// Finds this process's window (by the _NET_WM_PID it carries) and starts listening to it;
    /// null when there is no X display or library, or no such window.
    /// </summary>
    public static X11MinimiseWatch? TryStart()
    {
        if (!OperatingSystem.IsLinux() || string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY"))) return null;
        try
        {
            var display = Xlib.XOpenDisplay(null);
            if (display == 0) return null;
            // Asked for once: each ask is a round trip to the server, and the search visits every top window.
            var pidAtom = Xlib.XInternAtom(display, "_NET_WM_PID", true);
            var window = pidAtom == 0 ? 0 : FindOwnWindow(display, Xlib.XDefaultRootWindow(display), pidAtom, Environment.ProcessId, depth: 0);
            if (window == 0)
            {
                Xlib.XCloseDisplay(display);
                return null;
            }
            return new X11MinimiseWatch(display, window, Xlib.XInternAtom(display, "WM_STATE", false));
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            return null;
        }
    }

    /// <summary>Whether the window was minimised since the last call (or is now).</summary>
    public bool MinimisedSinceAsked()
    {
        if (display == 0) return false;
        var minimised = false;
        var ev = stackalloc long[24];
        while (Xlib.XPending(display) > 0)
        {
            Xlib.XNextEvent(display, ev);
            var type = *(int*)ev;
            // XUnmapEvent: window at byte 40, from_configure at 48. XPropertyEvent: window at 32, atom at 40.
            if (type == UnmapNotify && ev[5] == window && *(int*)(ev + 6) == 0) minimised = true;
            else if (type == PropertyNotify && ev[4] == window && ev[5] == wmState && State() == IconicState) minimised = true;
        }
        return minimised;
    }

    /// <summary>The window's ICCCM state (1 normal, 3 iconic), 0 when it has none.</summary>
    private int State()
    {
        if (Xlib.XGetWindowProperty(display, window, wmState, 0, 1, false, wmState, out _, out _, out var count, out _, out var data) != 0 || data == 0) return 0;
        var state = count > 0 ? (int)*(long*)data : 0;
        Xlib.XFree(data);
        return state;
    }

    /// <summary>The window under <paramref name="parent"/> whose _NET_WM_PID is ours: a window manager puts it in a frame or two.</summary>
    private static nint FindOwnWindow(nint display, nint parent, nint pidAtom, int pid, int depth)
    {
        if (Xlib.XQueryTree(display, parent, out _, out _, out var children, out var count) == 0) return 0;
        try
        {
            for (var i = 0; i < count; i++)
            {
                var child = ((nint*)children)[i];
                if (Xlib.XGetWindowProperty(display, child, pidAtom, 0, 1, false, XaCardinal, out _, out _, out var n, out _, out var data) == 0 && data != 0)
                {
                    var owner = n > 0 ? *(long*)data : -1;
                    Xlib.XFree(data);
                    if (owner == pid) return child;
                }
                if (depth < 2 && FindOwnWindow(display, child, pidAtom, pid, depth + 1) is var found and not 0) return found;
            }
            return 0;
        }
        finally
        {
            if (children != 0) Xlib.XFree(children);
        }
    }

    public void Dispose()
    {
        if (display == 0) return;
        Xlib.XCloseDisplay(display);
        display = 0;
    }
}
