using System.Diagnostics;
using System.Globalization;
using RL = Raylib_cs;

namespace Flimble.Platform;

/// <summary>
/// The frames of a game in an open window: each one paced by the clock's target frame rate and
/// lasting the real time it took, with the window's pointer and keys reported to the engine
/// before it steps, and the scene drawn letterboxed after.
/// </summary>
/// <remarks>
/// raylib's own frame limit is left off: it counts each wait from the end of the last one, so
/// every wait that overran is lost, and on a busy machine the game fell to 54 frames a second.
/// The loop ends each frame itself, as raylib's EndDrawing would, with <see cref="FramePacer"/>'s
/// wait between showing the frame and reading the input, where raylib waits, so that the input a
/// frame steps with is as fresh as before.
/// </remarks>
internal static class WindowFrameLoop
{
    private static readonly (Key Key, RL.KeyboardKey Raylib)[] Keys =
    [
        (Key.Escape, RL.KeyboardKey.Escape),
        (Key.W, RL.KeyboardKey.W),
        (Key.Space, RL.KeyboardKey.Space),
        (Key.Enter, RL.KeyboardKey.Enter),
        (Key.Enter, RL.KeyboardKey.KpEnter),
        (Key.F12, RL.KeyboardKey.F12),
        (Key.Left, RL.KeyboardKey.Left),
        (Key.Right, RL.KeyboardKey.Right),
        (Key.A, RL.KeyboardKey.A),
        (Key.D, RL.KeyboardKey.D),
    ];

    /// <summary>Which of <see cref="Keys"/> came out of raylib's queue of presses this frame.</summary>
    private static readonly bool[] QueuedPresses = new bool[Keys.Length];

    /// <summary>The number of the next picture F12 saves, counted as raylib counts its own.</summary>
    private static int screenshotCounter;

    /// <summary>Runs the frames and returns how many ran; the figures, when asked for, go to standard error.</summary>
    /// <param name="firstFrameShown">Called once the first frame is on the screen.</param>
    /// <param name="firstStep">
    /// Where the first frame's step can run while this thread gets the GPU ready for its drawing;
    /// when null it runs here, and the drawing does that work itself.
    /// </param>
    public static long Run(Engine engine, HostRunOptions options, SceneRenderer renderer, WindowDesktop desktop,
        Action? firstFrameShown = null, Func<Action, Task>? firstStep = null)
    {
        var figures = options.FrameStats ? new FrameFigures() : null;
        try
        {
            return Loop(engine, options, renderer, desktop, figures, firstFrameShown, firstStep);
        }
        finally
        {
            if (figures is not null) Console.Error.WriteLine(figures.Report());
        }
    }

    private static long Loop(Engine engine, HostRunOptions options, SceneRenderer renderer, WindowDesktop desktop, FrameFigures? figures,
        Action? firstFrameShown, Func<Action, Task>? firstStep)
    {
        var targetFps = -1;
        var clock = Stopwatch.StartNew();
        var pacer = new FramePacer(() => clock.Elapsed.TotalSeconds, RL.Raylib.WaitTime);
        RL.Raylib.SetTargetFPS(0);
        var lastTime = 0.0;
        long frames = 0;
        var captured = false;
        var viewport = default(Viewport);
        // The pads are raylib's unless a test brought its own; they are read on this thread, in the frame.
        if (!engine.Input.HasGamepads) engine.Input.UseGamepads(new RaylibGamepads());

        while ((options.Frames is null || frames < options.Frames) && !engine.QuitRequested)
        {
            if (RL.Raylib.WindowShouldClose()) break;
            if (engine.Clock.TargetFrameRate != targetFps)
            {
                targetFps = engine.Clock.TargetFrameRate;
                pacer.SetRate(options.UnlimitedFrameRate ? 0 : targetFps);
            }

            var next = Viewport.Letterbox(RL.Raylib.GetScreenWidth(), RL.Raylib.GetScreenHeight());
            // A minimised window has no size; the game keeps the last one rather than dividing by zero.
            if (!next.IsEmpty)
            {
                viewport = next;
                engine.Screen = new ScreenSize(viewport.Width, viewport.Height);
            }
            var altEnter = desktop.BeforeFrame(engine.Input);
            ReportInput(engine.Input, viewport, altEnter);

            options.BeforeFrame?.Invoke(engine);
            var now = clock.Elapsed.TotalSeconds;
            var delta = frames == 0 ? 1.0 / (targetFps > 0 ? targetFps : 60) : now - lastTime;
            lastTime = now;
            if (frames == 0 && firstStep is not null) StepBesideWarmUp(engine, (float)delta, renderer, next.IsEmpty ? default : viewport, firstStep);
            else engine.Step((float)delta);
            frames++;

            var last = (options.Frames is { } limit && frames >= limit) || engine.QuitRequested;
            RL.Raylib.BeginDrawing();
            renderer.Draw(engine, next.IsEmpty ? default : viewport);
            if (last && options.ScreenshotPath is { } path)
            {
                Screenshot.Save(path, engine.LogSink);
                captured = true;
            }
            EndFrame(pacer);
            figures?.FrameDrawn();
            if (frames == 1) firstFrameShown?.Invoke();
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

    /// <summary>
    /// The first frame's step, run elsewhere while this thread readies the GPU for the frame: the
    /// first upload of each texture and the first draw with it, when a software OpenGL compiles
    /// its shaders, cost more than the step, and neither needs the other. The step has the frame's
    /// input already, and the frame is drawn only once it is done, so the game sees the frame as
    /// it would have on this thread.
    /// </summary>
    private static void StepBesideWarmUp(Engine engine, float delta, SceneRenderer renderer, Viewport viewport, Func<Action, Task> elsewhere)
    {
        var step = elsewhere(() => engine.Step(delta));
        try
        {
            renderer.WarmUp(viewport);
        }
        finally
        {
            step.GetAwaiter().GetResult();
            // What runs on this thread between frames (the autoplayer's touches) reaches the
            // engine through the facades, which find it by thread.
            engine.MakeCurrent();
        }
    }

    /// <summary>
    /// What raylib's EndDrawing does with its frame limit off, with the pacer's wait put where
    /// raylib's own would be: the batch drawn, the frame shown, the wait, the input read, and F12
    /// saving a picture of the window into the working folder as raylib's own key does.
    /// </summary>
    private static void EndFrame(FramePacer pacer)
    {
        RL.Rlgl.DrawRenderBatchActive();
        RL.Raylib.SwapScreenBuffer();
        pacer.Wait();
        RL.Raylib.PollInputEvents();
        if (RL.Raylib.IsKeyPressed(RL.KeyboardKey.F12) && !RL.Raylib.IsKeyDown(RL.KeyboardKey.LeftControl))
            RL.Raylib.TakeScreenshot(string.Create(CultureInfo.InvariantCulture, $"screenshot{screenshotCounter++:000}.png"));
    }

    private static void ReportInput(InputState input, Viewport viewport, bool altEnter)
    {
        var mouse = RL.Raylib.GetMousePosition();
        input.ReportPointer(viewport.WindowToViewport(mouse), RL.Raylib.IsMouseButtonDown(RL.MouseButton.Left));
        // A trackpad's sideways swipe and a tilting wheel (X11's buttons 6 and 7) come as x.
        var scroll = RL.Raylib.GetMouseWheelMoveV();
        if (scroll.X != 0f || scroll.Y != 0f) input.ReportScroll(new System.Numerics.Vector2(scroll.X, scroll.Y));
        // A key pressed and let go again between two frames is down in neither, but raylib keeps it
        // in its queue of presses: so even the quickest tap presses, and is held for one frame.
        Array.Clear(QueuedPresses);
        for (var code = RL.Raylib.GetKeyPressed(); code != 0; code = RL.Raylib.GetKeyPressed())
        {
            for (var i = 0; i < Keys.Length; i++)
                if ((int)Keys[i].Raylib == code) QueuedPresses[i] = true;
        }
        for (var i = 0; i < Keys.Length; i++)
        {
            var (key, raylibKey) = Keys[i];
            var pressed = RL.Raylib.IsKeyPressed(raylibKey) || QueuedPresses[i];
            // Alt+Enter is the window's (full screen), not the game's Enter.
            if (pressed && !(altEnter && key == Key.Enter)) input.ReportKeyDown(key);
            if (RL.Raylib.IsKeyDown(raylibKey) || QueuedPresses[i]) input.ReportKeyHeld(key);
        }
    }
}
