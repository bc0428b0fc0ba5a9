using System.Collections.Concurrent;
using System.Diagnostics;
using System.Globalization;
using System.Reflection;
using System.Runtime.CompilerServices;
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
/// thread builds the game instead of waiting. The game still runs on one thread, this one, from
/// its first frame to its last. Elsewhere (macOS wants windows on the main thread) the window
/// opens and the game runs on the thread that asks.
/// </summary>
public sealed class WindowHost : IHost
{
    public const string NoDisplayMessage =
        "no display to open the game window on: run it on a desktop, or with --headless";

    private static readonly (Key Key, RL.KeyboardKey Raylib)[] Keys =
    [
        (Key.Escape, RL.KeyboardKey.Escape),
        (Key.W, RL.KeyboardKey.W),
        (Key.Space, RL.KeyboardKey.Space),
        (Key.Enter, RL.KeyboardKey.Enter),
        (Key.Enter, RL.KeyboardKey.KpEnter),
        (Key.F12, RL.KeyboardKey.F12),
    ];

    // Two opt-in diagnostics for bench/window-bench.sh, both off unless set to 1, neither changing
    // what is drawn. FLIMBLE_UNLIMITED_FPS=1 lifts the frame limit, so that a frame lasts only as
    // long as stepping and drawing it takes. FLIMBLE_FRAME_STATS=1 writes one line to standard
    // error when the window closes: frame times, when the first frame was drawn, peak memory.
    private static readonly bool UnlimitedFrameRate = Environment.GetEnvironmentVariable("FLIMBLE_UNLIMITED_FPS") == "1";

    public int Width { get; init; } = 540;
    public int Height { get; init; } = 960;

    /// <summary>Ask for 4× multisampling; round edges are smooth without it too.</summary>
    public bool Multisampling { get; init; } = true;

    private string? openTitle;
    private WindowThread? windowThread;
    private Task? opening;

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
            // The display and the library are tried here, so that what is missing is still
            // reported before the game is built; only the opening itself goes to the thread.
            var trial = X11.Connect();
            try
            {
                LoadLibrary();
            }
            catch
            {
                trial.Dispose();
                throw;
            }
            windowThread = new WindowThread();
            opening = windowThread.Post(() =>
            {
                using (trial) OpenWindow(title);
            });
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
        if (windowThread is not { } thread) return RunHere(engine, options, renderer);
        windowThread = null;
        CompileAhead(engine.Scene, opening!);
        try
        {
            return thread.Invoke(() =>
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
                return RunHere(engine, options, renderer);
            });
        }
        finally
        {
            opening = null;
            thread.Finish();
        }
    }

    private long RunHere(Engine engine, HostRunOptions options, SceneRenderer renderer)
    {
        if (openTitle != options.Title) RL.Raylib.SetWindowTitle(options.Title);
        var stats = FrameStats.FromEnvironment();
        try
        {
            return Loop(engine, options, renderer, stats);
        }
        finally
        {
            renderer.Dispose();
            RL.Raylib.CloseWindow();
            openTitle = null;
            if (stats is not null) Console.Error.WriteLine(stats.Report());
        }
    }

    /// <summary>
    /// Until the window is open the main thread has nothing to do but wait, and the first frame
    /// then runs much of the program's code for the first time, each method waiting for the JIT.
    /// So the waiting thread compiles that code meanwhile: the engine's, then the game's (the
    /// assemblies of the scene's components), and stops as soon as the window is open. Compiling
    /// a method runs nothing, not even its type's static constructor.
    /// </summary>
    private static void CompileAhead(Scene scene, Task opening)
    {
        var assemblies = new List<Assembly> { typeof(Engine).Assembly };
        foreach (var node in scene.AllNodes())
            foreach (var component in node.Components)
                if (!assemblies.Contains(component.GetType().Assembly)) assemblies.Add(component.GetType().Assembly);

        const BindingFlags declared = BindingFlags.DeclaredOnly | BindingFlags.Public | BindingFlags.NonPublic
            | BindingFlags.Instance | BindingFlags.Static;
        foreach (var assembly in assemblies)
        {
            Type?[] types;
            try
            {
                types = assembly.GetTypes();
            }
            catch (ReflectionTypeLoadException e)
            {
                types = e.Types;
            }
            foreach (var type in types)
            {
                if (type is null || type.ContainsGenericParameters) continue;
                foreach (var method in type.GetMethods(declared).Concat<MethodBase>(type.GetConstructors(declared)))
                {
                    if (opening.IsCompleted) return;
                    // Generic methods want type arguments; imported native functions have no code to compile.
                    if (method.IsAbstract || method.ContainsGenericParameters || (method.Attributes & MethodAttributes.PinvokeImpl) != 0) continue;
                    try
                    {
                        RuntimeHelpers.PrepareMethod(method.MethodHandle);
                    }
                    catch (Exception e) when (e is not OutOfMemoryException)
                    {
                        // One the JIT will not take now is compiled, or fails, when it is called.
                    }
                }
            }
        }
    }

    /// <summary>
    /// Loads raylib and sets the window's flags. Raylib does not survive a window it cannot open:
    /// it goes on to set up OpenGL without a context and crashes the process. So on Linux the
    /// display is tried first (<see cref="X11.Connect"/>), where a missing one can still be
    /// reported. The trial connection stays open until the window has its own: a connection made
    /// right after one was closed is often refused for a moment by the X server (seen with Xvfb),
    /// and raylib would not live through that.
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

    private void OpenWindow(string title)
    {
        RL.Raylib.InitWindow(Math.Max(1, Width), Math.Max(1, Height), title);
        if (!RL.Raylib.IsWindowReady()) throw new DisplayUnavailableException(NoDisplayMessage);
        // Escape is the game's back key, not a way out of the program.
        RL.Raylib.SetExitKey(RL.KeyboardKey.Null);
        RL.Raylib.SetWindowMinSize(90, 160);
    }

    private static long Loop(Engine engine, HostRunOptions options, SceneRenderer renderer, FrameStats? stats)
    {
        var targetFps = -1;
        var clock = Stopwatch.StartNew();
        var lastTime = 0.0;
        long frames = 0;
        var captured = false;
        var viewport = default(Viewport);

        while ((options.Frames is null || frames < options.Frames) && !engine.QuitRequested)
        {
            if (RL.Raylib.WindowShouldClose()) break;
            if (engine.Clock.TargetFrameRate != targetFps)
            {
                targetFps = engine.Clock.TargetFrameRate;
                RL.Raylib.SetTargetFPS(UnlimitedFrameRate ? 0 : Math.Max(0, targetFps));
            }

            var next = Viewport.Letterbox(RL.Raylib.GetScreenWidth(), RL.Raylib.GetScreenHeight());
            // A minimised window has no size; the game keeps the last one rather than dividing by zero.
            if (!next.IsEmpty)
            {
                viewport = next;
                engine.Screen = new ScreenSize(viewport.Width, viewport.Height);
            }
            ReportInput(engine.Input, viewport);

            options.BeforeFrame?.Invoke(engine);
            var now = clock.Elapsed.TotalSeconds;
            var delta = frames == 0 ? 1.0 / (targetFps > 0 ? targetFps : 60) : now - lastTime;
            lastTime = now;
            engine.Step((float)delta);
            frames++;

            var last = (options.Frames is { } limit && frames >= limit) || engine.QuitRequested;
            RL.Raylib.BeginDrawing();
            renderer.Draw(engine, next.IsEmpty ? default : viewport);
            if (last && options.ScreenshotPath is { } path)
            {
                Screenshot.Save(path, engine.LogSink);
                captured = true;
            }
            RL.Raylib.EndDrawing();
            stats?.FrameDrawn();
        }

        // Closed from the window: what it showed last is drawn once more for the screenshot.
        if (!captured && frames > 0 && options.ScreenshotPath is { } shotPath)
        {
            RL.Raylib.BeginDrawing();
            renderer.Draw(engine, viewport);
            Screenshot.Save(shotPath, engine.LogSink);
            RL.Raylib.EndDrawing();
        }
        return frames;
    }

    private static void ReportInput(InputState input, Viewport viewport)
    {
        var mouse = RL.Raylib.GetMousePosition();
        input.ReportPointer(viewport.WindowToViewport(mouse), RL.Raylib.IsMouseButtonDown(RL.MouseButton.Left));
        foreach (var (key, raylibKey) in Keys)
            if (RL.Raylib.IsKeyPressed(raylibKey)) input.ReportKeyDown(key);
    }

    /// <summary>
    /// FLIMBLE_FRAME_STATS: the time between the ends of consecutive frames, the first second
    /// left out as warm-up, measured as bench/Flimble.Baseline measures its own.
    /// </summary>
    private sealed class FrameStats
    {
        private const int WarmUpFrames = 60;

        private readonly List<double> intervals = new();
        private readonly Stopwatch clock = new();
        private double last;
        private long frames;
        private DateTime firstFrame;

        public static FrameStats? FromEnvironment() =>
            Environment.GetEnvironmentVariable("FLIMBLE_FRAME_STATS") == "1" ? new FrameStats() : null;

        public void FrameDrawn()
        {
            if (frames++ == 0)
            {
                firstFrame = DateTime.UtcNow;
                clock.Start();
                return;
            }
            var now = clock.Elapsed.TotalMilliseconds;
            if (frames > WarmUpFrames) intervals.Add(now - last);
            last = now;
        }

        public string Report()
        {
            var sorted = intervals.Order().ToArray();
            var total = sorted.Sum();
            var mean = sorted.Length > 0 ? total / sorted.Length : 0;
            var median = sorted.Length > 0 ? sorted[sorted.Length / 2] : 0;
            var fps = total > 0 ? sorted.Length * 1000.0 / total : 0;
            var startup = (firstFrame - Process.GetCurrentProcess().StartTime.ToUniversalTime()).TotalMilliseconds;
            var firstUs = (firstFrame - DateTime.UnixEpoch).Ticks / 10;
            return string.Create(CultureInfo.InvariantCulture,
                $"frame-stats: frames={frames} measured={sorted.Length} fps={fps:F2} mean_ms={mean:F3} median_ms={median:F3} first_frame_unix_us={firstUs} start_to_first_frame_ms={startup:F0} vmhwm_kb={PeakResidentKb()}");
        }

        private static long PeakResidentKb()
        {
            try
            {
                foreach (var line in File.ReadLines("/proc/self/status"))
                    if (line.StartsWith("VmHWM:", StringComparison.Ordinal))
                        return long.Parse(line["VmHWM:".Length..].Trim().Split(' ')[0], CultureInfo.InvariantCulture);
            }
            catch (IOException) { }
            return -1;
        }
    }

    /// <summary>The thread that opens the window and runs the game in it, one job after another.</summary>
    private sealed class WindowThread
    {
        private readonly BlockingCollection<Action> jobs = new();

        public WindowThread()
        {
            // As deep a stack as a main thread's, since the game's own code runs here. It does not
            // keep the process alive: a game that fails before it runs leaves it waiting.
            new Thread(() =>
            {
                foreach (var job in jobs.GetConsumingEnumerable()) job();
            }, 8 << 20) { Name = "Window", IsBackground = true }.Start();
        }

        public Task Post(Action job)
        {
            var done = new TaskCompletionSource(TaskCreationOptions.RunContinuationsAsynchronously);
            jobs.Add(() =>
            {
                try
                {
                    job();
                    done.SetResult();
                }
                catch (Exception e)
                {
                    done.SetException(e);
                }
            });
            return done.Task;
        }

        /// <summary>Runs the job on the thread and waits for it; what it throws is thrown here.</summary>
        public T Invoke<T>(Func<T> job)
        {
            T result = default!;
            Post(() => result = job()).GetAwaiter().GetResult();
            return result;
        }

        public void Finish() => jobs.CompleteAdding();
    }

    /// <summary>The checks raylib's window needs to pass on Linux, made without raylib.</summary>
    private sealed class X11 : IDisposable
    {
        private nint connection;

        private X11(nint connection) => this.connection = connection;

        /// <summary>A connection to the display that shows it can take an OpenGL window.</summary>
        public static X11 Connect()
        {
            var display = Environment.GetEnvironmentVariable("DISPLAY");
            if (string.IsNullOrEmpty(display))
                throw new DisplayUnavailableException(string.IsNullOrEmpty(Environment.GetEnvironmentVariable("WAYLAND_DISPLAY"))
                    ? NoDisplayMessage
                    : "the game window needs X (XWayland on a Wayland desktop) and DISPLAY is not set: set it, or run with --headless");
            nint connection;
            try
            {
                // A refusal can be momentary (the server is still busy with a client that just
                // left), so it takes a few tries before the display counts as unreachable.
                connection = XOpenDisplay(null);
                for (var attempt = 1; connection == 0 && attempt < 5; attempt++)
                {
                    Thread.Sleep(40);
                    connection = XOpenDisplay(null);
                }
                if (connection == 0)
                    throw new DisplayUnavailableException($"the display {display} cannot be opened: run on a desktop, or with --headless");
                if (glXQueryExtension(connection, out _, out _) == 0)
                {
                    XCloseDisplay(connection);
                    throw new DisplayUnavailableException($"the display {display} has no OpenGL (GLX) to draw the game with: run with --headless");
                }
            }
            catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
            {
                throw new DisplayUnavailableException($"the X or OpenGL libraries are missing ({e.Message}): install them, or run with --headless");
            }
            return new X11(connection);
        }

        public void Dispose()
        {
            if (connection == 0) return;
            XCloseDisplay(connection);
            connection = 0;
        }

        [DllImport("libX11.so.6")]
        private static extern nint XOpenDisplay(string? name);

        [DllImport("libX11.so.6")]
        private static extern int XCloseDisplay(nint display);

        [DllImport("libGL.so.1")]
        private static extern int glXQueryExtension(nint display, out int errorBase, out int eventBase);
    }
}
