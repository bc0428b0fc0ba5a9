namespace Flimble.Bench;

/// <summary>
/// Level builds one after another, each timed on its own, for the slowest of them: a build
/// that a collection falls in takes several times the median, and BenchmarkDotNet's mean does
/// not show it. The builds a collection fell in are told apart, so a slow one reads as the
/// collector's or as the build's own.
/// </summary>
internal static class GenerateTail
{
    public const int Builds = 2000;
    public const double TargetMilliseconds = 1;

    public sealed record Result(int Times, double Median, double P99, double Worst, int Collections, double KiBPerBuild,
        double WorstWithCollection, double WorstWithout, int OlderCollections, double PauseMilliseconds);

    public static Result Run(int times)
    {
        using var builds = new LevelBuilds();
        builds.WarmUp(TimeSpan.FromSeconds(1));
        var milliseconds = new double[times];
        var collected = new bool[times];
        var collections = GC.CollectionCount(0);
        var older = GC.CollectionCount(1);
        var paused = GC.GetTotalPauseDuration();
        var allocated = GC.GetAllocatedBytesForCurrentThread();
        for (var i = 0; i < times; i++)
        {
            var before = GC.CollectionCount(0);
            var t0 = System.Diagnostics.Stopwatch.GetTimestamp();
            builds.ClearAndGenerate();
            milliseconds[i] = System.Diagnostics.Stopwatch.GetElapsedTime(t0).TotalMilliseconds;
            collected[i] = GC.CollectionCount(0) != before;
        }
        var kib = (GC.GetAllocatedBytesForCurrentThread() - allocated) / 1024.0 / times;
        collections = GC.CollectionCount(0) - collections;
        older = GC.CollectionCount(1) - older;
        var pause = (GC.GetTotalPauseDuration() - paused).TotalMilliseconds;
        double worstWith = 0, worstWithout = 0;
        for (var i = 0; i < times; i++)
        {
            if (collected[i]) worstWith = Math.Max(worstWith, milliseconds[i]);
            else worstWithout = Math.Max(worstWithout, milliseconds[i]);
        }
        Array.Sort(milliseconds);
        return new Result(times, milliseconds[times / 2], milliseconds[(int)(times * 0.99)], milliseconds[^1], collections, kib, worstWith, worstWithout, older, pause);
    }

    /// <summary>The run's own line, then its figure against the target.</summary>
    public static string Report(Result tail, string build, List<string> figures)
    {
        var line = $"Clear + Generate, level {LevelBuilds.GeneratedLevel}{build}, {tail.Times} builds one after another: median {tail.Median:F3} ms, " +
                   $"p99 {tail.P99:F3} ms, worst {tail.Worst:F3} ms; {tail.Collections} collections, {tail.OlderCollections} of them of older objects too, " +
                   $"pausing {tail.PauseMilliseconds / Math.Max(1, tail.Collections):F3} ms each " +
                   $"(worst build with one {(tail.Collections > 0 ? $"{tail.WorstWithCollection:F3} ms" : "-")}, without {tail.WorstWithout:F3} ms), " +
                   $"{tail.KiBPerBuild:F1} KiB allocated a build";
        figures.Add(TargetLine.Format($"Clear + Generate, level {LevelBuilds.GeneratedLevel}{build}, worst of {tail.Times}", tail.Worst, "ms", TargetMilliseconds,
            $"median {tail.Median:F3} ms, p99 {tail.P99:F3} ms, {tail.Collections} collections, {tail.KiBPerBuild:F1} KiB a build"));
        return line;
    }
}
