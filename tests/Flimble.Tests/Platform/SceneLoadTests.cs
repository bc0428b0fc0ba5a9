/*
 * Drives scene changes through the engine and checks them by the top nodes left and by the
 * journal, where probes log their callbacks behind the number of the frame. Each test fills its
 * own fixture, calls Load to start the scene and Step to run one frame.
 */
using Flimble.Platform;

namespace Flimble.Tests.Platform;

/// <summary>Loading a scene in place of the loaded one, or beside it, and the nodes kept across a load.</summary>
public sealed class SceneLoadTests
{
    [Fact]
    public void A_new_scene_replaces_every_top_node_but_the_kept_ones_and_creates_only_what_is_new()
    {
        using var engine = new EngineFixture();
        var (kept, _) = engine.ProbedNode("Kept");
        var (keptChild, _) = engine.ProbedNode("KeptChild", kept);
        var (gone, _) = engine.ProbedNode("Gone");
        engine.Load();
        // Asked of the child, but it is the top node Kept that must survive, and the child with
        // it.
        keptChild.KeepAcrossSceneLoads();
        engine.Step();
        // Drops the entries of the start and first frame, so the exact list below holds only what
        // the load caused.
        engine.Journal.Clear();

        // Added as Late, Fresh, Early, so that attachment order differs from the expected creation
        // order Early, Fresh, Late.
        engine.Engine.LoadScene(scene =>
        {
            scene.CreateNode("Late").Add(new LateProbe { Journal = engine.Journal, Tag = "Late" });
            scene.CreateNode("Fresh").Add(engine.NewProbe("Fresh"));
            scene.CreateNode("Early").Add(new EarlyProbe { Journal = engine.Journal, Tag = "Early" });
        });

        Assert.True(kept.SurvivesSceneLoads);
        Assert.False(kept.IsDestroyed);
        Assert.False(keptChild.IsDestroyed);
        Assert.True(gone.IsDestroyed);
        Assert.Equal(["Kept", "Late", "Fresh", "Early"], engine.Scene.Roots.Select(n => n.Name));
        // Creation order first, then attachment; the kept nodes are not created again.
        Assert.Equal(["1 Gone destroyed", "1 Early create", "1 Fresh create", "1 Late create"], engine.Journal.Entries);

        // Creation was logged under frame 1, inside the load; the new probe's first callback waits
        // for this step.
        engine.Step();
        Assert.Contains("2 Kept frame", engine.Journal.Entries);
        Assert.Contains("2 Fresh first", engine.Journal.Entries);
    }

    [Fact]
    public void A_scene_loaded_beside_keeps_everything_and_finds_both_scenes_components()
    {
        using var engine = new EngineFixture();
        engine.ProbedNode("First");
        engine.Load();
        engine.Step();

        engine.Engine.LoadSceneBeside(scene => scene.CreateNode("Second").Add(engine.NewProbe("Second")));

        Assert.Equal(["First", "Second"], engine.Scene.Roots.Select(n => n.Name));
        Assert.Equal(2, engine.Scene.FindAll<Probe>().Count);
        // Still frame 1, as no step has run since: the component is created within the call.
        Assert.Contains("1 Second create", engine.Journal.Entries);
    }

    [Fact]
    public void A_scene_cannot_be_loaded_in_the_middle_of_a_frame()
    {
        using var engine = new EngineFixture();
        var (_, probe) = engine.ProbedNode("Loader");
        Exception? refused = null;
        // Recorded inside the callback so the exception does not escape through Step. If the
        // callback never ran, refused would stay null and the type check would fail.
        probe.AtFrame = _ => refused = Record.Exception(() => engine.Engine.LoadSceneBeside(_ => { }));
        engine.Load();
        engine.Step();
        Assert.IsType<InvalidOperationException>(refused);
    }
}
