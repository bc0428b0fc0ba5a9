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
