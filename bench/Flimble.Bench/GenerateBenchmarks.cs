using BenchmarkDotNet.Attributes;

namespace Flimble.Bench;

/// <summary>A level 30 build (<see cref="LevelBuilds"/>) under BenchmarkDotNet.</summary>
[MemoryDiagnoser]
public class GenerateBenchmarks
{
    private LevelBuilds builds = null!;

    [GlobalSetup]
    public void Setup()
    {
        builds = new LevelBuilds();
        // As the play benchmark does: the finished machine code, even in a --quick run.
        builds.WarmUp(TimeSpan.FromSeconds(1));
    }

    [Benchmark]
    public int ClearAndGenerate() => builds.ClearAndGenerate();

    [GlobalCleanup]
    public void Cleanup() => builds.Dispose();
}

