using BenchmarkDotNet.Attributes;
using Flimble.Platform;

namespace Flimble.Bench;

/// <summary>
/// Building a level 30 play field (64 rows) as the level-complete screen does it: the old rows
/// are cleared, then <see cref="Level.Generate"/> fills the container. Between iterations one
/// frame runs, so the scene drops the destroyed rows as it does in play.
/// </summary>
[MemoryDiagnoser]
[InvocationCount(InvocationsPerIteration)]
public class GenerateBenchmarks
{
    public const int InvocationsPerIteration = 32;
    public const int GeneratedLevel = 30;

    private GameRig rig = null!;

    [GlobalSetup]
    public void Setup()
    {
        rig = new GameRig(GeneratedLevel);
        // The rows stand still and the ball waits, as behind the level-complete screen.
        Globals.level.levelIsComplete = true;
        Globals.gameState = State.menu;
    }

    [IterationSetup]
    public void SettleScene()
    {
        rig.Engine.MakeCurrent();
        rig.Step();
    }

    [Benchmark]
    public int ClearAndGenerate()
    {
        var level = Globals.level;
        level.Clear();
        level.Generate();
        return level.rows.Length;
    }

    [GlobalCleanup]
    public void Cleanup() => rig.Dispose();
}
