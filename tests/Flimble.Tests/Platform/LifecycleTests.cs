/*
 * Checks when the scene runs a component's creation, first-frame, frame and after-frame steps, and
 * what becomes of them when nodes and components are switched, moved, added or destroyed midway.
 * The tests build nodes through the fixture, call Load, step frames and compare the journal the
 * probes wrote. Changes are made between steps or from an action hung on a probe. A journal line
 * begins with the frame count, which is 0 at load and stays at the last frame run until the next
 * Step, so a change made after frame 2 is still written under 2.
 */
using Flimble.Platform;

namespace Flimble.Tests.Platform;

public sealed class LifecycleTests : IDisposable
{
    private readonly EngineFixture f = new();

    public void Dispose() => f.Dispose();

    /// <summary>
    /// EarlyProbe has creation order -10 and LateProbe 10, so "early" comes before "a" although it
    /// was attached later and sits deeper, and "late" comes after "b". Probes of equal order keep
    /// the order they were attached in, and the one on the switched-off node is left out.
    /// </summary>
    [Fact]
    public void Load_creates_active_components_by_creation_order_then_by_attachment()
    {
        var level = f.Node("Level");
        level.Add(f.NewProbe("a"));
        level.Add(new LateProbe { Journal = f.Journal, Tag = "late" });
        var row = f.Node("Row", level);
        row.Add(new EarlyProbe { Journal = f.Journal, Tag = "early" });
        row.Add(f.NewProbe("b"));
        var hidden = f.Node("Hidden", level);
        hidden.SetActive(false);
        hidden.Add(f.NewProbe("hidden"));

        // Attaching a component before Load does not create it; creation waits for the scene to
        // load.
        Assert.Empty(f.Journal.Entries);
        f.Load();

        Assert.Equal(["0 early create", "0 a create", "0 b create", "0 late create"], f.Journal.Entries);
    }

    [Fact]
    public void A_frame_runs_first_frame_steps_then_frame_steps_then_after_frame_steps()
    {
        f.ProbedNode("a");
        f.ProbedNode("b");
        f.Load();
        // Drops the creation lines written at load, so the list below holds frame steps alone.
        f.Journal.Clear();

        f.Step(2);

        Assert.Equal(
        [
            "1 a first", "1 b first", "1 a frame", "1 b frame", "1 a after", "1 b after",
            "2 a frame", "2 b frame", "2 a after", "2 b after",
        ], f.Journal.Entries);
    }

    /// <summary>
    /// Where in frame 2 the change is made. BetweenFrames means after frame 2 has ended, while the
    /// count still reads 2.
    /// </summary>
    public enum Moment { FirstFrame, Frame, AfterFrame, Sequence, BetweenFrames }

    /// <summary>
    /// The ways a component can join a running scene: its node or a parent is switched on, it is
    /// added to an active node, its node leaves an inactive parent, or it comes on a new node.
    /// </summary>
    public enum Change { ActivateNode, ActivateParent, AddComponent, MoveUnderActiveParent, CreateNode }

    /// <summary>
    /// Pairs each moment with each change, which makes 5 x 5 = 25 cases.
    /// </summary>
    public static TheoryData<Moment, Change> LateStarts()
    {
        var data = new TheoryData<Moment, Change>();
        foreach (var m in Enum.GetValues<Moment>())
            foreach (var c in Enum.GetValues<Change>())
                data.Add(m, c);
        return data;
    }

    [Theory]
    [MemberData(nameof(LateStarts))]
    public void A_component_that_joins_during_frame_2_is_created_at_once_and_starts_in_frame_3(Moment moment, Change change)
    {
        var (_, trigger) = f.ProbedNode("trigger");
        var shelf = f.Node("Shelf");
        shelf.SetActive(false);
        // For ActivateParent the node starts under the switched-off shelf; otherwise it starts at
        // the top, and MoveUnderActiveParent puts it on the shelf two lines below.
        var late = f.Node("Late", change == Change.ActivateParent ? shelf : null);
        if (change == Change.ActivateNode) late.SetActive(false);
        if (change == Change.MoveUnderActiveParent) late.SetParent(shelf);
        // In these three cases x is attached before Load but lies inactive, so it is not created
        // until Join. For the other two changes Join itself makes x.
        if (change is Change.ActivateNode or Change.ActivateParent or Change.MoveUnderActiveParent) late.Add(f.NewProbe("x"));
        f.Load();
        f.Step();

        void Join()
        {
            // The hooks on the trigger call Join in every frame, so this check keeps the change to
            // frame 2.
            if (trigger.Frame != 2) return;
            switch (change)
            {
                case Change.ActivateNode: late.SetActive(true); break;
                case Change.ActivateParent: shelf.SetActive(true); break;
                case Change.AddComponent: late.Add(f.NewProbe("x")); break;
                case Change.MoveUnderActiveParent: late.SetParent(null); break;
                case Change.CreateNode: f.Node("New").Add(f.NewProbe("x")); break;
            }
            // Written after the change has returned, so "2 x create" standing just before it shows
            // that creation ran inside the call.
            trigger.Write("joined");
        }

        switch (moment)
        {
            // The probe added here has no journal, so it puts no lines of its own between x's
            // creation and the trigger's "joined".
            case Moment.FirstFrame:
                // The trigger's own first frame has passed; a fresh component gets one in frame 2.
                trigger.Node.Add(new Probe { AtFirstFrame = _ => Join() });
                break;
            case Moment.Frame: trigger.AtFrame = _ => Join(); break;
            case Moment.AfterFrame: trigger.AtAfterFrame = _ => Join(); break;
            case Moment.Sequence: trigger.StartSequence(RunAt(Join)); break;
        }
        if (moment == Moment.BetweenFrames)
        {
            // Runs frame 2 to its end before joining. With no Step in between, "2 create" is
            // already in the journal; frame 3 then brings the first frame.
            f.Step();
            Join();
            Assert.Equal(["2 create"], f.Journal.Of("x"));
            f.Step(2);
            Assert.Equal(["2 create", "3 first", "3 frame", "3 after", "4 frame", "4 after"], f.Journal.Of("x"));
            return;
        }
        // Runs frames 2, 3 and 4: x joins in the first, starts in the second, and the third shows
        // that the start is not repeated.
        f.Step(3);

        var entries = f.Journal.Entries.ToList();
        // Created inside the call that let it join, before the caller went on.
        Assert.Equal(entries.IndexOf("2 trigger joined") - 1, entries.IndexOf("2 x create"));
        Assert.Equal(["2 create", "3 first", "3 frame", "3 after", "4 frame", "4 after"], f.Journal.Of("x"));

        // Calls the action each time the sequence is resumed and never ends, so it is sure to be
        // running in frame 2.
        static System.Collections.IEnumerator RunAt(Action join)
        {
            while (true)
            {
                join();
                yield return null;
            }
        }
    }

    [Fact]
    public void Inactive_nodes_and_disabled_components_get_no_frame_calls_until_they_run()
    {
        var shelf = f.Node("Shelf");
        var (_, under) = f.ProbedNode("under", shelf);
        var (_, off) = f.ProbedNode("off");
        off.Enabled = false;
        shelf.SetActive(false);
        f.Load();
        f.Step(3);

        // The node was off at load, so its component was not even created.
        Assert.Empty(f.Journal.Of("under"));
        // Creation lines of the disabled component are neither asked for nor forbidden, here or
        // below, where they are filtered out.
        Assert.DoesNotContain(f.Journal.Of("off"), e => e.EndsWith("first") || e.EndsWith("frame") || e.EndsWith("after"));

        off.Enabled = true;
        shelf.SetActive(true);
        f.Step();
        // The shelf is switched on after frame 3, so creation is written under 3 and the first
        // frame comes in 4.
        Assert.Equal(["3 create", "4 first", "4 frame", "4 after"], f.Journal.Of("under"));
        Assert.Equal(["4 first", "4 frame", "4 after"], f.Journal.Of("off").Where(e => !e.EndsWith("create")));

        // Switched off again, a started component just goes quiet; back on, it carries on without a second start.
        off.Enabled = false;
        shelf.SetActive(false);
        // Frame 5 passes with both off, which is why the list below goes from 4 straight to 6.
        f.Step();
        off.Enabled = true;
        shelf.SetActive(true);
        f.Step();
        Assert.Equal(["3 create", "4 first", "4 frame", "4 after", "6 frame", "6 after"], f.Journal.Of("under"));
    }

    /// <summary>
    /// Ways to take a component out of the frame. The first two destroy it, so it also gets its
    /// destroyed call; the other two merely silence it.
    /// </summary>
    public enum Removal { DestroyNode, DestroyParent, DeactivateNode, Disable }

    [Theory]
    [InlineData(Removal.DestroyNode)]
    [InlineData(Removal.DestroyParent)]
    [InlineData(Removal.DeactivateNode)]
    [InlineData(Removal.Disable)]
    public void A_component_removed_by_an_earlier_component_in_the_frame_gets_no_more_calls(Removal removal)
    {
        // Attached before the victim, so its frame step runs first and can remove the victim while
        // the victim's own step in that frame is still to come.
        var (_, first) = f.ProbedNode("first");
        var holder = f.Node("Holder");
        var (victimNode, victim) = f.ProbedNode("victim", holder);
        f.Load();
        f.Step();
        // Set after frame 1, so it acts in frame 2 and again in frame 3. The repeat falls on
        // something already removed and must add no line, such as a second "destroyed".
        first.AtFrame = _ =>
        {
            switch (removal)
            {
                case Removal.DestroyNode: victimNode.Destroy(); break;
                case Removal.DestroyParent: holder.Destroy(); break;
                case Removal.DeactivateNode: victimNode.SetActive(false); break;
                case Removal.Disable: victim.Enabled = false; break;
            }
        };
        f.Step(2);

        var destroyed = removal is Removal.DestroyNode or Removal.DestroyParent;
        Assert.Equal(destroyed ? ["0 create", "1 first", "1 frame", "1 after", "2 destroyed"] : ["0 create", "1 first", "1 frame", "1 after"],
            f.Journal.Of("victim"));
        Assert.Equal(destroyed, victim.IsDestroyed);
    }

    /// <summary>
    /// Ways to switch a component back on: its own node, the node's parent, or its Enabled flag.
    /// The test switches it off by the same means.
    /// </summary>
    public enum Return { NodeOn, ParentOn, Enabled }

    /// <summary>
    /// A component that has had its first frame, was switched off and is switched back on by
    /// another's frame step runs in that same step if it comes later in the scene's order, and
    /// from the next frame on if it came earlier; frames in which it was off pass it by.
    /// </summary>
    [Theory]
    [InlineData(Return.NodeOn, true)]
    [InlineData(Return.ParentOn, true)]
    [InlineData(Return.Enabled, true)]
    [InlineData(Return.NodeOn, false)]
    [InlineData(Return.ParentOn, false)]
    [InlineData(Return.Enabled, false)]
    public void A_component_switched_back_on_in_a_frame_step_runs_there_if_it_comes_later(Return how, bool later)
    {
        // Made first in both cases, so back's parent has the same place either way, and what
        // differs is whether back's probe is attached before or after the waker's.
        var holder = f.Node("Holder");
        Node node = null!;
        Probe back = null!;
        if (!later) (node, back) = f.ProbedNode("back", holder);
        var (_, waker) = f.ProbedNode("waker");
        if (later) (node, back) = f.ProbedNode("back", holder);
        f.ProbedNode("tail");
        f.Load();
        // Two frames take back past its first frame, so its return is a resumption and not a late
        // start.
        f.Step(2);
        switch (how)
        {
            case Return.NodeOn: node.SetActive(false); break;
            case Return.ParentOn: holder.SetActive(false); break;
            case Return.Enabled: back.Enabled = false; break;
        }
        f.Step();
        // Something else joins while it is off, as sparks do behind a sleeping row.
        f.ProbedNode("newcomer");
        f.Step();
        waker.AtFrame = p =>
        {
            // Frames 3 and 4 have passed with back switched off; the return happens inside the
            // waker's step of frame 5.
            if (p.Frame != 5) return;
            switch (how)
            {
                case Return.NodeOn: node.SetActive(true); break;
                case Return.ParentOn: holder.SetActive(true); break;
                case Return.Enabled: back.Enabled = true; break;
            }
        };
        f.Step(2);

        // If back comes after the waker, its turn in frame 5 is still ahead and it runs there. If
        // it comes before, that turn has gone by, and it resumes in frame 6.
        Assert.Equal(later ? ["1 frame", "2 frame", "5 frame", "6 frame"] : ["1 frame", "2 frame", "6 frame"],
            f.Journal.Of("back").Where(e => e.EndsWith("frame")));
        // The one after it in the list runs every frame all the same.
        Assert.Equal(["1 frame", "2 frame", "3 frame", "4 frame", "5 frame", "6 frame"], f.Journal.Of("tail").Where(e => e.EndsWith("frame")));
    }

    /// <summary>
    /// What the early component does to the later one's node from its own creation step, before the
    /// later one's turn.
    /// </summary>
    public enum EarlyAct { Destroy, Deactivate, DeactivateAndReactivate }

    /// <summary>
    /// Destroy leaves the later component without creation or first frame. Deactivate puts creation
    /// off until the node is switched on after frame 2, giving "2 create" and "3 first". Off and on
    /// again within the step leaves it created once at load, with no second creation.
    /// </summary>
    [Theory]
    [InlineData(EarlyAct.Destroy, new string[0])]
    [InlineData(EarlyAct.Deactivate, new[] { "2 create", "3 first" })]
    [InlineData(EarlyAct.DeactivateAndReactivate, new[] { "0 create", "1 first" })]
    public void A_creation_step_that_removes_a_later_component_spares_it_its_own(EarlyAct act, string[] expected)
    {
        // Attached first, yet created second: the creation order of EarlyProbe puts the other one
        // ahead of it.
        var (laterNode, _) = f.ProbedNode("later");
        var early = f.Node("Early").Add(new EarlyProbe { Journal = f.Journal, Tag = "early" }) as Probe;
        early!.AtCreate = _ =>
        {
            switch (act)
            {
                case EarlyAct.Destroy: laterNode.Destroy(); break;
                case EarlyAct.Deactivate: laterNode.SetActive(false); break;
                case EarlyAct.DeactivateAndReactivate: laterNode.SetActive(false); laterNode.SetActive(true); break;
            }
        };

        f.Load();
        f.Step();
        // Frame 2 passes with the node still off, to show that it stays uncreated until it is
        // switched on.
        if (act == EarlyAct.Deactivate)
        {
            f.Step();
            laterNode.SetActive(true);
            f.Step();
        }

        // Keeps just the creation and first-frame lines, so the "destroyed" line of the Destroy
        // case does not count against its empty list.
        Assert.Equal(expected, f.Journal.Of("later").Where(e => !e.EndsWith("frame") && !e.EndsWith("after") && !e.EndsWith("destroyed")));
    }

    [Fact]
    public void Creation_on_activation_sees_the_whole_subtree_active()
    {
        // The probe sits on the node that is switched on, so it is created before any child is visited.
        var (menu, probe) = f.ProbedNode("Menu");
        var play = f.Node("Play", menu);
        var seen = new List<string>();
        // Looks the child up by its full path from inside the creation step, which tests both that
        // the scene can find it and that it already counts as active.
        probe.AtCreate = p => seen.Add($"{p.Node.Scene.Find("Root/Menu/Play")?.Path ?? "none"} {play.ActiveInHierarchy}");
        var root = f.Node("Root");
        menu.SetParent(root);
        // Switched off before Load, so the probe is not created at load and its creation step runs
        // at the activation below.
        root.SetActive(false);
        f.Load();
        f.Step();

        // Creation runs inside this call, so the result can be checked without another step; the
        // single entry also shows that it ran once.
        root.SetActive(true);

        Assert.Equal(["Root/Menu/Play True"], seen);
    }

    [Fact]
    public void A_creation_step_on_activation_may_build_children_under_its_node()
    {
        var board = f.Node("Board");
        var (_, builder) = f.ProbedNode("Builder", board);
        f.Node("Existing", board);
        // The cells go under the board while the board's own activation is under way, so its list
        // of children grows in the middle of that. They must neither be missed nor be created
        // twice.
        builder.AtCreate = p =>
        {
            for (var i = 0; i < 3; i++) f.ProbedNode("Cell" + i, board);
        };
        board.SetActive(false);
        f.Load();
        f.Step();

        board.SetActive(true);
        f.Step();

        Assert.Equal(["Builder", "Existing", "Cell0", "Cell1", "Cell2"], board.Children.Select(c => c.Name));
        // The board is switched on after frame 1, so even the last cell is created under 1 and
        // starts in frame 2 like any other newcomer.
        Assert.Equal(["1 create", "2 first", "2 frame", "2 after"], f.Journal.Of("Cell2"));
    }

    /// <summary>
    /// How the waiting component is let go: from outside after frame 3, or from another component's
    /// step inside frame 4.
    /// </summary>
    public enum Release { NodeOnBetweenFrames, EnabledBetweenFrames, NodeOnInAFrameStep, NodeOnInAFirstFrameStep }

    /// <summary>
    /// A component created at load and switched off before its first frame (as the sleeping rows
    /// of a new level are) waits for it; it must get it in the frame after it is released,
    /// however that happens, while frames in which nothing woke pass it by.
    /// </summary>
    [Theory]
    [InlineData(Release.NodeOnBetweenFrames)]
    [InlineData(Release.EnabledBetweenFrames)]
    [InlineData(Release.NodeOnInAFrameStep)]
    [InlineData(Release.NodeOnInAFirstFrameStep)]
    public void A_waiting_component_starts_in_the_frame_after_it_is_released(Release release)
    {
        var shelf = f.Node("Shelf");
        var (_, waiting) = f.ProbedNode("waiting", shelf);
        var (_, trigger) = f.ProbedNode("trigger");
        trigger.AtFrame = p => { if (release == Release.NodeOnInAFrameStep && p.Frame == 4) shelf.SetActive(true); };
        f.Load();
        // Comes after Load, so the component is already created and has just its first frame
        // outstanding.
        if (release == Release.EnabledBetweenFrames) waiting.Enabled = false;
        else shelf.SetActive(false);
        f.Step(3);
        Assert.Equal(["0 create"], f.Journal.Of("waiting"));

        switch (release)
        {
            case Release.NodeOnBetweenFrames: shelf.SetActive(true); break;
            case Release.EnabledBetweenFrames: waiting.Enabled = true; break;
            case Release.NodeOnInAFirstFrameStep:
                // A component that joins now has its first frame in frame 4 and switches the shelf on in it.
                f.Node("Late").Add(new Probe { Journal = f.Journal, Tag = "late", AtFirstFrame = _ => shelf.SetActive(true) });
                break;
        }
        f.Step(3);

        // A release after frame 3 is in time for frame 4. One made inside frame 4 has to wait for
        // frame 5, even when it comes from a first-frame step of that same frame.
        var first = release is Release.NodeOnInAFrameStep or Release.NodeOnInAFirstFrameStep ? 5 : 4;
        Assert.Equal($"{first} first", f.Journal.Of("waiting").First(e => e.EndsWith("first")));
    }

    [Fact]
    public void Woken_and_new_components_have_their_first_frames_in_the_order_they_joined()
    {
        // A and B are created at load and switched off before their first frame, as the sleeping
        // rows of a new level are, so they wait in that order; C joins in frame 4 between B
        // waking and A waking, and still comes after both.
        var shelfA = f.Node("ShelfA");
        f.ProbedNode("A", shelfA);
        var shelfB = f.Node("ShelfB");
        f.ProbedNode("B", shelfB);
        var (_, driver) = f.ProbedNode("driver");
        // Wakes B, adds C and wakes A, all in frame 4, so the three become ready in an order
        // unlike the one they must start in.
        driver.AtFrame = p =>
        {
            if (p.Frame != 4) return;
            shelfB.SetActive(true);
            f.Node("C").Add(new Probe { Journal = f.Journal, Tag = "C" });
            shelfA.SetActive(true);
        };
        f.Load();
        // Switched off after Load, so A and B are created in that order and keep their places
        // while they wait.
        shelfA.SetActive(false);
        shelfB.SetActive(false);
        f.Step(5);

        // A comes first although it was woken last, as its place dates from load. The driver had
        // its first frame in frame 1, so the filter on frame 5 leaves it out.
        Assert.Equal(["5 A first", "5 B first", "5 C first"], f.Journal.Entries.Where(e => e.EndsWith(" first") && e.StartsWith("5 ")));
    }
}
