using Flimble.Bench.Window;
using Flimble.Platform;
using Raylib_cs;

namespace Flimble.BareWindow;

/// <summary>
/// The least any Raylib-cs game costs to start: the game's 540×960 window opened with the game's
/// flags and cleared every frame, nothing drawn in it. bench/window-bench.sh --native runs it
/// beside the game's native release to compare start-up and peak memory.
/// </summary>
internal static class Program
{
    private static int Main(string[] args)
    {
        if (WindowArguments.Parse(args, "flimble-bare-window") is not { } options) return 2;
        var (frames, unlimited) = options;

        Raylib.SetTraceLogLevel(TraceLogLevel.Error);
        Raylib.SetConfigFlags(ConfigFlags.ResizableWindow | ConfigFlags.Msaa4xHint);
        Raylib.InitWindow(540, 960, "Flimble bare window");
        if (!Raylib.IsWindowReady())
        {
            Console.Error.WriteLine("flimble-bare-window: no window could be opened");
            return 3;
        }
        Raylib.SetTargetFPS(unlimited ? 0 : 60);

        var stats = new FrameFigures();
        for (long frame = 0; frame < frames && !Raylib.WindowShouldClose(); frame++)
        {
            Raylib.BeginDrawing();
            Raylib.ClearBackground(Color.Black);
            Raylib.EndDrawing();
            stats.FrameDrawn();
        }
        Raylib.CloseWindow();
        Console.Error.WriteLine(stats.Report());
        return 0;
    }
}
