using System.Diagnostics;
using System.Runtime.InteropServices;

namespace Flimble.Platform;

/// <summary>
/// Loads Mesa's OpenGL driver on a thread of its own while the window's library sets itself up,
/// so that the window does not load it itself. Loading it (Mesa's GLX library, then the driver and
/// LLVM beneath it, every relocation resolved) takes 25 to 35 ms of a window that opens in a fifth
/// of a second with a software OpenGL, and nothing else of the opening can run meanwhile: the
/// system's loader takes one library at a time, even one already loaded. So the load waits for
/// the moment the window's library has loaded all it needs before its GLX: it then reads Xlib's
/// locale and input-method tables (the keyboard's compose sequences, twice), a few tens of
/// milliseconds without a library to load, and the driver loads beside that. The moment is seen
/// as Xlib opens its locale aliases (watched with inotify).
///
/// Nothing is loaded unless the X server names Mesa as the screen's GLX vendor (with another
/// vendor's driver, Mesa's would be memory and time for nothing), and a missed moment only costs
/// the gain: the window loads whatever is still missing, as it always did.
/// </summary>
internal sealed unsafe partial class MesaDriverPreload : IDisposable
{
    private const string XlibLocaleAliases = "/usr/share/X11/locale/locale.alias";
    private const uint GlxVendorNamesExt = 0x20F6;
    private const int RtldNow = 0x2;
    private const int RtldGlobal = 0x100;
    private const int InCloseOnExec = 0x80000;
    private const int InNonBlocking = 0x800;
    private const uint InOpen = 0x20;
    private const short PollIn = 0x1;

    // Xlib reads its tables within a few tens of milliseconds of the window being asked for; a
    // moment that has not come by this is taken to be past (or never to come).
    private static readonly TimeSpan LongestWait = TimeSpan.FromMilliseconds(250);

    private readonly nint display;
    private readonly int watch;
    private readonly Thread thread;
    private volatile bool stopped;

    private MesaDriverPreload(nint display, int watch)
    {
        this.display = display;
        this.watch = watch;
        thread = new Thread(Run) { IsBackground = true, Name = "GL driver preload" };
    }

    /// <summary>
    /// Starts the watch for Xlib's tables, and a thread that asks the X server on
    /// <paramref name="display"/> (the display check's connection, which it borrows until
    /// <see cref="Dispose"/>) for its GLX vendor; to be called before the window is asked for, so
    /// that the moment cannot go unseen. Null where there is nothing to watch.
    /// </summary>
    public static MesaDriverPreload? Start(nint display)
    {
        if (display == 0 || !File.Exists(XlibLocaleAliases)) return null;
        int watch;
        try
        {
            watch = Libc.inotify_init1(InCloseOnExec | InNonBlocking);
            if (watch < 0) return null;
            if (Libc.inotify_add_watch(watch, XlibLocaleAliases, InOpen) < 0)
            {
                UnixFiles.Close(watch);
                return null;
            }
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            return null;
        }
        var preload = new MesaDriverPreload(display, watch);
        preload.thread.Start();
        return preload;
    }

    /// <summary>Stops the watch and waits for the thread: the connection is the caller's again.</summary>
    public void Dispose()
    {
        if (stopped) return;
        stopped = true;
        thread.Join();
        UnixFiles.Close(watch);
    }

    private void Run()
    {
        try
        {
            if (LoadsAsUsual() && ServerVendorIsMesa() && WaitForXlibTables()) LoadDriver();
        }
        catch (Exception)
        {
            // Whatever goes wrong here costs the gain and nothing else: the window loads what
            // it needs itself, and reports what is missing.
        }
    }

    /// <summary>
    /// Where Mesa is pointed at other drivers, or the GLX dispatcher at another vendor, Mesa's
    /// load is not the one this knows.
    /// </summary>
    private static bool LoadsAsUsual() =>
        string.IsNullOrEmpty(Environment.GetEnvironmentVariable("LIBGL_DRIVERS_PATH"))
        && Environment.GetEnvironmentVariable("__GLX_VENDOR_LIBRARY_NAME") is null or "" or "mesa";

    /// <summary>
    /// Whether the X server names Mesa first among the screen's GLX vendors, the name the
    /// system's GLX dispatcher picks a vendor library by.
    /// </summary>
    private bool ServerVendorIsMesa()
    {
        var connection = XcbGlx.XGetXCBConnection(display);
        if (connection == 0) return false;
        var cookie = XcbGlx.xcb_glx_query_server_string(connection, (uint)Xlib.XDefaultScreen(display), GlxVendorNamesExt);
        // An error (a server too old to name its vendors) comes back here, kept from Xlib's
        // handler, which would end the process.
        nint error = 0;
        var reply = XcbGlx.xcb_glx_query_server_string_reply(connection, cookie, &error);
        if (error != 0) NativeMemory.Free((void*)error);
        if (reply == 0) return false;
        try
        {
            var names = Marshal.PtrToStringUTF8(XcbGlx.xcb_glx_query_server_string_string(reply),
                XcbGlx.xcb_glx_query_server_string_string_length(reply)).TrimEnd('\0');
            return names.Split(' ', StringSplitOptions.RemoveEmptyEntries) is [var first, ..] && first == "mesa";
        }
        finally
        {
            NativeMemory.Free((void*)reply);
        }
    }

    /// <summary>Waits until something opens Xlib's locale aliases: the window's library, as it reads its tables.</summary>
    private bool WaitForXlibTables()
    {
        var start = Stopwatch.GetTimestamp();
        var poll = new PollFd { Fd = watch, Events = PollIn };
        while (!stopped)
        {
            var left = LongestWait - Stopwatch.GetElapsedTime(start);
            if (left <= TimeSpan.Zero) return false;
            // In short slices, so that a stop is seen soon.
            poll.Returned = 0;
            if (Libc.poll(&poll, 1, (int)Math.Clamp(left.TotalMilliseconds, 1, 5)) > 0) return true;
        }
        return false;
    }

    /// <summary>
    /// Mesa's GLX library, and the driver beside it (its directory's dri/, where Mesa looks for
    /// its drivers unless told otherwise), opened as Mesa opens it, so that Mesa's own opening
    /// finds it done. The software driver's file is the one every Mesa driver shares (they are
    /// links to one library, or to one library beneath them).
    /// </summary>
    private static void LoadDriver()
    {
        if (!NativeLibrary.TryLoad("libGLX_mesa.so.0", out var glx) || !NativeLibrary.TryGetExport(glx, "__glx_Main", out var entry)) return;
        Libc.DlInfo info;
        if (Libc.dladdr(entry, &info) == 0 || info.FileName == 0) return;
        var directory = Path.GetDirectoryName(Marshal.PtrToStringUTF8(info.FileName));
        if (directory is null) return;
        var driver = Path.Combine(directory, "dri", "swrast_dri.so");
        if (File.Exists(driver)) Libc.dlopen(driver, RtldNow | RtldGlobal);
    }

    [StructLayout(LayoutKind.Sequential)]
    private struct PollFd
    {
        public int Fd;
        public short Events;
        public short Returned;
    }

    private static partial class Libc
    {
        [StructLayout(LayoutKind.Sequential)]
        public struct DlInfo
        {
            public nint FileName;
            public nint FileBase;
            public nint SymbolName;
            public nint SymbolAddress;
        }

        // glibc's, by its file name: probing for a bare "libc" visits a linker script and a few
        // made-up names, on the loader's lock the window needs.
        private const string Glibc = "libc.so.6";

        [LibraryImport(Glibc, StringMarshalling = StringMarshalling.Utf8)]
        public static partial nint dlopen(string path, int flags);

        [LibraryImport(Glibc)]
        public static partial int dladdr(nint address, DlInfo* info);

        [LibraryImport(Glibc)]
        public static partial int poll(PollFd* fds, nuint count, int timeoutMs);

        [LibraryImport(Glibc)]
        public static partial int inotify_init1(int flags);

        [LibraryImport(Glibc, StringMarshalling = StringMarshalling.Utf8)]
        public static partial int inotify_add_watch(int fd, string path, uint mask);

    }

    private static partial class XcbGlx
    {
        [LibraryImport("libX11-xcb.so.1")]
        public static partial nint XGetXCBConnection(nint display);

        [LibraryImport("libxcb-glx.so.0")]
        public static partial uint xcb_glx_query_server_string(nint connection, uint screen, uint name);

        [LibraryImport("libxcb-glx.so.0")]
        public static partial nint xcb_glx_query_server_string_reply(nint connection, uint cookie, nint* error);

        [LibraryImport("libxcb-glx.so.0")]
        public static partial nint xcb_glx_query_server_string_string(nint reply);

        [LibraryImport("libxcb-glx.so.0")]
        public static partial int xcb_glx_query_server_string_string_length(nint reply);
    }
}
