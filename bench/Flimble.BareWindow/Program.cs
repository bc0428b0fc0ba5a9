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
        long frames = 600;
        var unlimited = false;
        for (var i = 0; i < args.Length; i++)
        {
            switch (args[i])
            {
                case "--frames" when i + 1 < args.Length && long.TryParse(args[i + 1], out var n) && n > 0:
                    frames = n;
                    i++;
                    break;
                case "--unlimited":
                    unlimited = true;
                    break;
                default:
                    Console.Error.WriteLine($"flimble-bare-window: unknown or incomplete option {args[i]}; usage: [--frames N] [--unlimited]");
                    return 2;
            }
        }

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
