using BenchmarkDotNet.Attributes;
using Flimble.Platform;

namespace Flimble.Bench;

/// <summary>
/// Building a level 30 play field (64 rows) as the level-complete screen does it: the old rows
/// are cleared, <see cref="Level.Generate"/> fills the container, and the scene drops the
/// destroyed rows from its lists, as it does at the end of that frame. Without that last step
/// the old levels would stay reachable from the lists and every collection would have to copy
/// them, which the game never asks of it.
/// </summary>
[MemoryDiagnoser]
public class GenerateBenchmarks
{
    public const int GeneratedLevel = 30;

    private GameRig rig = null!;

    [GlobalSetup]
    public void Setup()
    {
        rig = new GameRig(GeneratedLevel);
        // The rows stand still and the ball waits, as behind the level-complete screen.
        Globals.level.levelIsComplete = true;
        Globals.gameState = State.menu;
        // As the play benchmark does: the finished machine code, even in a --quick run.
        var clock = System.Diagnostics.Stopwatch.StartNew();
        while (clock.Elapsed < TimeSpan.FromSeconds(1)) ClearAndGenerate();
    }

    [Benchmark]
    public int ClearAndGenerate()
    {
        rig.Engine.MakeCurrent();
        var level = Globals.level;
        level.Clear();
        level.Generate();
        rig.Scene.Compact();
        return level.rows.Length;
    }

    [GlobalCleanup]
    public void Cleanup() => rig.Dispose();
}

/// <summary>
/// Level builds one after another, each timed on its own, for the slowest of them: a build
/// that a collection falls in takes several times the median, and BenchmarkDotNet's mean does
/// not show it.
/// </summary>
internal static class GenerateTail
{
    public sealed record Result(int Times, double Median, double P99, double Worst, int Collections, double KiBPerBuild);

    public static Result Run(int times)
    {
        var bench = new GenerateBenchmarks();
        bench.Setup();
        try
        {
            var milliseconds = new double[times];
            var collections = GC.CollectionCount(0);
            var allocated = GC.GetAllocatedBytesForCurrentThread();
            for (var i = 0; i < times; i++)
            {
                var t0 = System.Diagnostics.Stopwatch.GetTimestamp();
                bench.ClearAndGenerate();
                milliseconds[i] = System.Diagnostics.Stopwatch.GetElapsedTime(t0).TotalMilliseconds;
            }
            var kib = (GC.GetAllocatedBytesForCurrentThread() - allocated) / 1024.0 / times;
            collections = GC.CollectionCount(0) - collections;
            Array.Sort(milliseconds);
            return new Result(times, milliseconds[times / 2], milliseconds[(int)(times * 0.99)], milliseconds[^1], collections, kib);
        }
        finally
        {
            bench.Cleanup();
        }
    }
}
