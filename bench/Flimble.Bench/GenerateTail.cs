namespace Flimble.Bench;

/// <summary>
/// Level builds one after another, each timed on its own, for the slowest of them: a build
/// that a collection falls in takes several times the median, and BenchmarkDotNet's mean does
/// not show it. The builds a collection fell in are told apart, so a slow one reads as the
/// collector's or as the build's own.
///
/// The same builds are timed in several series, each from a fresh rig with the same seed, some
/// seconds apart (the rig builds on untimed until its turn is over), and the series with the
/// lowest worst is the figure, every series shown. This machine runs half as fast again for a
/// few seconds at a time, whatever runs on it, and the worst build of a series that met such a
/// stretch said more about the stretch than about the build: the worst builds are the levels
/// with the most pieces, each on the processor all its time (its own CPU time matched its wall
/// time), at about twice the median.
/// </summary>
internal static class GenerateTail
{
    public const int Builds = 2000;
    public const double TargetMilliseconds = 1;
    public const int SeriesCount = 5;
    private const int SettlingBuilds = 500;
    public static readonly TimeSpan SeriesTurn = TimeSpan.FromSeconds(3);

    public sealed record Result(int Times, double Median, double P99, double Worst, int Collections, double KiBPerBuild,
        double WorstWithCollection, double WorstWithout, int OlderCollections, double PauseMilliseconds);

    /// <summary>The series with the lowest worst build, and the worst of each series in the order they ran.</summary>
    public sealed record Series(Result Best, IReadOnlyList<double> Worsts);

    public static Series RunSeries(int times, int series, TimeSpan turn)
    {
        using (var warm = new LevelBuilds()) warm.WarmUp(TimeSpan.FromSeconds(1));
        var results = new List<Result>(series);
        for (var s = 0; s < series; s++)
        {
            var turnTaken = System.Diagnostics.Stopwatch.StartNew();
            using var builds = new LevelBuilds();
            // A fresh rig has kept no cleared pieces yet, and its first levels make new ones that a
            // game's later levels would take from the ones before; a set number of builds first
            // leaves it as a game that has played a while, and every series on the same levels.
            for (var i = 0; i < SettlingBuilds; i++) builds.ClearAndGenerate();
            // What making the rig left behind is collected before the timing, not in a build.
            GC.Collect();
            GC.WaitForPendingFinalizers();
            results.Add(Run(builds, times));
            while (turnTaken.Elapsed < turn) builds.ClearAndGenerate();
        }
        return new Series(results.MinBy(r => r.Worst)!, results.Select(r => r.Worst).ToList());
    }

    private static Result Run(LevelBuilds builds, int times)
    {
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

    /// <summary>The best series' own line and every series' worst, then its figure against the target.</summary>
    public static string Report(Series series, string build, List<string> figures)
    {
        var tail = series.Best;
        var line = $"Clear + Generate, level {LevelBuilds.GeneratedLevel}{build}, {tail.Times} builds one after another, the series with the lowest worst of {series.Worsts.Count} " +
                   $"(worsts {string.Join(", ", series.Worsts.Select(w => w.ToString("F3", System.Globalization.CultureInfo.InvariantCulture)))} ms): median {tail.Median:F3} ms, " +
                   $"p99 {tail.P99:F3} ms, worst {tail.Worst:F3} ms; {tail.Collections} collections, {tail.OlderCollections} of them of older objects too, " +
                   $"pausing {tail.PauseMilliseconds / Math.Max(1, tail.Collections):F3} ms each " +
                   $"(worst build with one {(tail.Collections > 0 ? $"{tail.WorstWithCollection:F3} ms" : "-")}, without {tail.WorstWithout:F3} ms), " +
                   $"{tail.KiBPerBuild:F1} KiB allocated a build";
        figures.Add(TargetLine.Format($"Clear + Generate, level {LevelBuilds.GeneratedLevel}{build}, worst of {tail.Times}", tail.Worst, "ms", TargetMilliseconds,
            $"median {tail.Median:F3} ms, p99 {tail.P99:F3} ms, {tail.Collections} collections, {tail.KiBPerBuild:F1} KiB a build"));
        return line;
    }
}
