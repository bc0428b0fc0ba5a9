using Flimble.Platform;

namespace Flimble.Tests.Platform;

/// <summary>
/// Destroyed clones kept and made again into new copies of their template: a copy made from
/// one goes through its creation and first steps as a new copy does, and a copy that is no
/// longer its template's tree, or that may still be in use, is never made again.
/// </summary>
public sealed class KeptCloneTests : IDisposable
{
    private readonly EngineFixture f = new();

    public void Dispose() => f.Dispose();

    private sealed class Part : Probe, IRecyclable
    {
        void IRecyclable.RecycleFrom(Component template, CloneMap map)
        {
            var t = (Part)template;
            (Journal, Tag, AtCreate, AtFirstFrame, AtFrame, AtAfterFrame) = (t.Journal, t.Tag, t.AtCreate, t.AtFirstFrame, t.AtFrame, t.AtAfterFrame);
        }
    }

    /// <summary>A piece under an inactive root: itself, a part below it and a part switched off.</summary>
    private Node Template()
    {
        var templates = f.Node("Templates");
        templates.SetActive(false);
        var piece = f.Node("Piece", templates);
        piece.Add(new Part { Journal = f.Journal, Tag = "piece" });
        f.Node("Inner", piece).Add(new Part { Journal = f.Journal, Tag = "inner" });
        var off = f.Node("Off", piece);
        off.Add(new Part { Journal = f.Journal, Tag = "off" });
        off.SetActive(false);
        return piece;
    }

    /// <summary>The journal of a copy's first two frames and its switched-off part's waking, frames counted from its making.</summary>
    private List<string> Life(Node copy, long from)
    {
        f.Step(2);
        copy.Find("Off")!.SetActive(true);
        f.Step();
        var life = f.Journal.Entries.Select(e => (long.Parse(e.Split(' ')[0]) - from) + e[e.IndexOf(' ')..]).ToList();
        f.Journal.Clear();
        return life;
    }

    [Fact]
    public void A_copy_made_from_a_kept_one_lives_as_a_new_copy_does()
    {
        var template = Template();
        var parent = f.Node("Row");
        f.Load();
        f.Step();

        var first = template.Clone(parent);
        var asNew = Life(first, f.Frame);
        first.Find("Off")!.SetActive(false);
        first.Destroy();
        f.Scene.Compact();
        f.Journal.Clear();

        var again = template.Clone(parent);
        Assert.Same(first, again);
        Assert.Equal(asNew, Life(again, f.Frame));
        Assert.Equal(["Inner", "Off"], again.Children.Select(c => c.Name));
        Assert.All(again.SelfAndDescendants(), n => Assert.False(n.IsDestroyed));
    }

    public static TheoryData<string> Spoilers => ["a part destroyed", "a part added", "a component added", "a sequence run", "the lists not yet cleared"];

    [Theory]
    [MemberData(nameof(Spoilers))]
    public void A_copy_that_is_not_its_templates_tree_or_may_be_in_use_is_not_made_again(string spoiler)
    {
        var template = Template();
        var parent = f.Node("Row");
        f.Load();
        var copy = template.Clone(parent);
        switch (spoiler)
        {
            case "a part destroyed": copy.Find("Inner")!.Destroy(); break;
            case "a part added": f.Node("Extra", copy); break;
            case "a component added": copy.Add(new Part()); break;
            case "a sequence run": copy.Require<Part>().StartSequence(Forever()); break;
        }
        copy.Destroy();
        if (spoiler != "the lists not yet cleared") f.Scene.Compact();

        var next = template.Clone(parent);
        Assert.NotSame(copy, next);
        Assert.True(copy.IsDestroyed);
        Assert.Equal(["Inner", "Off"], next.Children.Select(c => c.Name));
    }

    private static System.Collections.IEnumerator Forever()
    {
        while (true) yield return null;
    }
}
