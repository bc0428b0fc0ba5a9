using System.Diagnostics;
using Flimble.Platform;

namespace Flimble.Bench;

/// <summary>
/// What a steady frame costs: the game's step alone, without the autoplayer's look at the board
/// before it, in the frames that create, destroy and attach nothing and leave the game in its
/// state. The autoplayer still runs between the steps, as the renderer does in the window, so the
/// step does not find the caches warmer than a game would. The same stretch is played several
/// times, each on a fresh rig with the same seed, so every pass times the very same frames; the best pass is the figure, since on a shared machine a pass can
/// only be slowed by others, never sped up. The passes are spread over some seconds, each rig
/// playing on untimed until its turn is over: this machine runs half as fast again for a few
/// seconds at a time (one process timing one pass after another saw 0.62 µs and 1.06 µs by
/// turns), and passes packed into a third of a second all fell into whichever stretch they met.
/// The cost of reading the clock twice is taken off.
/// </summary>
internal static class SteadyFrames
{
    public sealed record Result(int Level, int Frames, int Steady, double BestMicroseconds, double MedianMicroseconds, double ClockNanoseconds);

    public static Result Run(int level, int frames, int passes, TimeSpan jitWarmup, TimeSpan spread)
    {
        GameRig.WarmUpCode(level, jitWarmup);
        var turn = spread / passes;
        var clock = ClockCost();
        var means = new List<double>(passes);
        var steady = 0;
        for (var pass = 0; pass < passes; pass++)
        {
            var turnTaken = Stopwatch.StartNew();
            using var rig = new GameRig(level);
            var scene = rig.Scene;
            long ticks = 0;
            steady = 0;
            for (var i = 0; i < frames; i++)
            {
                rig.BeforeFrame();
                var created = scene.NodesCreated;
                var destroyed = scene.NodesDestroyed;
                var attached = scene.ComponentsAttached;
                var state = Globals.gameState;
                var complete = Globals.level.levelIsComplete;
                var t0 = Stopwatch.GetTimestamp();
                rig.Step();
                var t1 = Stopwatch.GetTimestamp();
                if (scene.NodesCreated != created || scene.NodesDestroyed != destroyed || scene.ComponentsAttached != attached
                    || Globals.gameState != state || Globals.level.levelIsComplete != complete) continue;
                ticks += t1 - t0;
                steady++;
            }
            var microseconds = ticks * 1_000_000.0 / Stopwatch.Frequency / Math.Max(1, steady) - clock / 1000.0;
            means.Add(microseconds);
            // Playing on rather than sleeping keeps the code and the caches as warm as in a game.
            while (turnTaken.Elapsed < turn) rig.Frame();
        }
        means.Sort();
        return new Result(level, frames, steady, means[0], means[means.Count / 2], clock);
    }

    /// <summary>Nanoseconds that two readings of the clock in a row take, the least of many tries.</summary>
    private static double ClockCost()
    {
        var best = long.MaxValue;
        for (var i = 0; i < 100_000; i++)
        {
            var a = Stopwatch.GetTimestamp();
            var b = Stopwatch.GetTimestamp();
            best = Math.Min(best, b - a);
        }
        return best * 1e9 / Stopwatch.Frequency;
    }

    public static void Print(Result r) =>
        Console.WriteLine($"steady frames, level {r.Level}: {r.Steady} of {r.Frames} frames a pass; game step mean {r.BestMicroseconds:F3} µs in the best pass, " +
                          $"{r.MedianMicroseconds:F3} µs in the median one (the clock's own {r.ClockNanoseconds:F0} ns taken off)");
}
