/*
 * Turns the frame records of one AllocationRun into text. Print writes the long breakdown to the
 * console, while AddFigures appends summary lines to the caller's list, which Program prints at
 * the end and searches for missed targets. Both read the same split of the frames into steady,
 * state-change and building ones, and both rely on small helpers that give 0 for an empty list. No
 * state is kept between calls.
 */
using System.Globalization;

namespace Flimble.Bench;

internal static class AllocationReport
{
    public static void Print(AllocationRun.Result r)
    {
        // The three groups are lazy filters over r.Frames, so they are turned into lists once here
        // instead of being filtered again for each figure.
        var steady = r.Steady.ToList();
        var building = r.Building.ToList();
        var allocating = steady.Where(f => f.Bytes > 0).ToList();
        Console.WriteLine();
        Console.WriteLine($"== allocations, level {r.Level}: {r.Frames.Count} frames after {r.WarmupFrames} of warm-up; ended at {r.Final} ==");
        // The mean is taken over all steady frames, those with 0 bytes included, so one frame of
        // 600 B among 6000 shows as max 600 and mean 0.10.
        Console.WriteLine($"steady frames (nothing created, destroyed or attached; the game stays in its state): {steady.Count}; allocating: {allocating.Count}; " +
                          $"max {Max(allocating)} B, mean {Mean(steady):F2} B");
        // Every cause, however rare: a steady frame is meant to allocate nothing at all.
        foreach (var g in allocating.GroupBy(f => f.Event).OrderByDescending(g => g.Count()))
            Console.WriteLine($"    {g.Count(),6} × {g.Average(f => f.Bytes),8:F0} B  [{(g.Key.Length == 0 ? "-" : g.Key)}]  e.g. frame {g.First().Frame}");
        var changes = r.StateChanges.ToList();
        Console.WriteLine($"state-change frames (nothing built, but a run ended or resumed: screen texts, saving): {changes.Count}; " +
                          $"allocating: {changes.Count(f => f.Bytes > 0)}; mean {Mean(changes):F0} B, max {Max(changes)} B");
        // Only the six commonest causes are listed here. Frames that allocated nothing carry an
        // empty Event and so gather under "-".
        foreach (var g in changes.GroupBy(f => f.Event).OrderByDescending(g => g.Count()).Take(6))
            Console.WriteLine($"    {g.Count(),6} × {g.Average(f => f.Bytes),8:F0} B  [{(g.Key.Length == 0 ? "-" : g.Key)}]  e.g. frame {g.First().Frame}");

        Console.WriteLine($"building frames: {building.Count}; bytes mean {Mean(building):F0}, median {Median(building.Select(f => (double)f.Bytes))}, max {Max(building)}");
        var clones = building.Sum(f => f.Clones);
        var created = building.Sum(f => f.NodesCreated);
        var bytes = building.Sum(f => f.Bytes);
        // The bytes are those of all building frames, also ones that cloned nothing, so this runs
        // higher than a clone's own cost. Math.Max keeps the second division from dividing by
        // zero.
        if (clones > 0) Console.WriteLine($"    overall {bytes / (double)clones:F0} B per clone, {bytes / (double)Math.Max(1, created):F0} B per node created");
        Console.WriteLine("    by what the frame did (clones / nodes created / nodes destroyed / components attached):");
        // Frames group together only when all four counts agree; the ten commonest combinations
        // are shown.
        foreach (var g in building.GroupBy(f => (f.Clones, f.NodesCreated, f.NodesDestroyed, f.ComponentsAttached))
                     .OrderByDescending(g => g.Count()).Take(10))
        {
            // Frames in a group share one clone count, so its average divides directly: 2000 B on
            // average with 4 clones gives 500 B per clone.
            var perClone = g.Key.Clones > 0 ? $"{g.Average(f => f.Bytes) / g.Key.Clones,7:F0} B per clone" : "";
            Console.WriteLine($"    {g.Count(),6} × {g.Key.Clones,3} / {g.Key.NodesCreated,4} / {g.Key.NodesDestroyed,3} / {g.Key.ComponentsAttached,4}: " +
                              $"mean {g.Average(f => f.Bytes),8:F0} B, max {g.Max(f => f.Bytes),8} B  {perClone}");
        }
        Console.WriteLine("    one clone alone: " + string.Join(", ", r.CloneCosts.Select(kv => $"{kv.Key} {kv.Value} B")));

        // Sorted ascending because Percentile and times[^1] depend on it. Average throws on an
        // empty list, so the run needs at least one frame, and at least one steady frame.
        var times = r.Frames.Select(f => f.Microseconds).OrderBy(t => t).ToList();
        var steadyTimes = steady.Select(f => f.Microseconds).OrderBy(t => t).ToList();
        Console.WriteLine($"frame time, game step only (stopwatch): mean {times.Average():F2} µs, median {Percentile(times, 0.5):F2}, " +
                          $"p99 {Percentile(times, 0.99):F1}, max {times[^1]:F0}; steady frames mean {steadyTimes.Average():F2} µs");
        // What each kind of frame adds to the mean: steady play, building (sparks, pop-ups, new
        // levels) and the frames in which a run ends or resumes (texts, saving).
        var n = (double)r.Frames.Count;
        // Each sum is divided by the count of all frames, not of its own group, and a frame
        // belongs to exactly one group, so the three shares add up to the mean. New levels, taken
        // as frames creating 100 nodes or more, are already inside the building share.
        Console.WriteLine($"    of the mean: steady frames {steady.Sum(f => f.Microseconds) / n:F2} µs, building frames {building.Sum(f => f.Microseconds) / n:F2} µs " +
                          $"(new levels {building.Where(f => f.NodesCreated >= 100).Sum(f => f.Microseconds) / n:F2}), state-change frames {changes.Sum(f => f.Microseconds) / n:F2} µs");
        Console.WriteLine($"autoplayer (outside the frames above): {r.AutoplayerBytes / (double)r.Frames.Count:F1} B per frame");
    }

    public static void AddFigures(AllocationRun.Result r, List<string> figures)
    {
        var steady = r.Steady.ToList();
        var allocating = steady.Count(f => f.Bytes > 0);
        var verdict = allocating == 0 ? "met" : "MISSED";
        // The verdict must stay the last word: Program.Main looks for lines ending in MISSED to
        // choose the exit code. The lines added below carry no verdict and cannot fail the run.
        figures.Add($"{$"steady frames allocating, level {r.Level}",-48} {allocating,8} of {steady.Count} frames, max {Max(steady.Where(f => f.Bytes > 0).ToList())} B; target 0  {verdict}");
        var changes = r.StateChanges.ToList();
        if (changes.Count > 0)
            figures.Add($"{$"state-change frames, level {r.Level}",-48} {changes.Count,8} frames (run over / resumed), mean {Mean(changes):F0} B, max {Max(changes)} B: screen texts and the save file");
        var building = r.Building.ToList();
        var clones = building.Sum(f => f.Clones);
        // Guards the division, and skips the line for a run without clones. The "spark" key must
        // exist in CloneCosts, which AllocationRun fills under that name.
        if (clones > 0)
            figures.Add($"{$"building frames, level {r.Level}",-48} {building.Count,8} frames, {building.Sum(f => f.Bytes) / (double)clones:F0} B per clone on average; " +
                        $"spark alone {r.CloneCosts["spark"]} B  (see the breakdown above)");
    }

    private static long Max(List<AllocationRun.FrameRecord> frames) => frames.Count == 0 ? 0 : frames.Max(f => f.Bytes);
    private static double Mean(List<AllocationRun.FrameRecord> frames) => frames.Count == 0 ? 0 : frames.Average(f => (double)f.Bytes);

    /// <summary>
    /// Sorts a copy and picks one existing value; with an even count the two middle values are not
    /// averaged.
    /// </summary>
    private static double Median(IEnumerable<double> values)
    {
        var sorted = values.OrderBy(v => v).ToList();
        return sorted.Count == 0 ? 0 : Percentile(sorted, 0.5);
    }

    /// <summary>
    /// Nearest rank on a list already sorted ascending: for 6000 values and p 0.99, 0.99 × 5999 =
    /// 5939.01 gives index 5939. Math.Round takes halves to the even index, so the median of four
    /// values (1.5) is the one at index 2.
    /// </summary>
    private static double Percentile(List<double> sorted, double p) =>
        sorted.Count == 0 ? 0 : sorted[Math.Min(sorted.Count - 1, (int)Math.Round(p * (sorted.Count - 1)))];
}
