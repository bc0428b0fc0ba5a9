using System.Runtime.ExceptionServices;
using System.Runtime.InteropServices;
using RL = Raylib_cs;

namespace Flimble.Platform;

/// <summary>
/// Runs the game in a desktop window. The game keeps its portrait 9:16 shape at any window
/// size, letterboxed between black bars; the left mouse button is the finger. Frames are paced
/// by the clock's target frame rate and each one lasts the real time it took.
///
/// On Linux the window opens on a thread of its own, which then runs the game: opening it takes
/// a software OpenGL a fifth of a second, nearly all of it in native code, and meanwhile the main
/// thread builds the game instead of waiting. The game's frames run on that thread, one after
/// another, from the first to the last, with one exception: the first frame's step is handed back
/// to the waiting main thread, while the window's thread gets the GPU ready for the frame's
/// drawing (<see cref="SceneRenderer.WarmUp"/>), and the frame goes on once both are done; never
/// do two threads run the game at once. Elsewhere (macOS wants windows on the main thread) the
/// window opens and the game runs on the thread that asks. Once the first frame is out, the main
/// thread does what <see cref="HostRunOptions.AfterFirstFrame"/> kept out of the window's way, and waits.
///
/// This class opens and closes the window; the frames are <see cref="WindowFrameLoop"/>'s, the
/// display is checked by <see cref="X11DisplayCheck"/>, Mesa's driver is loaded beside the
/// window's opening by <see cref="MesaDriverPreload"/>, and the wait for the window is spent in
/// <see cref="StartupWarmUp"/>.
/// </summary>
public sealed class WindowHost : IHost
{
    public const string NoDisplayMessage =
        "no display to open the game window on: run it on a desktop, or with --headless";

    public int Width { get; init; } = 540;
    public int Height { get; init; } = 960;

    /// <summary>Ask for 4× multisampling; round edges are smooth without it too.</summary>
    public bool Multisampling { get; init; } = true;

    /// <summary>The window's icon, a PNG; none when null or missing.</summary>
    public string? IconFile { get; init; }

    /// <summary>Where the window's place and size are kept between runs; not kept when null.</summary>
    public string? PlaceFile { get; init; }

    private WindowDesktop? desktop;

    private string? openTitle;
    private WindowThread? windowThread;
    private Task? opening;
    // The display check's connection, held until the first frame is out (see LoadLibrary); only
    // the main thread opens and closes it.
    private X11DisplayCheck? trialConnection;

    /// <summary>
    /// Opens the window ahead of <see cref="Run"/>, so that a missing display is reported before
    /// the game is built; <see cref="Run"/> opens it itself when this was not called.
    /// </summary>
    /// <exception cref="DisplayUnavailableException">There is no display to open it on.</exception>
    public void Open(string title)
    {
        if (openTitle is not null) return;
        if (OperatingSystem.IsLinux())
        {
            // The window's thread loads raylib, and then the X libraries the window opens with,
            // while this one tries the display, which is mostly a wait for the X server's answers.
            // The display and raylib are both settled before the game is built, so that what is
            // missing is still reported first, and a missing display before a missing raylib, as
            // when the two were tried one after the other.
            var thread = new WindowThread();
            var library = thread.Post(LoadLibrary);
            var windowLibraries = thread.Post(LoadWindowLibraries);
            X11DisplayCheck? trial = null;
            try
            {
                trial = X11DisplayCheck.Connect();
                library.GetAwaiter().GetResult();
            }
            catch
            {
                // The thread takes its jobs in turn: with the last one done, no loading is left
                // running under the message and the process's exit.
                Task.WaitAny(windowLibraries);
                trial?.Dispose();
                thread.Finish();
                throw;
            }
            windowThread = thread;
            trialConnection = trial;
            // Before the window is asked for, so that the moment the driver loads in is not missed.
            trial.PreloadDriverAsWindowOpens();
            opening = thread.Post(() => OpenWindow(title));
        }
        else
        {
            LoadLibrary();
            OpenWindow(title);
        }
        openTitle = title;
    }

    /// <summary>Runs the game in the window and closes it when the game ends.</summary>
    public long Run(Engine engine, HostRunOptions options)
    {
        if (openTitle is null) Open(options.Title);
        // Made while the window may still be opening: it draws its shapes and reads its fonts on
        // workers of its own, which need no window.
        var renderer = new SceneRenderer(engine.LogSink);
        renderer.Prefetch(engine.Scene);
        if (windowThread is not { } thread)
        {
            options.AfterFirstFrame?.Invoke();
            return RunHere(engine, options, renderer, firstFrameShown: null, firstStep: null);
        }
        windowThread = null;
        StartupWarmUp.CompileUntil(opening!, engine.Scene);
        try
        {
            var shown = new TaskCompletionSource(TaskCreationOptions.RunContinuationsAsynchronously);
            var waiting = new WaitingThread();
            var game = thread.Post(() =>
            {
                try
                {
                    opening!.GetAwaiter().GetResult();
                }
                catch
                {
                    // The window never opened: what the game was told it had is taken back.
                    openTitle = null;
                    renderer.Dispose();
                    throw;
                }
                return RunHere(engine, options, renderer, () => shown.TrySetResult(), waiting.Post);
            });
            // Until the first frame is out this thread has nothing of its own to do: it takes
            // the first step, which the window's thread hands it.
            waiting.ServeUntil(Task.WhenAny(shown.Task, game));
            CloseTrialConnection();
            var failure = RunAfterFirstFrame(options.AfterFirstFrame, shown.Task, game);
            var frames = game.GetAwaiter().GetResult();
            failure?.Throw();
            return frames;
        }
        finally
        {
            opening = null;
            CloseTrialConnection();
            thread.Finish();
        }
    }

    /// <summary>
    /// Closing a connection waits for the X server's answer (half a millisecond or so), which the
    /// window's thread no longer spends between opening the window and its first frame: this
    /// thread closes it once that frame is out, or the game has ended without one (and the
    /// driver's load, which borrowed it, long done).
    /// </summary>
    private void CloseTrialConnection()
    {
        trialConnection?.Dispose();
        trialConnection = null;
    }

    /// <summary>
    /// The main thread's part while the window's thread runs the game: it waits for the first
    /// frame and then does what was kept out of the window's way. What that throws is kept for
    /// when the game has ended, since leaving now would end the process under the running game.
    /// </summary>
    private static ExceptionDispatchInfo? RunAfterFirstFrame(Action? work, Task shown, Task game)
    {
        if (work is null) return null;
        // A game that ends without a frame (the window did not open) reports why itself.
        Task.WaitAny(shown, game);
        if (!shown.IsCompleted) return null;
        try
        {
            work();
            return null;
        }
        catch (Exception e)
        {
            return ExceptionDispatchInfo.Capture(e);
        }
    }

    private long RunHere(Engine engine, HostRunOptions options, SceneRenderer renderer, Action? firstFrameShown, Func<Action, Task>? firstStep)
    {
        if (openTitle != options.Title) RL.Raylib.SetWindowTitle(options.Title);
        // Opening the window (the OpenGL driver's start, its first shader compiled) and the font's
        // rasterising on a worker leave pages free in the C heap that would stay resident through
        // the first frames, where the run's memory peaks; they go back before the first frame. The
        // walk through the heap takes a few tenths of a millisecond, which the waiting main thread
        // spends, ahead of the first step, while this one goes on to the frame.
        if (firstStep is null) NativeHeap.GiveBackFreePages();
        else _ = firstStep(() => NativeHeap.GiveBackFreePages());
        try
        {
            return WindowFrameLoop.Run(engine, options, renderer, desktop!, firstFrameShown, firstStep);
        }
        finally
        {
            desktop!.Closing(engine.LogSink);
            renderer.Dispose();
            RL.Raylib.CloseWindow();
            openTitle = null;
        }
    }

    /// <summary>
    /// Loads raylib and sets the window's flags. Raylib does not survive a window it cannot open:
    /// it goes on to set up OpenGL without a context and crashes the process. So on Linux the
    /// display is tried (<see cref="X11DisplayCheck.Connect"/>) before the window is asked for,
    /// where a missing one can still be reported. The trial connection stays open until the window has its own (it is
    /// closed once the first frame is out): a connection made right after one was closed is often
    /// refused for a moment by the X server (seen with Xvfb), and raylib would not live through that.
    /// </summary>
    private void LoadLibrary()
    {
        try
        {
            RaylibRuntime.Quiet();
            var flags = RL.ConfigFlags.ResizableWindow;
            if (Multisampling) flags |= RL.ConfigFlags.Msaa4xHint;
            RL.Raylib.SetConfigFlags(flags);
        }
        catch (Exception e) when (e is DllNotFoundException or BadImageFormatException or EntryPointNotFoundException)
        {
            throw new DisplayUnavailableException($"the graphics library could not be loaded ({e.Message}); run with --headless");
        }
    }

    /// <summary>
    /// Loads the X libraries the window asks the system for by name as it opens (its screen,
    /// cursor and input extensions, Xlib's binding to the connection beneath it, and GLX's
    /// dispatch library), so that they are in place by then. One that is not there is left for
    /// the window to do without, as it would have.
    /// </summary>
    private static void LoadWindowLibraries()
    {
        var names = new[] { "libX11-xcb.so.1", "libXrandr.so.2", "libXinerama.so.1", "libXcursor.so.1", "libXi.so.6", "libXxf86vm.so.1", "libGLX.so.0" };
        foreach (var name in names) NativeLibrary.TryLoad(name, out _);
    }

    private void OpenWindow(string title)
    {
        RL.Raylib.InitWindow(Math.Max(1, Width), Math.Max(1, Height), title);
        if (!RL.Raylib.IsWindowReady()) throw new DisplayUnavailableException(NoDisplayMessage);
        // Escape is the game's back key, not a way out of the program.
        RL.Raylib.SetExitKey(RL.KeyboardKey.Null);
        desktop = new WindowDesktop(PlaceFile, IconFile);
        desktop.Opened();
    }
}
