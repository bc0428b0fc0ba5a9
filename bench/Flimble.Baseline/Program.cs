using System.Numerics;
using Flimble.Bench.Window;
using Flimble.Platform;
using Raylib_cs;

namespace Flimble.Baseline;

/// <summary>
/// The least a window showing one frame of Flimble can cost: a 540×960 raylib window opened with
/// the game's flags, drawing each frame as many rectangles, circles and text labels as a typical
/// frame of the game does, with raylib's own shape and text functions and nothing else: no
/// scene, no game logic, no font file, no textures. bench/window-bench.sh runs it beside the game.
///
/// The counts are the means over a 3000-frame autoplayed run of the game (menu, play, level
/// screens), counted in its scene renderer; docs/PERFORMANCE-window.md has the table.
/// </summary>
internal static class Program
{
    private const int Width = 540;
    private const int Height = 960;

    private static int Main(string[] args)
    {
        if (WindowArguments.Parse(args, "flimble-baseline") is not { } options) return 2;
        var (frames, unlimited) = options;

        // The window as the game's window host opens it: raylib's errors only, resizable, 4× MSAA
        // asked for, 60 fps unless the frame limit is off.
        Raylib.SetTraceLogLevel(TraceLogLevel.Error);
        Raylib.SetConfigFlags(ConfigFlags.ResizableWindow | ConfigFlags.Msaa4xHint);
        Raylib.InitWindow(Width, Height, "Flimble baseline");
        if (!Raylib.IsWindowReady())
        {
            Console.Error.WriteLine("flimble-baseline: no window could be opened");
            return 3;
        }
        Raylib.SetExitKey(KeyboardKey.Null);
        Raylib.SetTargetFPS(unlimited ? 0 : 60);

        var stats = new FrameFigures();
        for (long frame = 0; frame < frames && !Raylib.WindowShouldClose(); frame++)
        {
            Raylib.BeginDrawing();
            DrawFrame(frame);
            Raylib.EndDrawing();
            stats.FrameDrawn();
        }
        Raylib.CloseWindow();
        Console.Error.WriteLine(stats.Report());
        return 0;
    }

    private static readonly Color Background = new(16, 16, 24, 255);
    private static readonly Color BackdropTop = new(214, 246, 234, 255);
    private static readonly Color BackdropBottom = new(196, 232, 216, 255);
    private static readonly Color Shadow = new(0, 0, 0, 46);
    private static readonly Color SlabTop = new(44, 140, 140, 255);
    private static readonly Color SlabBottom = new(20, 90, 90, 255);
    private static readonly Color Obstacle = new(30, 30, 34, 255);
    private static readonly Color Ball = new(255, 110, 20, 255);
    private static readonly Color Paper = new(60, 60, 60, 255);
    private static readonly Color Ink = new(40, 40, 40, 255);
    private static readonly Color White = new(255, 255, 255, 235);
    private static readonly Color BarBack = new(0, 0, 0, 56);

    // Four rows of three pieces (x, width) spaced as the game spaces them: 12 slabs.
    private static readonly (float X, float W)[] Pieces = [(0, 70), (76, 174), (436, 104)];
    private const float RowPitch = 198f;
    private const float SlabHeight = 40f;
    private static readonly Vector2 ShadowOffset = new(11, 11);

    // 8 labels of 24 glyphs in all, at the game's sizes: level numbers, percent, the points and their drop
    // shadow (the game draws a shadowed label twice), best, a pop-up.
    private static readonly (string Text, int X, int Y, int Size, bool Dark)[] Labels =
    [
        ("1", 98, 46, 24, false), ("2", 428, 46, 24, true), ("50%", 256, 74, 14, false), ("18", 246, 90, 50, false),
        ("18", 243, 87, 50, false), ("BEST 42", 230, 150, 20, false), ("+3", 300, 200, 30, false), ("PERFECT", 210, 240, 24, false),
    ];

    /// <summary>
    /// One frame in the game's order: backdrop, the shadows of everything in the play field, the
    /// play field, then the interface. 26 rectangles, 9 rounded rectangles, 10 circles, 8 labels.
    /// </summary>
    private static void DrawFrame(long frame)
    {
        var t = frame / 60f;
        var scroll = frame * 1.5f % RowPitch;
        var ball = new Vector2(270, 330 - 120 * MathF.Abs(MathF.Sin(t * 2.2f)));

        Raylib.ClearBackground(Color.Black);
        Raylib.DrawRectangle(0, 0, Width, Height, Background);
        Raylib.DrawRectangleGradientV(0, 0, Width, Height, BackdropTop, BackdropBottom);

        // Shadows: 12 slabs, 2 obstacles, the ball and its 4 trail dots.
        for (var pass = 0; pass < 2; pass++)
        {
            var d = pass == 0 ? ShadowOffset : Vector2.Zero;
            for (var row = 0; row < 4; row++)
            {
                var y = 380 + row * RowPitch - scroll;
                foreach (var (x, w) in Pieces)
                {
                    if (pass == 0) Raylib.DrawRectangle((int)(x + d.X), (int)(y + d.Y), (int)w, (int)SlabHeight, Shadow);
                    else Raylib.DrawRectangleGradientV((int)x, (int)y, (int)w, (int)SlabHeight, SlabTop, SlabBottom);
                }
            }
            for (var i = 0; i < 2; i++)
            {
                var rect = new Rectangle(346 - 270 * i + d.X, 574 + 200 * i - scroll + d.Y, 84, 46);
                Raylib.DrawRectangleRounded(rect, 1f, 0, pass == 0 ? Shadow : Obstacle);
            }
            Raylib.DrawCircleV(ball + d, 17, pass == 0 ? Shadow : Ball);
            for (var i = 1; i <= 4; i++)
                Raylib.DrawCircleV(new Vector2(262 - 6 * i, 330 - 25 * i) + d, 4, pass == 0 ? Shadow : new Color(255, 200, 160, 120));
        }

        // The interface: 2 level badges and a button, the progress bar and its fill, the labels.
        Raylib.DrawRectangleRounded(new Rectangle(79, 33, 52, 52), 1f, 0, Ball);
        Raylib.DrawRectangleRounded(new Rectangle(409, 33, 52, 52), 1f, 0, White);
        Raylib.DrawRectangleRounded(new Rectangle(170, 860, 200, 60), 0.5f, 0, White);
        Raylib.DrawRectangleRounded(new Rectangle(140, 52, 260, 15), 1f, 0, BarBack);
        Raylib.DrawRectangleRounded(new Rectangle(140, 52, 130 + 60 * MathF.Sin(t), 15), 1f, 0, Ball);
        foreach (var (text, x, y, size, dark) in Labels)
            Raylib.DrawText(text, x, y, size, dark ? Ink : Paper);
    }
}
