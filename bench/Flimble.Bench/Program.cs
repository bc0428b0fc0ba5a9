/*
 * Runs the benchmark command named on the command line and reports how its figures compare with
 * their targets. Main picks the command, and the measuring commands append finished lines to one
 * shared list as they go. That list is printed last, and its verdicts decide the exit code. The
 * digest and run commands print their own output, if any, and return before that step.
 */
using System.Globalization;
using BenchmarkDotNet.Configs;
using BenchmarkDotNet.Jobs;
using BenchmarkDotNet.Reports;
using BenchmarkDotNet.Running;

namespace Flimble.Bench;

/// <summary>
/// dotnet run -c Release --project bench/Flimble.Bench -- play|steady|alloc|generate|generate-tail|all|digest [--quick]
/// (or "run LEVEL FRAMES", "run steady LEVEL PASSES" and "run generate TIMES": plain work for an outside profiler)
/// Each figure is printed beside its target at the end.
/// </summary>
internal static class Program
{
    /// <summary>
    /// Applies to both play figures, with and without the autoplayer's share.
    /// </summary>
    private const double FrameTargetMicroseconds = 10;
    private const double SteadyFrameTargetMicroseconds = 1;
    /// <summary>
    /// Judges the BenchmarkDotNet mean only; the slowest build is held to
    /// GenerateTail.TargetMilliseconds.
    /// </summary>
    private const double GenerateTargetMilliseconds = 1;

    /// <summary>
    /// Returns 0 when no target was missed, 1 when a figure line ends in MISSED, and 2 for an
    /// unknown command.
    /// </summary>
    private static int Main(string[] args)
    {
        // The default covers threads started later and the next line covers this one, so figures
        // are written with a decimal point whatever the machine's locale.
        CultureInfo.DefaultThreadCurrentCulture = CultureInfo.InvariantCulture;
        CultureInfo.CurrentCulture = CultureInfo.InvariantCulture;
        var quick = args.Contains("--quick");
        // Options may stand before or after the command, since the first argument without a
        // leading "--" is taken; with none, everything is measured.
        var command = args.FirstOrDefault(a => !a.StartsWith("--", StringComparison.Ordinal)) ?? "all";
        var figures = new List<string>();
        switch (command)
        {
            case "play": Play(quick, figures); break;
            case "alloc": Alloc(quick, figures); break;
            case "steady": Steady(quick, figures); break;
            case "generate": Generate(quick, figures); break;
            // Generate already includes the tail series, so generate-tail is not called again
            // here. The figures print in this order.
            case "all":
                Play(quick, figures);
                Steady(quick, figures);
                Generate(quick, figures);
                Alloc(quick, figures);
                break;
            case "digest": Digest(quick); return 0;
            case "generate-tail": GenerateTailOnly(quick, figures); break;
            // RunFrames reads args by position, so "run" has to be the first argument here, with
            // no option before it.
            case "run": RunFrames(args); return 0;
            default:
                Console.Error.WriteLine("usage: Flimble.Bench play|steady|alloc|generate|generate-tail|all|digest [--quick] | run LEVEL FRAMES | run steady LEVEL PASSES | run generate TIMES");
                return 2;
        }
        Console.WriteLine();
        Console.WriteLine("== figures against targets ==");
        foreach (var line in figures) Console.WriteLine(line);
        // Depends on the verdict closing the line, so text added after it in a figure would turn a
        // miss into exit code 0.
        return figures.Any(f => f.EndsWith("MISSED", StringComparison.Ordinal)) ? 1 : 0;
    }

    /// <summary>
    /// Adds the chosen job to BenchmarkDotNet's defaults: a short run for --quick, the library's
    /// default job otherwise.
    /// </summary>
    private static IConfig Config(bool quick)
    {
        var job = quick ? Job.ShortRun : Job.Default;
        return DefaultConfig.Instance.AddJob(job.WithId(quick ? "quick" : "full"))
            .WithOptions(ConfigOptions.DisableLogFile);
    }

    /// <summary>
    /// Yields four reports, two methods at levels 1 and 30.
    /// </summary>
    private static void Play(bool quick, List<string> figures)
    {
        var summary = BenchmarkRunner.Run<PlayBenchmarks>(Config(quick));
        foreach (var report in summary.Reports)
        {
            var level = report.BenchmarkCase.Parameters["Level"];
            var method = report.BenchmarkCase.Descriptor.WorkloadMethod.Name;
            var what = method == nameof(PlayBenchmarks.GameFrames) ? "game frame alone" : "autoplayer + game frame";
            // The mean comes in nanoseconds and is already per frame through OperationsPerInvoke,
            // so 8500 becomes 8.5 µs. It stays null when a benchmark produced no statistics, and
            // Line accepts that.
            var mean = report.ResultStatistics?.Mean / 1000.0;
            var bytes = report.GcStats.GetBytesAllocatedPerOperation(report.BenchmarkCase);
            figures.Add(Line($"play, level {level}, {what}", mean, "µs/frame", FrameTargetMicroseconds, $"{bytes ?? 0} B/frame allocated on average"));
        }
    }

    private static void Steady(bool quick, List<string> figures)
    {
        foreach (var level in new[] { 1, 30 })
        {
            var result = SteadyFrames.Run(level, PlayBenchmarks.FramesPerOp, quick ? 5 : 20, TimeSpan.FromSeconds(quick ? 1.5 : 3),
                TimeSpan.FromSeconds(quick ? 2 : 20));
            SteadyFrames.Print(result);
            // The best pass is held to the target; the median pass is only a note beside it.
            figures.Add(Line($"steady frame, level {level}, game step (best pass)", result.BestMicroseconds, "µs/frame", SteadyFrameTargetMicroseconds,
                $"median pass {result.MedianMicroseconds:F2} µs"));
        }
    }

    private static void Generate(bool quick, List<string> figures)
    {
        var summary = BenchmarkRunner.Run<GenerateBenchmarks>(Config(quick));
        GenerateFigures(summary, figures);
        GenerateTailOnly(quick, figures);
    }

    private static void GenerateFigures(Summary summary, List<string> figures)
    {
        foreach (var report in summary.Reports)
        {
            // Nanoseconds to milliseconds: 750,000 becomes 0.75. One operation is one whole build,
            // so the bytes are per build too.
            var mean = report.ResultStatistics?.Mean / 1_000_000.0;
            var bytes = report.GcStats.GetBytesAllocatedPerOperation(report.BenchmarkCase);
            figures.Add(Line($"Clear + Generate, level {LevelBuilds.GeneratedLevel} (64 rows)", mean, "ms", GenerateTargetMilliseconds,
                $"{(bytes ?? 0) / 1024.0:F0} KiB allocated"));
        }
    }

    /// <summary>
    /// A quick run cuts the number of series and their length but keeps the builds per series, so
    /// the worst is still picked from 2000 builds.
    /// </summary>
    private static void GenerateTailOnly(bool quick, List<string> figures)
    {
        // The mean hides the builds that a collection lands in; the worst of them is the figure.
        var series = quick ? GenerateTail.RunSeries(GenerateTail.Builds, 2, TimeSpan.FromSeconds(1))
            : GenerateTail.RunSeries(GenerateTail.Builds, GenerateTail.SeriesCount, GenerateTail.SeriesTurn);
        Console.WriteLine(GenerateTail.Report(series, "", figures));
    }

    /// <summary>
    /// At 1/60 s a frame, 6000 frames are 100 s of game time and 36000 are ten minutes. The warm-up
    /// frames are played on the measured rig but not recorded.
    /// </summary>
    private static void Alloc(bool quick, List<string> figures)
    {
        var frames = quick ? 6000 : 36000;
        var warmup = quick ? 600 : 1200;
        foreach (var level in new[] { 1, 30 })
        {
            var result = AllocationRun.Run(level, warmup, frames, TimeSpan.FromSeconds(quick ? 1.5 : 3));
            AllocationReport.Print(result);
            AllocationReport.AddFigures(result, figures);
        }
    }

    /// <summary>
    /// Digests compare only between runs of the same length, so a quick one never stands against a
    /// full one.
    /// </summary>
    private static void Digest(bool quick)
    {
        var frames = quick ? 6000 : 36000;
        foreach (var level in new[] { 1, 30 })
        {
            using var rig = new GameRig(level);
            ulong running = 0;
            for (var i = 0; i < frames; i++)
            {
                rig.Frame();
                // Multiplying before adding makes the order count: digests a then b give 31a + b,
                // b then a give 31b + a. A difference in one frame therefore carries on into the
                // final value.
                running = running * 31 + GameState.Digest(rig.Scene);
            }
            Console.WriteLine($"level {level}, {frames} frames: digest {running:x16}; {GameState.Describe()}");
        }
    }

    /// <summary>Plain autoplay for an outside profiler to look at: no measuring of its own.</summary>
    private static void RunFrames(string[] args)
    {
        // Numbers left out fall back to defaults, while text that is not a whole number makes
        // int.Parse throw.
        if (args.Length > 1 && args[1] == "generate")
        {
            var times = args.Length > 2 ? int.Parse(args[2], CultureInfo.InvariantCulture) : 5000;
            using var builds = new LevelBuilds();
            for (var i = 0; i < times; i++) builds.ClearAndGenerate();
            return;
        }
        if (args.Length > 1 && args[1] == "steady")
        {
            // The stretch the steady-frame figure times, again and again from a fresh rig, so a
            // profile of it is mostly those frames rather than later levels.
            var steadyLevel = args.Length > 2 ? int.Parse(args[2], CultureInfo.InvariantCulture) : 30;
            var passes = args.Length > 3 ? int.Parse(args[3], CultureInfo.InvariantCulture) : 200;
            for (var pass = 0; pass < passes; pass++)
            {
                // Disposed at the end of each pass, which deletes its data folder, so the folders
                // do not pile up over 200 passes.
                using var steadyRig = new GameRig(steadyLevel);
                for (var i = 0; i < PlayBenchmarks.FramesPerOp; i++) steadyRig.Frame();
            }
            return;
        }
        var level = args.Length > 1 ? int.Parse(args[1], CultureInfo.InvariantCulture) : 1;
        // The default is 6000 s of game time. Unlike the two branches above, this one prints the
        // final state, so two profiled runs can be checked for having played alike.
        var frames = args.Length > 2 ? int.Parse(args[2], CultureInfo.InvariantCulture) : 360_000;
        using var rig = new GameRig(level);
        for (var i = 0; i < frames; i++) rig.Frame();
        Console.WriteLine(GameState.Describe());
    }

    /// <summary>
    /// A null value means there was no measurement to compare.
    /// </summary>
    internal static string Line(string what, double? value, string unit, double target, string note = "") =>
        TargetLine.Format(what, value, unit, target, note);
}
