using System.Diagnostics;
using Flimble.Platform;

namespace Flimble.Bench;

/// <summary>
/// Allocations frame by frame during autoplay. Each game frame (the engine's step, without the
/// autoplayer's touches) is measured with the thread's allocation counter and sorted by what it
/// did to the scene: a steady frame creates, destroys and attaches nothing; every other frame
/// builds something (the sparks of a bounce, a score pop-up, a row's hider, a new level).
/// </summary>
internal static class AllocationRun
{
    public sealed record FrameRecord(long Frame, long Bytes, double Microseconds, long NodesCreated, long NodesDestroyed,
        long ComponentsAttached, long Clones, bool StateChanged, string Event)
    {
        public bool Built => NodesCreated != 0 || NodesDestroyed != 0 || ComponentsAttached != 0;
    }

    public sealed record Result(int Level, int WarmupFrames, List<FrameRecord> Frames, long AutoplayerBytes,
        Dictionary<string, long> CloneCosts, string Final)
    {
        /// <summary>Play goes on: nothing built or destroyed, and the game stays in the state it was in.</summary>
        public IEnumerable<FrameRecord> Steady => Frames.Where(f => !f.Built && !f.StateChanged);

        /// <summary>Nothing built, but the run ended or resumed: a screen opens, the progress is saved.</summary>
        public IEnumerable<FrameRecord> StateChanges => Frames.Where(f => !f.Built && f.StateChanged);

        public IEnumerable<FrameRecord> Building => Frames.Where(f => f.Built);
    }

    /// <summary>
    /// Plays on a throwaway rig for a while of wall time first, so that the measured frames run
    /// the finished machine code (tiered compilation only promotes methods after a pause of its
    /// own), then measures a fresh rig after a short warm-up of its own.
    /// </summary>
    public static Result Run(int level, int warmupFrames, int frames, TimeSpan jitWarmup)
    {
        GameRig.WarmUpCode(level, jitWarmup);
        GC.Collect();
        GC.WaitForPendingFinalizers();

        using var rig = new GameRig(level);
        var scene = rig.Scene;
        for (var i = 0; i < warmupFrames; i++) rig.Frame();

        var records = new List<FrameRecord>(frames);
        long autoplayerBytes = 0;
        var ticksToMicroseconds = 1_000_000.0 / Stopwatch.Frequency;
        for (var i = 0; i < frames; i++)
        {
            var a0 = GC.GetAllocatedBytesForCurrentThread();
            rig.BeforeFrame();
            var a1 = GC.GetAllocatedBytesForCurrentThread();
            autoplayerBytes += a1 - a0;

            var created = scene.NodesCreated;
            var destroyed = scene.NodesDestroyed;
            var attached = scene.ComponentsAttached;
            var clones = scene.ClonesMade;
            var state = Globals.gameState;
            var complete = Globals.level.levelIsComplete;
            var row = Globals.level.RowCounter;
            var breakShowing = Advertisement.IsShowing;

            var t0 = Stopwatch.GetTimestamp();
            var b0 = GC.GetAllocatedBytesForCurrentThread();
            rig.Step();
            var b1 = GC.GetAllocatedBytesForCurrentThread();
            var t1 = Stopwatch.GetTimestamp();

            var bytes = b1 - b0;
            // The rewarded break opening or closing is a screen coming or going, as a run ending is.
            var stateChanged = Globals.gameState != state || Globals.level.levelIsComplete != complete
                || Advertisement.IsShowing != breakShowing;
            records.Add(new FrameRecord(Clock.FrameCount, bytes, (t1 - t0) * ticksToMicroseconds,
                scene.NodesCreated - created, scene.NodesDestroyed - destroyed, scene.ComponentsAttached - attached,
                scene.ClonesMade - clones, stateChanged, bytes > 0 ? Describe(state, complete, row, breakShowing) : ""));
        }

        var final = GameState.Describe();
        return new Result(level, warmupFrames, records, autoplayerBytes, CloneCosts(scene), final);
    }

    /// <summary>What changed in the frame besides the tree, to explain a steady frame that allocated.</summary>
    private static string Describe(int stateBefore, bool completeBefore, int rowBefore, bool breakBefore)
    {
        var parts = new List<string>();
        if (Advertisement.IsShowing != breakBefore) parts.Add(breakBefore ? "break ends" : "break starts");
        if (Globals.gameState != stateBefore) parts.Add($"state {stateBefore}→{Globals.gameState}");
        if (Globals.level.levelIsComplete != completeBefore) parts.Add(Globals.level.levelIsComplete ? "run over" : "play resumes");
        if (Globals.level.RowCounter != rowBefore) parts.Add($"row {rowBefore}→{Globals.level.RowCounter}");
        var input = Engine.Current.Input;
        if (input.TouchCount > 0) parts.Add("touch " + input.GetTouch(0).Phase);
        return string.Join(", ", parts);
    }

    /// <summary>What one clone of each template costs on its own, measured on the warmed-up scene.</summary>
    private static Dictionary<string, long> CloneCosts(Scene scene)
    {
        var data = Globals.data;
        var templates = new (string Name, Node Template)[]
        {
            ("spark", data.spark), ("score pop-up", data.scoreEffect), ("standard piece", data.platform),
            ("half piece", data.platform2[0]), ("gliding dark piece", data.sliders[1]),
        };
        var costs = new Dictionary<string, long>();
        foreach (var (name, template) in templates)
        {
            // Twice: the first clone of a template may still fill caches.
            long bytes = 0;
            for (var pass = 0; pass < 2; pass++)
            {
                var before = GC.GetAllocatedBytesForCurrentThread();
                var copy = template.Clone();
                bytes = GC.GetAllocatedBytesForCurrentThread() - before;
                copy.Destroy();
            }
            costs[name] = bytes;
        }
        return costs;
    }
}
