using System.Globalization;
using System.Numerics;
using Flimble.Platform;

namespace Flimble.Tests.Platform;

public sealed class RaysTests : IDisposable
{
    private readonly EngineFixture f = new();

    public void Dispose() => f.Dispose();

    /// <summary>
    /// Unit boxes on the x axis: A at 2 (spans 1.5–2.5), B at 5 on layer 2, E under a parent
    /// scaled 4 × 1 at 10 (so 8–12 wide, −0.5–0.5 high); an inactive one at 3.5, a disabled one
    /// at 4 and one at 7 that is destroyed, none of which may be hit; F above the axis at (2, 3).
    /// </summary>
    private void BuildBoxes()
    {
        Box("A", new(2, 0));
        Box("B", new(5, 0)).Node.Layer = 2;
        Box("Off", new(3.5f, 0)).Node.SetActive(false);
        Box("Disabled", new(4, 0)).Enabled = false;
        Box("Gone", new(7, 0)).Node.Destroy();
        var wide = f.Node("Wide");
        wide.LocalPosition = new Vector3(10, 0, 0);
        wide.LocalScale = new Vector3(4, 1, 1);
        Box("E", Vector2.Zero, wide);
        Box("F", new(2, 3));
        f.Load();
    }

    private BoxCollider Box(string name, Vector2 at, Node? parent = null)
    {
        var node = f.Node(name, parent);
        node.LocalPosition = new Vector3(at, 0);
        return node.Add<BoxCollider>();
    }

    private static string Cast(Vector2 origin, Vector2 direction, float length, LayerMask mask)
    {
        var hits = new List<RayHit> { default };
        Rays.CastAll(origin, direction, length, mask, hits);
        return string.Join("; ", hits.Select(h => h.Collider.Node.Name + " " + h.Distance.ToString(CultureInfo.InvariantCulture)));
    }

    [Theory]
    [InlineData(0f, 0f, 1f, 0f, 20f, -1, "A 1.5; B 4.5; E 8")]
    [InlineData(0f, 0f, 1f, 0f, 20f, 2, "A 1.5; E 8")]
    [InlineData(0f, 0f, 1f, 0f, 20f, 0, "B 4.5")]
    // A box that the ray reaches exactly at its end counts; one just beyond it does not.
    [InlineData(0f, 0f, 1f, 0f, 8f, -1, "A 1.5; B 4.5; E 8")]
    [InlineData(0f, 0f, 1f, 0f, 7.99f, -1, "A 1.5; B 4.5")]
    [InlineData(0f, 0f, 1f, 0f, 1.5f, -1, "A 1.5")]
    [InlineData(0f, 0f, 1f, 0f, 1.49f, -1, "")]
    // Starting inside a box hits it at once.
    [InlineData(2f, 0f, 1f, 0f, 20f, -1, "A 0; B 2.5; E 6")]
    [InlineData(10f, 0f, 0f, 1f, 1f, -1, "E 0")]
    [InlineData(6f, 0f, -1f, 0f, 10f, -1, "B 0.5; A 3.5")]
    // The direction's length does not matter; the length is in world units.
    [InlineData(0f, 0f, 5f, 0f, 2f, -1, "A 1.5")]
    [InlineData(2f, -2f, 0f, 1f, 10f, -1, "A 1.5; F 4.5")]
    [InlineData(10f, -5f, 0f, 1f, 10f, -1, "E 4.5")]
    // The wide box is 4 units wide either side of 10 only because of its parent's scale.
    [InlineData(8.2f, -5f, 0f, 1f, 10f, -1, "E 4.5")]
    [InlineData(7.8f, -5f, 0f, 1f, 10f, -1, "")]
    [InlineData(0f, 0f, 0f, 0f, 20f, -1, "")]
    public void CastAll_returns_every_box_along_the_ray_nearest_first(
        float ox, float oy, float dx, float dy, float length, int excludedLayer, string expected)
    {
        BuildBoxes();
        var mask = excludedLayer < 0 ? LayerMask.All : LayerMask.AllBut(excludedLayer);

        Assert.Equal(expected, Cast(new(ox, oy), new(dx, dy), length, mask));
    }

    [Theory]
    [InlineData(0f, 0f, 0.6f, 0f, 1f, 0f, 20f)]
    [InlineData(1.7f, -2f, 2.3f, -2f, 0f, 1f, 10f)]
    [InlineData(9.9f, 1f, 10.1f, 1f, 0f, -1f, 1.2f)]
    [InlineData(2f, 3f, 6f, 0f, 0f, -1f, 5f)]
    [InlineData(0f, 0f, 0f, 0f, 1f, 0f, 0f)]
    public void Two_rays_cast_together_hit_what_each_hits_alone(float ax, float ay, float bx, float by, float dx, float dy, float length)
    {
        BuildBoxes();
        var (a, b) = (new Vector2(ax, ay), new Vector2(bx, by));
        var direction = new Vector2(dx, dy);
        var (aloneA, aloneB, togetherA, togetherB) = (new List<RayHit>(), new List<RayHit>(), new List<RayHit> { default }, new List<RayHit> { default });
        foreach (var mask in new[] { LayerMask.All, LayerMask.AllBut(2) })
        {
            Rays.CastAll(a, direction, length, mask, aloneA);
            Rays.CastAll(b, direction, length, mask, aloneB);
            Rays.CastAll(a, b, direction, length, mask, togetherA, togetherB);

            Assert.Equal(aloneA, togetherA);
            Assert.Equal(aloneB, togetherB);
        }
    }

    [Fact]
    public void A_hit_carries_its_point_collider_and_layer()
    {
        BuildBoxes();
        var hits = new List<RayHit>();

        Rays.CastAll(new Vector2(0, 0.25f), new Vector2(1, 0), 20, LayerMask.All, hits);

        Assert.Equal([new Vector2(1.5f, 0.25f), new Vector2(4.5f, 0.25f), new Vector2(8f, 0.25f)], hits.Select(h => h.Point));
        Assert.Same(f.Scene.Find("B")!.Get<BoxCollider>(), hits[1].Collider);
        Assert.Equal([0, 2, 0], hits.Select(h => h.Layer));
    }

    [Fact]
    public void A_box_follows_its_node_when_it_moves_or_is_switched_on()
    {
        BuildBoxes();
        f.Scene.Find("A")!.LocalPosition = new Vector3(3, 0, 0);
        f.Scene.Roots.Single(r => r.Name == "Off").SetActive(true);

        Assert.Equal("A 2.5; Off 3; B 4.5; E 8", Cast(Vector2.Zero, Vector2.UnitX, 20, LayerMask.All));
    }

    public enum Return { NodeOn, ParentOn, Enabled }

    /// <summary>
    /// Boxes at the same distance come in the order they were attached, and one that was out of
    /// play for a cast takes its place among them again when it comes back.
    /// </summary>
    [Theory]
    [InlineData(Return.NodeOn)]
    [InlineData(Return.ParentOn)]
    [InlineData(Return.Enabled)]
    public void A_box_back_in_play_takes_its_old_place_among_boxes_at_the_same_distance(Return how)
    {
        var shelf = f.Node("Shelf");
        var first = Box("First", new(3, 0), shelf);
        Box("Second", new(3, 0));
        Box("Third", new(3, 0));
        f.Load();
        const string all = "First 2.5; Second 2.5; Third 2.5";
        Assert.Equal(all, Cast(Vector2.Zero, Vector2.UnitX, 20, LayerMask.All));

        switch (how)
        {
            case Return.NodeOn: first.Node.SetActive(false); break;
            case Return.ParentOn: shelf.SetActive(false); break;
            case Return.Enabled: first.Enabled = false; break;
        }
        Assert.Equal("Second 2.5; Third 2.5", Cast(Vector2.Zero, Vector2.UnitX, 20, LayerMask.All));
        switch (how)
        {
            case Return.NodeOn: first.Node.SetActive(true); break;
            case Return.ParentOn: shelf.SetActive(true); break;
            case Return.Enabled: first.Enabled = true; break;
        }

        Assert.Equal(all, Cast(Vector2.Zero, Vector2.UnitX, 20, LayerMask.All));
    }

    public enum Arrival { NodeSwitchedOn, ParentSwitchedOn, ColliderEnabled, ColliderAdded, MovedUnderActiveParent, Cloned }

    /// <summary>A box that comes into play after rays were cast is hit by the next cast.</summary>
    [Theory]
    [InlineData(Arrival.NodeSwitchedOn)]
    [InlineData(Arrival.ParentSwitchedOn)]
    [InlineData(Arrival.ColliderEnabled)]
    [InlineData(Arrival.ColliderAdded)]
    [InlineData(Arrival.MovedUnderActiveParent)]
    [InlineData(Arrival.Cloned)]
    public void A_box_that_comes_into_play_after_a_cast_is_hit_by_the_next(Arrival arrival)
    {
        BuildBoxes();
        var shelf = f.Node("Shelf");
        shelf.SetActive(false);
        var late = f.Node("Late", arrival is Arrival.MovedUnderActiveParent or Arrival.ParentSwitchedOn or Arrival.Cloned ? shelf : null);
        late.LocalPosition = new Vector3(3, 0, 0);
        if (arrival != Arrival.ColliderAdded) late.Add<BoxCollider>();
        var quiet = f.Node("Quiet");
        if (arrival == Arrival.NodeSwitchedOn) late.SetActive(false);
        if (arrival == Arrival.ColliderEnabled) late.Require<BoxCollider>().Enabled = false;
        Assert.Equal("A 1.5; B 4.5; E 8", Cast(Vector2.Zero, Vector2.UnitX, 20, LayerMask.All));
        // A node without a box switched on in between brings nothing new into play, and must not
        // hide what comes after it.
        quiet.SetActive(false);
        quiet.SetActive(true);
        Assert.Equal("A 1.5; B 4.5; E 8", Cast(Vector2.Zero, Vector2.UnitX, 20, LayerMask.All));

        switch (arrival)
        {
            case Arrival.NodeSwitchedOn: late.SetActive(true); break;
            case Arrival.ParentSwitchedOn: shelf.SetActive(true); break;
            case Arrival.Cloned: late.Clone(); break;
            case Arrival.ColliderEnabled: late.Require<BoxCollider>().Enabled = true; break;
            case Arrival.ColliderAdded: late.Add<BoxCollider>(); break;
            case Arrival.MovedUnderActiveParent: late.SetParent(f.Scene.Find("A")!); break;
        }

        Assert.Equal("A 1.5; Late 2.5; B 4.5; E 8", Cast(Vector2.Zero, Vector2.UnitX, 20, LayerMask.All));
    }

    public enum Shift { NodeUp, ParentUp, ParentShrunk, Reparented, Resized, Offset, UpWhileLeftOut, Sideways }

    /// <summary>
    /// A ray leaves out the boxes it found well above or below it before, until something moves
    /// them: each change here brings a box from 5 below the ray into its reach (or, sideways,
    /// keeps it there), and the next cast must find it where it now is.
    /// </summary>
    [Theory]
    [InlineData(Shift.NodeUp, "Low 0.5")]
    [InlineData(Shift.ParentUp, "Low 0.5")]
    [InlineData(Shift.ParentShrunk, "Low 1.45")]
    [InlineData(Shift.Reparented, "Low 0.5")]
    [InlineData(Shift.Resized, "Low 0")]
    [InlineData(Shift.Offset, "Low 0.5")]
    [InlineData(Shift.UpWhileLeftOut, "Low 0.5")]
    [InlineData(Shift.Sideways, "Low 0.5")]
    public void A_box_left_out_for_its_height_is_hit_once_it_moves_within_reach(Shift shift, string expected)
    {
        var holder = f.Node("Holder");
        var above = f.Node("Above");
        above.LocalPosition = new Vector3(0, 5, 0);
        var low = Box("Low", new(0, -5), holder);
        Box("Far", new(0, -40));
        f.Load();
        var origin = new Vector2(0, 1);
        var down = -Vector2.UnitY;
        Assert.Equal("", Cast(origin, down, 2, LayerMask.All));
        Assert.Equal("Low 5.5", Cast(origin, down, 10, LayerMask.All));
        if (shift == Shift.UpWhileLeftOut)
        {
            low.Node.Layer = 2;
            Assert.Equal("", Cast(origin, down, 10, LayerMask.AllBut(2)));
        }

        switch (shift)
        {
            case Shift.NodeUp: low.Node.LocalPosition = Vector3.Zero; break;
            case Shift.ParentUp: holder.LocalPosition = new Vector3(0, 5, 0); break;
            case Shift.ParentShrunk: holder.LocalScale = new Vector3(1, 0.1f, 1); break;
            case Shift.Reparented: low.Node.SetParent(above, keepWorld: false); break;
            case Shift.Resized: low.Size = new Vector2(1, 20); break;
            case Shift.Offset: low.Offset = new Vector2(0, 5); break;
            case Shift.UpWhileLeftOut:
                low.Node.LocalPosition = Vector3.Zero;
                Assert.Equal("", Cast(origin, down, 2, LayerMask.AllBut(2)));
                low.Node.Layer = 0;
                break;
            case Shift.Sideways:
                low.Node.LocalPosition = Vector3.Zero;
                Assert.Equal("Low 0.5", Cast(origin, down, 2, LayerMask.All));
                holder.LocalPosition = new Vector3(3, 0, 0);
                Assert.Equal("", Cast(origin, down, 2, LayerMask.All));
                origin = new Vector2(3, 1);
                break;
        }

        Assert.Equal(expected, Cast(origin, down, 2, LayerMask.All));
    }
}
