/*
 * Pins down when a sequence, an enumerator handed to a probe's StartSequence, is resumed and how
 * it ends. The enumerators write to the same journal as the probe's own create, first, frame and
 * after steps, so the order of entries shows where each pass fell; the leading number is the
 * frame, with 0 for Load. Each test makes its probe, starts a sequence, steps frames and compares
 * the journal.
 */
using System.Collections;
using Flimble.Platform;

namespace Flimble.Tests.Platform;

public sealed class SequenceTests : IDisposable
{
    private readonly EngineFixture f = new();

    public void Dispose() => f.Dispose();

    /// <summary>Writes "pass 1", "pass 2", … to the owner's journal, one pass per resume, and ends after <paramref name="passes"/>.</summary>
    private static IEnumerator Passes(Probe owner, int passes)
    {
        for (var i = 1; i <= passes; i++)
        {
            owner.Write("pass " + i);
            // The last pass does not yield, so "done" lands in the same resume: with three passes
            // started in frame 1, both "pass 3" and "done" belong to frame 3.
            if (i < passes) yield return null;
        }
        owner.Write("done");
    }

    [Fact]
    public void The_first_pass_runs_inside_the_start_call_then_one_pass_per_frame_after_the_frame_steps()
    {
        var (_, probe) = f.ProbedNode("p");
        f.Load();
        f.Step();
        f.Journal.Clear();

        var sequence = probe.StartSequence(Passes(probe, 3));
        Assert.Equal(["1 p pass 1"], f.Journal.Entries);

        f.Step(3);

        Assert.Equal(["1 p pass 1", "2 p frame", "2 p pass 2", "2 p after", "3 p frame", "3 p pass 3", "3 p done", "3 p after", "4 p frame", "4 p after"],
            f.Journal.Entries);
        Assert.True(sequence.IsFinished);
    }

    public enum StartedIn { Create, FirstFrame, Frame, AfterFrame, BetweenFrames }

    [Theory]
    [InlineData(StartedIn.Create, 0)]
    [InlineData(StartedIn.FirstFrame, 1)]
    [InlineData(StartedIn.Frame, 1)]
    [InlineData(StartedIn.AfterFrame, 1)]
    [InlineData(StartedIn.BetweenFrames, 1)]
    public void A_sequence_waits_for_the_next_frame_after_its_first_pass_wherever_it_was_started(StartedIn where, long startFrame)
    {
        var (_, probe) = f.ProbedNode("p");
        var started = false;
        void Start(Probe p)
        {
            // The frame and after hooks run in each frame, so without this guard every frame would
            // start another sequence and add further first passes.
            if (started) return;
            started = true;
            p.StartSequence(Passes(p, 2));
        }
        // The hooks are set before Load because the create hook already runs in it. BetweenFrames
        // has no hook; the test calls Start itself after the first step.
        switch (where)
        {
            case StartedIn.Create: probe.AtCreate = Start; break;
            case StartedIn.FirstFrame: probe.AtFirstFrame = Start; break;
            case StartedIn.Frame: probe.AtFrame = Start; break;
            case StartedIn.AfterFrame: probe.AtAfterFrame = Start; break;
        }
        f.Load();
        f.Step();
        if (where == StartedIn.BetweenFrames) Start(probe);
        f.Step(2);

        var passes = f.Journal.Of("p").Where(e => e.Contains("pass")).ToList();
        // Started from the frame hook of frame 1, pass 1 is written before that frame's resume
        // point, yet pass 2 must still wait for frame 2.
        Assert.Equal([$"{startFrame} pass 1", $"{startFrame + 1} pass 2"], passes);
    }

    public enum Ending { DestroyNode, DestroyParent, DeactivateNode, DeactivateParent, OffAndOnInOneFrame, Stop, StopSequences, Throws, RunsOut }

    /// <summary>Passes inside a nested routine, each level writing "released …" when it is left, whichever way.</summary>
    private static IEnumerator Holding(Probe owner, int passes, bool throws)
    {
        // An iterator's finally runs when it ends, throws or is disposed, so the released entries
        // appear for a sequence cut short only if both levels are disposed.
        try
        {
            yield return HoldingInner(owner, passes, throws);
        }
        finally
        {
            owner.Write("released outer");
        }
    }

    private static IEnumerator HoldingInner(Probe owner, int passes, bool throws)
    {
        try
        {
            for (var i = 1; i <= passes; i++)
            {
                owner.Write("pass " + i);
                if (throws && i == 3) throw new InvalidOperationException("the sequence failed");
                if (i < passes) yield return null;
            }
        }
        finally
        {
            owner.Write("released inner");
        }
    }

    [Theory]
    [InlineData(Ending.DestroyNode)]
    [InlineData(Ending.DestroyParent)]
    [InlineData(Ending.DeactivateNode)]
    [InlineData(Ending.DeactivateParent)]
    [InlineData(Ending.OffAndOnInOneFrame)]
    [InlineData(Ending.Stop)]
    [InlineData(Ending.StopSequences)]
    [InlineData(Ending.Throws)]
    [InlineData(Ending.RunsOut)]
    public void A_sequence_ends_with_its_node_or_when_stopped_and_leaves_what_it_holds(Ending ending)
    {
        var holder = f.Node("Holder");
        var (node, probe) = f.ProbedNode("p", holder);
        f.Load();
        // Started right after Load, the sequence writes pass 1 in frame 0 and passes 2 and 3 in
        // frames 1 and 2. Ten passes leave it waiting when it is ended from outside; three let it
        // run out in frame 2.
        var sequence = probe.StartSequence(Holding(probe, ending == Ending.RunsOut ? 3 : 10, throws: ending == Ending.Throws));
        if (ending == Ending.Throws)
        {
            // The exception leaves Step wrapped in a GameFaultException, and the next step must
            // run on without the failed sequence.
            Assert.Throws<GameFaultException>(() => f.Step(2));
            f.Step();
        }
        else f.Step(2);

        switch (ending)
        {
            case Ending.DestroyNode: node.Destroy(); break;
            case Ending.DestroyParent: holder.Destroy(); break;
            case Ending.DeactivateNode: node.SetActive(false); break;
            case Ending.DeactivateParent: holder.SetActive(false); break;
            case Ending.OffAndOnInOneFrame: node.SetActive(false); node.SetActive(true); break;
            case Ending.Stop: sequence.Stop(); break;
            case Ending.StopSequences: probe.StopSequences(); break;
        }
        f.Step(2);
        // Switched on again, the node does not bring back a sequence that had ended.
        node.SetActive(true);
        holder.SetActive(true);
        f.Step(2);

        Assert.Equal(["0 pass 1", "1 pass 2", "2 pass 3"], f.Journal.Of("p").Where(e => e.Contains("pass")));
        // The frame number is cut off, so only the order is checked: inner before outer.
        Assert.Equal(["released inner", "released outer"], f.Journal.Of("p").Where(e => e.Contains("released")).Select(e => e[(e.IndexOf(' ') + 1)..]));
        Assert.True(sequence.IsFinished);
    }

    [Fact]
    public void A_yielded_enumerator_runs_inside_the_outer_one_a_pass_per_frame()
    {
        var (_, probe) = f.ProbedNode("p");
        f.Load();

        IEnumerator Inner(string name)
        {
            probe.Write(name + " 1");
            yield return null;
            probe.Write(name + " 2");
        }

        IEnumerator Outer()
        {
            probe.Write("outer start");
            yield return Inner("inner");
            probe.Write("outer middle");
            yield return Inner("again");
            // The second inner routine ends in frame 2 and the outer one goes on at once, so this
            // yield is what moves "outer end" to frame 3.
            yield return null;
            probe.Write("outer end");
        }

        var sequence = probe.StartSequence(Outer());
        f.Step(4);

        // Handing over and returning cost no frame: frame 1 finishes the first inner routine, runs
        // the outer one on, and starts the second.
        Assert.Equal(
        [
            "0 outer start", "0 inner 1",
            "1 inner 2", "1 outer middle", "1 again 1",
            "2 again 2",
            "3 outer end",
        ], f.Journal.Of("p").Where(e => !e.EndsWith("create") && !e.EndsWith("frame") && !e.EndsWith("after") && !e.EndsWith("first")));
        Assert.True(sequence.IsFinished);
    }
}
