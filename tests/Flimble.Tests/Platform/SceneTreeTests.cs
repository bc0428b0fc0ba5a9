/*
 * Checks the scene tree through its public calls: finding nodes by path or name, destroying them,
 * carrying position and scale down through parents, and moving a node to another parent. xUnit
 * makes a new instance for each test case, so each case fills a fixture of its own. Tests that
 * need a running scene build nodes, then call Load, which is frame 0, then Step; probes write
 * frame, tag and event to the journal for comparison. The transform and parenting tests read the
 * nodes directly without either call.
 */
using System.Numerics;
using Flimble.Platform;

namespace Flimble.Tests.Platform;

public sealed class SceneTreeTests : IDisposable
{
    private readonly EngineFixture f = new();

    public void Dispose() => f.Dispose();

    /// <summary>
    /// Canvas/Slider, Canvas/Panel/Button, Level/Rows/Player; Hidden (off) with Hidden/Inner;
    /// Canvas/Menu (off) with Canvas/Menu/Player; and a switched-off Canvas/Label in front of an active one.
    /// </summary>
    private void BuildTree()
    {
        var canvas = f.Node("Canvas");
        f.Node("Slider", canvas);
        f.Node("Button", f.Node("Panel", canvas));
        var menu = f.Node("Menu", canvas);
        f.Node("Player", menu);
        // Switched off after its Player is made, so that Player is inactive only through its
        // parent, and it still comes before the Player under Level.
        menu.SetActive(false);
        f.Node("Label", canvas).SetActive(false);
        // Both labels have the path Canvas/Label, so the path alone cannot tell which one was
        // found; the layer can.
        f.Node("Label", canvas).Layer = 7;
        f.Node("Player", f.Node("Rows", f.Node("Level")));
        var hidden = f.Node("Hidden");
        f.Node("Inner", hidden);
        hidden.SetActive(false);
    }

    [Theory]
    [InlineData("Canvas/Slider", "Canvas/Slider")]
    [InlineData("Canvas/Panel/Button", "Canvas/Panel/Button")]
    [InlineData("Slider", "Canvas/Slider")]
    [InlineData("Button", "Canvas/Panel/Button")]
    [InlineData("Canvas", "Canvas")]
    [InlineData("Rows", "Level/Rows")]
    // The active one under the level, not the one in the switched-off menu that comes first.
    [InlineData("Player", "Level/Rows/Player")]
    [InlineData("Canvas/Label", "Canvas/Label")]
    [InlineData("Label", "Canvas/Label")]
    [InlineData("Canvas/Menu/Player", null)]
    [InlineData("Canvas/Menu", null)]
    [InlineData("Hidden", null)]
    [InlineData("Hidden/Inner", null)]
    [InlineData("Inner", null)]
    [InlineData("Slider/Canvas", null)]
    [InlineData("Panel/Button", null)]
    [InlineData("Nowhere", null)]
    public void Find_follows_a_path_from_a_root_or_a_name_anywhere_and_finds_only_active_nodes(string query, string? expected)
    {
        BuildTree();
        f.Load();

        var found = f.Scene.Find(query);

        Assert.Equal(expected, found?.Path);
        if (found is not null) Assert.True(found.ActiveInHierarchy);
        // Of the two labels, the active one.
        if (query.EndsWith("Label")) Assert.Equal(7, found!.Layer);
    }

    [Fact]
    public void Destroying_a_parent_takes_its_children_with_it()
    {
        var level = f.Node("Level");
        var (row, rowProbe) = f.ProbedNode("Row", level);
        var (piece, pieceProbe) = f.ProbedNode("Piece", row);
        var (_, keptProbe) = f.ProbedNode("Kept", level);
        f.Load();
        f.Step();

        row.Destroy();
        f.Step();

        Assert.True(row.IsDestroyed);
        Assert.True(piece.IsDestroyed);
        Assert.False(piece.ActiveInHierarchy);
        Assert.True(rowProbe.IsDestroyed && pieceProbe.IsDestroyed);
        Assert.False(keptProbe.IsDestroyed);
        Assert.Null(f.Scene.Find("Piece"));
        Assert.Null(f.Scene.Find("Level/Row/Piece"));
        Assert.Equal(["Kept"], level.Children.Select(c => c.Name));
        Assert.DoesNotContain(pieceProbe, f.Scene.FindAll<Probe>());
        // The destroyed entry carries 1, not 2: the row is destroyed between the steps, before
        // frame 2 begins, and Piece gets no entry from frame 2.
        Assert.Equal(["0 create", "1 first", "1 frame", "1 after", "1 destroyed"], f.Journal.Of("Piece"));
        Assert.Equal(["0 create", "1 first", "1 frame", "1 after", "2 frame", "2 after"], f.Journal.Of("Kept"));
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Clearing_a_container_and_filling_it_again_works_within_one_call(bool allAtOnce)
    {
        var level = f.Node("Level");
        var rows = f.Node("Rows", level);
        // ToList makes the three rows now and once. The Select creates nodes as it is walked, so a
        // lazy sequence would create them late, and again on each later walk.
        var old = Enumerable.Range(0, 3).Select(i => f.ProbedNode("Old" + i, rows).Probe).ToList();
        var (_, generator) = f.ProbedNode("Generator");
        var fresh = new List<Probe>();
        generator.AtFrame = p =>
        {
            // Load is frame 0 and Step(3) runs frames 1 to 3, so the swap happens in the middle
            // one: frame 1 shows the old rows at work, frame 3 the new ones.
            if (p.Frame != 2) return;
            if (allAtOnce) rows.DestroyChildren();
            else
            {
                var children = rows.Children;
                // Counting down keeps the remaining indexes valid even if the list shrinks with
                // each Destroy, and gives the same last-to-first order that DestroyChildren must
                // produce.
                for (var i = children.Count - 1; i >= 0; i--) children[i].Destroy();
            }
            for (var i = 0; i < 3; i++)
            {
                var row = f.Node("Row", rows);
                row.LocalPosition = new Vector3(0, i, 0);
                fresh.Add((Probe)row.Add(new Probe { Journal = f.Journal, Tag = "new" + i }));
            }
        };
        f.Load();
        f.Step(3);

        Assert.Equal(fresh.Select(p => p.Node), rows.Children);
        Assert.Same(fresh[0].Node, f.Scene.Find("Level/Rows/Row"));
        Assert.All(old, p => Assert.True(p.IsDestroyed && p.Node.Parent is null));
        Assert.All(fresh, p => Assert.False(p.IsDestroyed));
        var ofOld = f.Journal.Entries.Where(e => e.Contains(" Old", StringComparison.Ordinal)).ToList();
        // The old rows may have had their frame step of frame 2 before the swap; what they must
        // not get is the after step of that frame or anything in frame 3.
        Assert.DoesNotContain(ofOld, e => e.StartsWith("2 after") || e.StartsWith("3"));
        Assert.Equal(["2 Old2 destroyed", "2 Old1 destroyed", "2 Old0 destroyed"], ofOld.Where(e => e.EndsWith("destroyed")));
        // Made during frame 2, a new row is created at once but joins no step of that frame; its
        // first frame is 3.
        Assert.Equal(["2 create", "3 first", "3 frame", "3 after"], f.Journal.Of("new2"));
    }

    [Fact]
    public void Destroying_every_root_while_walking_the_roots_empties_the_scene()
    {
        BuildTree();
        f.Load();

        // Destroy changes the set of roots during the walk. A plain list handed out directly would
        // throw at the next turn of the foreach, so Roots has to stand being changed here.
        foreach (var root in f.Scene.Roots) root.Destroy();

        Assert.Empty(f.Scene.Roots);
        Assert.Empty(f.Scene.AllNodes());
    }

    /// <summary>
    /// Each row follows world = parent position + parent scale × local position, and scales
    /// multiply per axis. Third row: x is 10 + 2 × 1 = 12, y is 5 + 3 × 1 = 8, and scale x is 2 ×
    /// 0.5 = 1. The last row has a mirrored parent, so 4 becomes −4.
    /// </summary>
    public static TheoryData<Vector3, Vector3, Vector3, Vector3, Vector3, Vector3> Chains => new()
    {
        // parent position, parent scale, child local position, child local scale → child world position, world scale
        { Vector3.Zero, Vector3.One, new(1, 2, 3), Vector3.One, new(1, 2, 3), Vector3.One },
        { new(10, 0, 0), Vector3.One, new(1, 2, 0), new(2, 2, 1), new(11, 2, 0), new(2, 2, 1) },
        { new(10, 5, 0), new(2, 3, 1), new(1, 1, 1), new(0.5f, 1, 1), new(12, 8, 1), new(1, 3, 1) },
        { new(0, 0, 0), new(-1, 1, 1), new(4, 0, 0), Vector3.One, new(-4, 0, 0), new(-1, 1, 1) },
    };

    [Theory]
    [MemberData(nameof(Chains))]
    public void World_position_and_scale_come_through_every_parent(
        Vector3 parentPos, Vector3 parentScale, Vector3 childPos, Vector3 childScale, Vector3 worldPos, Vector3 worldScale)
    {
        // The parent hangs under a plain root, which moves later to show the cached values follow.
        var root = f.Node("Root");
        var parent = f.Node("Parent", root);
        parent.LocalPosition = parentPos;
        parent.LocalScale = parentScale;
        var child = f.Node("Child", parent);
        child.LocalPosition = childPos;
        child.LocalScale = childScale;
        var grandchild = f.Node("Grandchild", child);
        grandchild.LocalPosition = new Vector3(1, 0, 0);

        Assert.Equal(worldPos, child.Position);
        Assert.Equal(worldScale, child.WorldScale);
        Assert.Equal(worldPos + new Vector3(worldScale.X, 0, 0), grandchild.Position);

        root.LocalPosition = new Vector3(100, 0, 0);
        Assert.Equal(worldPos + new Vector3(100, 0, 0), child.Position);

        // Position is set in world space, so the local position has to be solved through the moved
        // parent: in the third row x is (7 − 110) / 2 = −51.5.
        child.Position = new Vector3(7, 7, 7);
        Assert.Equal(new Vector3(7, 7, 7), child.Position);
        Assert.Equal(new Vector3(7 + worldScale.X, 7, 7), grandchild.Position);
    }

    [Fact]
    public void Setting_the_place_a_node_already_has_changes_nothing_below_it_but_a_zero_of_the_other_sign_counts()
    {
        var root = f.Node("Root");
        root.LocalPosition = new Vector3(1, 2, 0);
        var child = f.Node("Child", root);
        child.LocalPosition = new Vector3(-0f, 1, 0);
        Assert.Equal(new Vector3(1, 3, 0), child.Position);

        root.LocalPosition = new Vector3(1, 2, 0);
        root.LocalScale = Vector3.One;
        Assert.Equal(new Vector3(1, 3, 0), child.Position);

        // 0 + −0 is 0, and −0 + −0 is −0: the child's world x shows which zero the root holds.
        root.LocalPosition = new Vector3(0f, 2, 0);
        // The bits are compared because 0 and −0 are equal as floats, so a plain Assert.Equal
        // would pass for either.
        Assert.Equal(BitConverter.SingleToInt32Bits(0f), BitConverter.SingleToInt32Bits(child.Position.X));
        // A setter that skips equal values with == would miss this change and leave the child's x
        // at 0.
        root.LocalPosition = new Vector3(-0f, 2, 0);
        Assert.Equal(BitConverter.SingleToInt32Bits(-0f), BitConverter.SingleToInt32Bits(child.Position.X));
        root.LocalScale = new Vector3(-0f, 1, 1);
        Assert.Equal(BitConverter.SingleToInt32Bits(-0f), BitConverter.SingleToInt32Bits(child.WorldScale.X));
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void SetParent_keeps_the_world_position_and_scale_unless_told_not_to(bool keepWorld)
    {
        var from = f.Node("From");
        from.LocalPosition = new Vector3(3, 4, 0);
        from.LocalScale = new Vector3(2, 2, 1);
        var to = f.Node("To");
        to.LocalPosition = new Vector3(-5, 1, 0);
        to.LocalScale = new Vector3(4, 0.5f, 1);
        var node = f.Node("Node", from);
        node.LocalPosition = new Vector3(1, 1, 0);
        node.LocalScale = new Vector3(1.5f, 1, 1);
        var child = f.Node("Child", node);
        child.LocalPosition = new Vector3(1, 0, 0);
        // Taken before the move, while From still applies: x is 3 + 2 × 1 = 5, y is 4 + 2 × 1 = 6,
        // and the scale is (3, 2, 1).
        var (position, scale, childPosition) = (node.Position, node.WorldScale, child.Position);
        Assert.Equal(new Vector3(5, 6, 0), position);

        node.SetParent(to, keepWorld);

        Assert.Same(to, node.Parent);
        Assert.Equal(["Node"], to.Children.Select(c => c.Name));
        Assert.Empty(from.Children);
        if (keepWorld)
        {
            Assert.Equal(position, node.Position);
            Assert.Equal(scale, node.WorldScale);
            Assert.Equal(childPosition, child.Position);
            // Solved against To: (5 − −5) / 4 = 2.5 and (6 − 1) / 0.5 = 10.
            Assert.Equal(new Vector3(2.5f, 10, 0), node.LocalPosition);
        }
        else
        {
            Assert.Equal(new Vector3(1, 1, 0), node.LocalPosition);
            // The local values stay and now go through To: −5 + 4 × 1 = −1 and 1 + 0.5 × 1 = 1.5.
            Assert.Equal(new Vector3(-1, 1.5f, 0), node.Position);
            Assert.Equal(new Vector3(6, 0.5f, 1), node.WorldScale);
        }

        node.SetParent(null);
        Assert.Contains(node, f.Scene.Roots);
        // A root has nothing above it, so local and world position agree whichever way the first
        // move went.
        Assert.Equal(node.Position, node.LocalPosition);
    }

    [Fact]
    public void SetParent_refuses_a_loop()
    {
        var a = f.Node("A");
        var b = f.Node("B", a);
        Assert.Throws<InvalidOperationException>(() => a.SetParent(b));
        Assert.Throws<InvalidOperationException>(() => a.SetParent(a));
        Assert.Same(a, b.Parent);
    }
}
