/*
 * Clones small node trees and checks that the copy matches its template, that references inside
 * the tree lead into the copy, and that references to anything outside stay as they were. The
 * shared helpers put the template under a "Templates" node and switch that off before the scene
 * loads, so the template sleeps while its clones run. Later tests start a second clone in the
 * middle of a first, from a creation step or from the after-clone step, and check that neither
 * copy ends up pointing into the other.
 */
using System.Numerics;
using Flimble.Platform;

namespace Flimble.Tests.Platform;

public sealed class CloneTests : IDisposable
{
    private readonly EngineFixture f = new();

    public void Dispose() => f.Dispose();

    /// <summary>A private field of a base class, between the component and its own fields.</summary>
    private abstract class HolderBase : Component
    {
        /// <summary>
        /// A lookup of fields on the derived type does not list a base class's private ones, so
        /// this reference is redirected only if the cloning also visits the classes between the
        /// component and Component.
        /// </summary>
        private Node? inherited;

        public Node? Inherited
        {
            get => inherited;
            set => inherited = value;
        }
    }

    /// <summary>A component with every kind of field a template carries.</summary>
    private sealed class Holder : HolderBase
    {
        public int Count;
        private string secret = "";
        private int[] numbers = [];
        private Vector2 spot;
        public Node? Child;
        public Node[] Nodes = [];
        public Node[][] Grid = [];
        public Holder? Partner;
        public Node? Outside;
        public Texture? Picture;
        /// <summary>
        /// Readonly, yet the clone must still end up with an array of its own, its elements
        /// redirected like those of the other arrays.
        /// </summary>
        public readonly Node?[] Kept = new Node?[1];

        public void SetPrivate(string s, int[] n, Vector2 v) => (secret, numbers, spot) = (s, n, v);
        /// <summary>
        /// Hands out the array itself, not a copy, so a write through Private.Numbers changes the
        /// component's own field.
        /// </summary>
        public (string Secret, int[] Numbers, Vector2 Spot) Private => (secret, numbers, spot);
    }

    /// <summary>
    /// Turns a tree into one line of text per node, so that two trees can be compared as lists. The
    /// root becomes "." and other paths lose the root's path and the separator after it, which
    /// makes a row under "Templates" and its clone under "Level" read alike. It shows each node's
    /// own active flag, not the inherited one, so a sleeping parent makes no difference here.
    /// </summary>
    private static List<string> Describe(Node root) => root.SelfAndDescendants()
        .Select(n => $"{(n == root ? "." : n.Path[(root.Path.Length + 1)..])} active={n.ActiveSelf} layer={n.Layer} "
            + $"at={n.LocalPosition} scale={n.LocalScale} [{string.Join(",", n.Components.Select(c => c.GetType().Name + (c.Enabled ? "" : "(off)")))}]")
        .ToList();

    private (Node Template, Holder Holder, Node Outside) BuildTemplate()
    {
        var outside = f.Node("Outside");
        var templates = f.Node("Templates");
        var row = f.Node("Row", templates);
        row.LocalPosition = new Vector3(1, 2, 3);
        row.LocalScale = new Vector3(2, 1, 1);
        row.Layer = 4;
        var left = f.Node("Left", row);
        left.SetActive(false);
        left.Layer = 5;
        var right = f.Node("Right", row);
        right.LocalPosition = new Vector3(-1, 0, 0);
        var tip = f.Node("Tip", right);
        tip.Add<BoxCollider>().Enabled = false;
        row.Add<MeshRenderer>().Material.Color = new Color(1, 0, 0);

        var holder = row.Add<Holder>();
        holder.Count = 7;
        holder.SetPrivate("hidden", [1, 2, 3], new Vector2(4, 5));
        holder.Child = left;
        // Nodes of the template and one from outside share an array, so each element has to be
        // judged by itself. The nested array below asks the same one level deeper.
        holder.Nodes = [left, right, outside];
        holder.Grid = [[left], [tip, outside]];
        holder.Partner = right.Add<Holder>();
        holder.Outside = outside;
        holder.Picture = Texture.Generate("dot", 1, 1, (_, _) => Color.White);
        holder.Kept[0] = tip;
        holder.Inherited = right;
        // Only the parent is switched off. The row keeps its own active flag, so a clone placed
        // under an active parent is active without further calls.
        templates.SetActive(false);
        return (row, holder, outside);
    }

    /// <summary>The template built, the scene loaded, and a clone of the template under a new "Level" node.</summary>
    private (Node Template, Holder Holder, Node Outside, Node Clone) LoadAndClone()
    {
        var (template, holder, outside) = BuildTemplate();
        f.Load();
        return (template, holder, outside, template.Clone(f.Node("Level")));
    }

    [Fact]
    public void A_clone_copies_the_tree_with_its_transforms_flags_layers_and_components()
    {
        var (template, _, _) = BuildTemplate();
        var level = f.Node("Level");
        f.Load();

        var clone = template.Clone(level);

        Assert.Same(level, clone.Parent);
        Assert.Equal(Describe(template), Describe(clone));
        // Equal descriptions would also come from the very same nodes, so this shows that the
        // children are new ones.
        Assert.NotSame(template.Child("Right"), clone.Child("Right"));
    }

    public enum ParentKind { Awake, Asleep, Scaled }

    /// <summary>
    /// A copy or an empty node made under a parent keeping its size comes out as one made at the
    /// top of the scene and moved under the parent keeping its size: the same place, scale, flags
    /// and created parts (a sleeping parent's included), last among the parent's children, with
    /// the scene's top nodes as they were.
    /// </summary>
    [Theory]
    [InlineData(ParentKind.Awake)]
    [InlineData(ParentKind.Asleep)]
    [InlineData(ParentKind.Scaled)]
    public void Made_under_a_parent_keeping_its_size_it_is_as_if_made_at_the_top_and_moved(ParentKind kind)
    {
        var (template, _, _) = BuildTemplate();
        f.Load();
        var parent = f.Node("Parent");
        parent.LocalPosition = new Vector3(3, -4, 0);
        // Uneven on purpose: to keep its size of (2, 1, 1) here, a copy of the row needs the local
        // scale (1, 2, 0.25), so a mixed-up or skipped axis shows in the description.
        if (kind == ParentKind.Scaled) parent.LocalScale = new Vector3(2, 0.5f, 4);
        if (kind == ParentKind.Asleep) parent.SetActive(false);
        var at = new Vector3(1.5f, 0.25f, -1);
        // The yardstick is made the long way: create at the top, move while keeping the world
        // size, then set the local position, which the move would otherwise have changed.
        var movedCopy = template.Clone();
        movedCopy.SetParent(parent, keepWorld: true);
        movedCopy.LocalPosition = at;
        var movedNode = f.Node("Empty");
        movedNode.SetParent(parent, keepWorld: true);
        movedNode.LocalPosition = at;
        // Taken once the yardstick nodes have left the top of the scene, so a copy that was left
        // there, or a changed order, makes the last check fail.
        var roots = f.Scene.Roots.ToArray();

        var copy = template.CloneKeepingSize(parent, at);
        var node = f.Scene.CreateNodeKeepingSize("Empty", parent, at);

        Assert.Equal(Describe(movedCopy), Describe(copy));
        Assert.Equal(Describe(movedNode), Describe(node));
        // The description leaves out whether components were created, so that is compared
        // separately. Under a sleeping parent it matters most: the moved copy was created while
        // still at the top, and the direct one must match it.
        static List<bool> Created(Node n) => n.SelfAndDescendants().SelectMany(d => d.Components).Select(c => c.Created).ToList();
        Assert.Equal(Created(movedCopy), Created(copy));
        Assert.Equal(kind != ParentKind.Asleep, copy.ActiveInHierarchy);
        Assert.Equal([movedCopy, movedNode, copy, node], parent.Children);
        Assert.Equal(roots, f.Scene.Roots);
    }

    [Fact]
    public void Component_fields_are_copied_and_references_into_the_template_point_into_the_clone()
    {
        var (template, holder, outside, clone) = LoadAndClone();
        var copy = clone.Require<Holder>();
        Node C(string path) => clone.Find(path)!;

        Assert.Equal(7, copy.Count);
        Assert.Equal("hidden", copy.Private.Secret);
        Assert.Equal([1, 2, 3], copy.Private.Numbers);
        Assert.Equal(new Vector2(4, 5), copy.Private.Spot);
        Assert.Same(C("Left"), copy.Child);
        Assert.Equal([C("Left"), C("Right"), outside], copy.Nodes);
        Assert.Same(C("Left"), copy.Grid[0][0]);
        Assert.Equal([C("Right/Tip"), outside], copy.Grid[1]);
        Assert.Same(C("Right").Get<Holder>(), copy.Partner);
        Assert.Same(outside, copy.Outside);
        // A texture is not part of the node tree: template and clone refer to the same one.
        Assert.Same(holder.Picture, copy.Picture);
        Assert.NotSame(holder.Kept, copy.Kept);
        Assert.Equal([C("Right/Tip")], copy.Kept);
        Assert.Same(C("Right"), copy.Inherited);
        // The template is untouched.
        Assert.Same(template.Child("Left"), holder.Child);
        Assert.Same(template.Child("Right")!.Get<Holder>(), holder.Partner);
    }

    [Fact]
    public void A_clone_shares_no_material_or_array_with_its_template()
    {
        var (template, holder, _, copy) = LoadAndClone();
        var copyHolder = copy.Require<Holder>();
        // Each write goes to the clone alone and is then looked for in the template. The write to
        // Grid[1][0] reaches an inner array, which would still be shared if only the outer one had
        // been copied.
        copy.Require<MeshRenderer>().Material.Color = new Color(0, 0, 1);
        copyHolder.Private.Numbers[0] = 99;
        copyHolder.Nodes[0] = copy;
        copyHolder.Grid[1][0] = copy;
        copyHolder.Kept[0] = null;

        Assert.Equal(new Color(1, 0, 0), template.Require<MeshRenderer>().Material.Color);
        Assert.Equal([1, 2, 3], holder.Private.Numbers);
        Assert.Same(template.Child("Left"), holder.Nodes[0]);
        Assert.Same(template.Find("Right/Tip"), holder.Grid[1][0]);
        Assert.Same(template.Find("Right/Tip"), holder.Kept[0]);
    }

    private sealed class ListHolder : Component
    {
        public List<Node> Nodes = new();
    }

    /// <summary>
    /// A list cannot be made anew without knowing its type in a native build: rather than share
    /// the template's list, the clone says which field it is.
    /// </summary>
    [Fact]
    public void A_clone_of_a_component_with_a_list_names_the_field()
    {
        var template = f.Node("Template");
        // The list needs no unusual content: a clone is refused for the field's type.
        template.Add<ListHolder>().Nodes.Add(template);
        template.SetActive(false);
        f.Load();

        var e = Assert.Throws<NotSupportedException>(() => template.Clone());

        Assert.Contains("ListHolder.Nodes", e.Message);
    }

    [Fact]
    public void A_clone_of_a_template_under_an_inactive_root_is_active_and_created_at_once()
    {
        var templates = f.Node("Templates");
        var (row, probe) = f.ProbedNode("Row", templates);
        f.Node("Cell", row).Add(new Probe { Journal = f.Journal, Tag = "cell" });
        var seen = new List<int>();
        // Shared by the clone's copy: every component of the clone is attached before the first is created.
        probe.AtCreate = p => seen.Add(p.Node.Find("Cell")!.Components.Count + p.Node.Components.Count);
        templates.SetActive(false);
        var level = f.Node("Level");
        var (_, spawner) = f.ProbedNode("Spawner");
        Node? clone = null;
        // The clone is made in the middle of frame 2, so it is created in that frame but has its
        // first frame step only in frame 3.
        spawner.AtFrame = p => { if (p.Frame == 2) clone = row.Clone(level); };
        f.Load();
        f.Step(3);

        Assert.NotNull(clone);
        Assert.True(clone.ActiveInHierarchy);
        Assert.False(row.ActiveInHierarchy);
        Assert.Same(clone, f.Scene.Find("Level/Row"));
        // The clone's probe carries the same tag as the template's, so the exact list also shows
        // that the template itself logged nothing.
        Assert.Equal(["2 create", "3 first", "3 frame", "3 after"], f.Journal.Of("Row"));
        Assert.Equal(["2 create", "3 first", "3 frame", "3 after"], f.Journal.Of("cell"));
        Assert.Equal([2], seen);
    }

    /// <summary>A component that clones another template in its creation step, as a spawner would.</summary>
    private sealed class Spawner : Component
    {
        public Node? Template;
        public Node? Spawned;

        protected internal override void OnCreate()
        {
            if (Template is not null) Spawned = Template.Clone();
        }
    }

    [Fact]
    public void A_clone_made_in_a_creation_step_of_a_clone_leaves_both_copies_whole()
    {
        var templates = f.Node("Templates");
        var inner = f.Node("Inner", templates);
        var innerHolder = inner.Add<Holder>();
        innerHolder.Child = f.Node("InnerChild", inner);
        var outer = f.Node("Outer", templates);
        // The inner template lies outside the outer one, so the outer clone's spawner still refers
        // to the template and clones that.
        outer.Add<Spawner>().Template = inner;
        // Attached after the spawner: it is registered after the inner clone has been made.
        var (_, probe) = f.ProbedNode("OuterChild", outer);
        var outerHolder = outer.Add<Holder>();
        outerHolder.Child = probe.Node;
        templates.SetActive(false);
        f.Load();

        // Creating the copy runs its spawner, which makes the inner clone before this call
        // returns.
        var copy = outer.Clone();
        var spawned = copy.Require<Spawner>().Spawned!;

        Assert.Same(copy.Child("OuterChild"), copy.Require<Holder>().Child);
        Assert.Same(spawned.Child("InnerChild"), spawned.Require<Holder>().Child);
        // No frame has been stepped, hence frame 0. A single entry means the nested clone neither
        // skipped this probe nor created it twice.
        Assert.Equal(["0 create"], f.Journal.Of("OuterChild"));
        Assert.True(copy.Require<Holder>().IsRunning);
    }

    /// <summary>A component that, while its own copy is being put together, has a part of the same template copied.</summary>
    private sealed class Echo : Component
    {
        public Node? Part;
        public Node? PartCopy;

        protected internal override void AfterClone(CloneMap map)
        {
            // Runs ahead of the base call, so the nested clone falls between the making of this
            // copy's map and its use here. The part holds no Echo, so the nesting ends after one
            // level.
            if (Part is not null && PartCopy is null) PartCopy = Part.Clone();
            base.AfterClone(map);
        }
    }

    [Fact]
    public void A_clone_made_while_another_is_put_together_leaves_the_first_pointing_into_its_own_copy()
    {
        var templates = f.Node("Templates");
        var piece = f.Node("Piece", templates);
        var part = f.Node("Part", piece);
        // This holder refers up to its parent, the root of the nested clone, so the same reference
        // has to resolve differently in each of the two copies.
        var holder = f.Node("Tip", part).Add<Holder>();
        holder.Child = part;
        var echo = piece.Add<Echo>();
        echo.Part = part;
        // Added after the echo, so its references are still unresolved when the nested clone runs.
        // Both lead into the part, which by then has been copied twice, and a mix-up would show as
        // a reference into the echo's copy.
        var late = piece.Add<Holder>();
        late.Child = part;
        late.Partner = holder;
        templates.SetActive(false);
        f.Load();

        var copy = piece.Clone();
        var echoed = copy.Require<Echo>();

        // The part's own copy points into itself...
        Assert.Same(echoed.PartCopy!, echoed.PartCopy!.Child("Tip")!.Require<Holder>().Child);
        // ...and the piece's copy, put together after it, into the piece's copy.
        Assert.Same(copy.Child("Part"), echoed.Part);
        Assert.Same(copy.Child("Part"), copy.Require<Holder>().Child);
        Assert.Same(copy.Find("Part/Tip")!.Require<Holder>(), copy.Require<Holder>().Partner);
    }
}
