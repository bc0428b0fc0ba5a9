/*
 * Builds small scenes through the engine fixture, has SceneDump turn them into JSON, and parses
 * the result to compare it with what was built. The first test writes to a memory stream and
 * checks paths, flags, positions and colours entry by entry; the second goes through a file on
 * disk. The test framework constructs the class anew for each test, so every test has its own
 * fixture and scene.
 */
using System.Numerics;
using System.Text.Json;
using Flimble.Platform;

namespace Flimble.Tests.Platform;

public sealed class SceneDumpTests : IDisposable
{
    private readonly EngineFixture f = new();

    public void Dispose() => f.Dispose();

    /// <summary>
    /// Names come in document order, so comparing them with an array also pins the order in which
    /// the dump writes its properties.
    /// </summary>
    private static string[] Keys(JsonElement e) => e.EnumerateObject().Select(p => p.Name).ToArray();

    private static float[] Numbers(JsonElement e, string key) => e.GetProperty(key).EnumerateArray().Select(v => v.GetSingle()).ToArray();

    [Fact]
    public void The_dump_has_one_entry_per_node_with_its_place_flags_and_looks()
    {
        var level = f.Node("Level");
        level.LocalPosition = new Vector3(1, 2, 0);
        var piece = f.Node("Piece", level);
        piece.LocalPosition = new Vector3(3, 0, 0.5f);
        piece.LocalScale = new Vector3(2, 1, 1);
        piece.Layer = 3;
        piece.Add<MeshRenderer>().Material.Color = new Color(1, 0, 0);
        piece.Add<BoxCollider>();
        var hidden = f.Node("Hidden", level);
        hidden.SetActive(false);
        // Glow's own flag stays on while its parent is off, which is what separates active from
        // activeInHierarchy in the asserts below.
        f.Node("Glow", hidden).Add<SpriteRenderer>().Color = new Color(0, 1, 0, 0.5f);
        // Destroyed before the dump, so the expected paths leave it out.
        f.Node("Gone", level).Destroy();
        var canvas = f.Node("Canvas");
        canvas.Add<Canvas>();
        var title = f.Node("Title", canvas).Add<Label>();
        title.Text = "Best: 12";
        title.Color = new Color(0, 0, 1);
        f.Node("Back", canvas).Add<Panel>().Color = new Color(0.5f, 0.5f, 0.5f);
        f.Load();

        using var stream = new MemoryStream();
        SceneDump.Write(f.Scene, stream);
        using var doc = JsonDocument.Parse(stream.ToArray());
        // ToDictionary throws on a repeated key, so two entries with the same path fail here; node
        // paths in this scene must stay unique.
        var entries = doc.RootElement.EnumerateArray().ToDictionary(e => e.GetProperty("path").GetString()!);

        // Parents come before their children, and a whole branch before the next top node.
        Assert.Equal(["Level", "Level/Piece", "Level/Hidden", "Level/Hidden/Glow", "Canvas", "Canvas/Title", "Canvas/Back"], entries.Keys);
        string[] always = ["path", "name", "active", "activeInHierarchy", "layer", "position", "localPosition", "localScale", "components"];
        // Only color and text may be missing; the other nine must be present in this order on
        // every entry.
        Assert.All(entries.Values, e => Assert.Equal(always, Keys(e).Except(["color", "text"])));

        var p = entries["Level/Piece"];
        Assert.Equal("Piece", p.GetProperty("name").GetString());
        Assert.True(p.GetProperty("active").GetBoolean());
        Assert.True(p.GetProperty("activeInHierarchy").GetBoolean());
        Assert.Equal(3, p.GetProperty("layer").GetInt32());
        // Level at (1, 2, 0) plus Piece's local (3, 0, 0.5) gives (4, 2, 0.5); Piece's own scale
        // of 2 does not move it.
        Assert.Equal([4f, 2f, 0.5f], Numbers(p, "position"));
        Assert.Equal([3f, 0f, 0.5f], Numbers(p, "localPosition"));
        Assert.Equal([2f, 1f, 1f], Numbers(p, "localScale"));
        Assert.Equal(["MeshRenderer", "BoxCollider"], p.GetProperty("components").EnumerateArray().Select(c => c.GetString()));
        Assert.Equal([1f, 0f, 0f, 1f], Numbers(p, "color"));
        Assert.False(p.TryGetProperty("text", out _));

        var glow = entries["Level/Hidden/Glow"];
        Assert.True(glow.GetProperty("active").GetBoolean());
        Assert.False(glow.GetProperty("activeInHierarchy").GetBoolean());
        Assert.Equal([0f, 1f, 0f, 0.5f], Numbers(glow, "color"));
        Assert.False(entries["Level/Hidden"].GetProperty("active").GetBoolean());

        Assert.Equal("Best: 12", entries["Canvas/Title"].GetProperty("text").GetString());
        Assert.Equal([0f, 0f, 1f, 1f], Numbers(entries["Canvas/Title"], "color"));
        Assert.Equal([0.5f, 0.5f, 0.5f, 1f], Numbers(entries["Canvas/Back"], "color"));
        // These three carry no renderer, label or panel, so they have no color property at all
        // rather than a null or default one.
        Assert.Equal(["Level", "Level/Hidden", "Canvas"], entries.Where(kv => !kv.Value.TryGetProperty("color", out _)).Select(kv => kv.Key));
    }

    [Fact]
    public void WriteFile_creates_the_folder_it_writes_into()
    {
        // Load is not called here, so the dump must also list a node that was only added.
        f.Node("Only");
        var path = Path.Combine(f.DataDirectory, "dumps", "deep", "scene.json");

        SceneDump.WriteFile(f.Scene, path);

        using var doc = JsonDocument.Parse(File.ReadAllText(path));
        Assert.Equal("Only", doc.RootElement[0].GetProperty("path").GetString());
    }
}
