using System.Runtime.InteropServices;

namespace Flimble.Platform;

/// <summary>
/// The checks raylib's window needs to pass on Linux, made without raylib: raylib does not survive
/// a window it cannot open, so a missing display must be found before it is asked for one. The
/// connection made for the check is held until the window has its own (see
/// <see cref="WindowHost"/>).
/// </summary>
internal sealed class X11DisplayCheck : IDisposable
{
    private nint connection;
    private MesaDriverPreload? preload;

    private X11DisplayCheck(nint connection) => this.connection = connection;

    /// <summary>A connection to the display that shows it can take an OpenGL window.</summary>
    /// <exception cref="DisplayUnavailableException">There is no such display, or no X or OpenGL library.</exception>
    public static X11DisplayCheck Connect()
    {
        var display = Environment.GetEnvironmentVariable("DISPLAY");
        if (string.IsNullOrEmpty(display))
            throw new DisplayUnavailableException(string.IsNullOrEmpty(Environment.GetEnvironmentVariable("WAYLAND_DISPLAY"))
                ? WindowHost.NoDisplayMessage
                : "the game window needs X (XWayland on a Wayland desktop) and DISPLAY is not set: set it, or run with --headless");
        nint connection;
        try
        {
            // A refusal can be momentary (the server is still busy with a client that just
            // left), so it takes a few tries before the display counts as unreachable.
            connection = Xlib.XOpenDisplay(null);
            for (var attempt = 1; connection == 0 && attempt < 5; attempt++)
            {
                Thread.Sleep(40);
                connection = Xlib.XOpenDisplay(null);
            }
            if (connection == 0)
                throw new DisplayUnavailableException($"the display {display} cannot be opened: run on a desktop, or with --headless");
            if (!HasGlx(connection))
            {
                Xlib.XCloseDisplay(connection);
                throw new DisplayUnavailableException($"the display {display} has no OpenGL (GLX) to draw the game with: run with --headless");
            }
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            throw new DisplayUnavailableException($"the X or OpenGL libraries are missing ({e.Message}): install them, or run with --headless");
        }
        return new X11DisplayCheck(connection);
    }

    /// <summary>
    /// Lends the connection to <see cref="MesaDriverPreload"/> until this is disposed; to be
    /// called once, before the window is asked for.
    /// </summary>
    public void PreloadDriverAsWindowOpens() => preload ??= MesaDriverPreload.Start(connection);

    public void Dispose()
    {
        if (connection == 0) return;
        preload?.Dispose();
        preload = null;
        Xlib.XCloseDisplay(connection);
        connection = 0;
    }

    private static unsafe bool HasGlx(nint connection)
    {
        var query = (delegate* unmanaged<nint, int*, int*, int>)GlLibrary.Find("glXQueryExtension");
        if (query == null) throw new DllNotFoundException("no libGLX.so.0 or libGL.so.1 with GLX");
        int errorBase, eventBase;
        return query(connection, &errorBase, &eventBase) != 0;
    }
}
