using BenchmarkDotNet.Attributes;
using Flimble.Platform;

namespace Flimble.Bench;

/// <summary>
/// Simulated play: every iteration starts the level afresh (same seed, so every iteration plays
/// the same frames) and runs <see cref="FramesPerOp"/> frames, which is 100 s of game time with
/// its bounces, drags, row changes, lost runs and restarts. Figures are per frame.
/// </summary>
[MemoryDiagnoser]
public class PlayBenchmarks
{
    public const int FramesPerOp = 6000;

    private GameRig? rig;
    private Touch[][] touches = [];

    [Params(1, 30)]
    public int Level { get; set; }

    /// <summary>
    /// Records what the autoplayer touches in every frame, so that <see cref="GameFrames"/> can
    /// play the very same frames without the autoplayer's own thinking in the figure.
    /// </summary>
    [GlobalSetup]
    public void Record()
    {
        GameRig.WarmUpCode(Level, TimeSpan.FromSeconds(2));
        touches = TouchRecording.Record(Level, FramesPerOp);
    }

    [IterationSetup]
    public void NewRig()
    {
        rig?.Dispose();
        rig = new GameRig(Level);
    }

    [IterationCleanup]
    public void DropRig()
    {
        rig?.Dispose();
        rig = null;
    }

    /// <summary>The autoplayer's look at the board and its touches, then the game's frame.</summary>
    [Benchmark(OperationsPerInvoke = FramesPerOp)]
    public void AutoplayFrames()
    {
        var r = rig!;
        for (var i = 0; i < FramesPerOp; i++) r.Frame();
    }

    /// <summary>The game's frames alone: the recorded touches fed back in.</summary>
    [Benchmark(OperationsPerInvoke = FramesPerOp)]
    public void GameFrames()
    {
        var r = rig!;
        var input = r.Engine.Input;
        var recorded = touches;
        for (var i = 0; i < FramesPerOp; i++)
        {
            if (recorded[i].Length > 0) input.ScriptTouches(recorded[i]);
            r.Step();
        }
    }
}

/// <summary>The touches of an autoplayed stretch, frame by frame, and a check that replaying them plays the same game.</summary>
internal static class TouchRecording
{
    public static Touch[][] Record(int level, int frames)
    {
        var result = new Touch[frames][];
        string expected;
        using (var rig = new GameRig(level))
        {
            var input = rig.Engine.Input;
            for (var i = 0; i < frames; i++)
            {
                rig.Frame();
                var frame = new Touch[input.TouchCount];
                for (var k = 0; k < frame.Length; k++) frame[k] = input.GetTouch(k);
                result[i] = frame;
            }
            expected = GameState.Describe();
        }

        using (var replay = new GameRig(level))
        {
            for (var i = 0; i < frames; i++)
            {
                if (result[i].Length > 0) replay.Engine.Input.ScriptTouches(result[i]);
                replay.Step();
            }
            var actual = GameState.Describe();
            if (actual != expected)
                throw new InvalidOperationException($"replaying the touches did not play the same game:\n  played   {expected}\n  replayed {actual}");
        }
        return result;
    }
}
