using System.Collections;
using System.Numerics;
using System.Reflection;
using System.Runtime.CompilerServices;
using Flimble.Platform;

namespace Flimble.Tests.Game;

/// <summary>
/// A cleared level's pieces and rows are made again into the next level's. A piece made from a
/// cleared one must be, field by field, what a new copy of its template is, whatever its last
/// life did to it: hidden, faded, recoloured, its dark blocks on, its colliders off, its parts
/// moved; a row likewise what a new row is, and never taken for the row it was.
/// </summary>
public class ReusedPieceTests
{
    private static readonly BindingFlags Instance = BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly;

    [Fact]
    public void Every_piece_type_made_from_a_spoiled_cleared_piece_is_what_a_new_copy_is()
    {
        using var game = new HeadlessGame();
        game.Step();
        var row = Globals.level.rows[1].Node;
        foreach (var type in PieceCatalogue.Types)
        {
            var template = PieceCatalogue.TemplateOf(Globals.data, type.Type);
            // Whatever the scene kept of this template goes, so the next copy is a new one.
            while (game.Scene.TakeKeptClone(template) is not null) { }
            // Made, as the copy from the kept one will be, just after the scene's lists were cleared.
            game.Scene.Compact();
            var piece = template.CloneKeepingSize(row, new Vector3(1f, 0f, 0f));
            var asNew = Describe(piece);
            Spoil(piece);
            piece.Destroy();
            game.Scene.Compact();

            var again = template.CloneKeepingSize(row, new Vector3(1f, 0f, 0f));
            Assert.Same(piece, again);
            Assert.Equal(asNew, Describe(again));
        }
    }

    [Fact]
    public void A_cleared_levels_rows_become_rows_of_the_next_that_are_field_for_field_new_ones()
    {
        using var game = new HeadlessGame();
        game.Step();
        var level = Globals.level;
        // No compaction since the first level was cleared: nothing is kept, the rows are new.
        level.Clear();
        var asNew = BuildRows(level);
        var first = level.rows;
        // Every other row as a row passed in play: handed to a hider, which goes with its life.
        for (var r = 0; r < first.Length; r += 2) first[r].HideElements();
        foreach (var row in first) SpoilRow(row);
        level.Clear();
        game.Scene.Compact();

        var again = BuildRows(level);
        Assert.All(level.rows, row => Assert.Contains(row, first));
        Assert.Equal(asNew, again);
    }

    /// <summary>A level built from a fixed seed, its row nodes and their rows described as Describe does a piece.</summary>
    private static List<string> BuildRows(Level level)
    {
        Numeric.Seed(77);
        level.Generate();
        var places = new Dictionary<object, string>(ReferenceEqualityComparer.Instance) { [level.rowContainer] = "container" };
        for (var r = 0; r < level.rows.Length; r++)
        {
            var node = level.rows[r].Node;
            places[node] = $"row {r}";
            places[level.rows[r]] = $"row {r} component";
            for (var k = 0; k < node.Children.Count; k++)
            {
                places[node.Children[k]] = $"row {r} piece {k}";
                places[node.Children[k].Require<RowElement>()] = $"row {r} element {k}";
            }
        }
        var firstSerial = level.rows[0].Serial;
        var lines = new List<string>();
        foreach (var row in level.rows)
        {
            // The node's store of children arrays for its next life is bookkeeping, not state.
            lines.Add($"{places[row.Node]}: " + Fields(row.Node, places, firstSerial).Replace(ChildArraysField(row.Node, places, firstSerial), ""));
            lines.Add($"{places[row]}: {Fields(row, places, firstSerial)}");
        }
        return lines;
    }

    private static string ChildArraysField(Node node, Dictionary<object, string> places, long firstSerial) =>
        "childArrays=" + Value(typeof(Node).GetField("childArrays", Instance)!.GetValue(node), places, firstSerial);

    private static void SpoilRow(Row row)
    {
        var node = row.Node;
        node.Name += "~";
        node.LocalPosition += new Vector3(0.5f, 0.25f, 1f);
        node.LocalScale *= 3f;
        node.Layer = 7;
        node.SetActive(!node.ActiveSelf);
        row.Enabled = false;
        foreach (var field in typeof(Row).GetFields(Instance))
            field.SetValue(row, Changed(field.GetValue(row)));
    }

    [Fact]
    public void A_break_asked_for_a_lost_run_does_not_take_a_later_run_on_the_same_row_object_for_it()
    {
        using var game = new HeadlessGame();
        game.Step();
        var level = Globals.level;
        level.GameOver();
        var asked = new PendingBreak(_ => { }, deadline: float.MaxValue);
        var lostOn = level.currentRow;
        Assert.True(asked.RunStillLost);

        // Two restarts later the row the run was lost on has been made again into this run's first row.
        for (var i = 0; i < 2; i++)
        {
            Globals.menu.RestartGame();
            game.Scene.Compact();
            game.Step();
        }
        level.GameOver();
        Assert.Same(lostOn, level.currentRow);
        Assert.False(asked.RunStillLost);
    }

    /// <summary>What a life in play may leave behind, and more: every field of every part changed.</summary>
    private static void Spoil(Node piece)
    {
        foreach (var node in piece.SelfAndDescendants().ToList())
        {
            node.Name += "~";
            node.LocalPosition += new Vector3(0.5f, 0.25f, 1f);
            node.LocalScale *= 3f;
            node.Layer = 7;
            node.SetActive(!node.ActiveSelf);
            foreach (var c in node.Components)
            {
                c.Enabled = false;
                for (var k = c.GetType(); k != typeof(Component); k = k.BaseType!)
                    foreach (var field in k.GetFields(Instance))
                        field.SetValue(c, Changed(field.GetValue(c)));
                if (c is MeshRenderer renderer)
                {
                    var m = renderer.Material;
                    m.Color = new Color(0.1f, 0.2f, 0.3f, 0.4f);
                    m.TextureScale = new Vector2(9f, 9f);
                    m.TextureOffset = new Vector2(1f, 2f);
                    m.Shading = Shading.Transparent;
                    m.MainTexture = null;
                    m.SetColor("_Spoilt", Color.White);
                }
            }
        }
    }

    /// <summary>A value of the field's kind that differs from the one it held; references keep theirs, their contents are spoilt apart.</summary>
    private static object? Changed(object? value) => value switch
    {
        int i => i + 5,
        float f => f + 0.5f,
        bool b => !b,
        Vector2 v => v + new Vector2(0.5f, 0.5f),
        Vector3 v => v + new Vector3(0.5f, 0.5f, 0.5f),
        MeshShape s => s == MeshShape.Quad ? MeshShape.Block : MeshShape.Quad,
        Array a when a.Length > 0 => Array.CreateInstance(a.GetType().GetElementType()!, a.Length + 1),
        _ => value,
    };

    /// <summary>
    /// Every field of every node and component of a piece, materials and arrays gone into,
    /// references named by their place in the piece (or as outside objects), serials by their
    /// order within the piece.
    /// </summary>
    private static List<string> Describe(Node piece)
    {
        var places = new Dictionary<object, string>(ReferenceEqualityComparer.Instance);
        var nodes = piece.SelfAndDescendants().ToList();
        for (var n = 0; n < nodes.Count; n++)
        {
            places[nodes[n]] = $"node {n}";
            for (var k = 0; k < nodes[n].Components.Count; k++) places[nodes[n].Components[k]] = $"node {n} component {k}";
        }
        var firstSerial = nodes.SelectMany(n => n.Components).Min(c => c.Serial);
        var lines = new List<string>();
        foreach (var node in nodes)
        {
            lines.Add($"{places[node]}: {Fields(node, places, firstSerial)}");
            foreach (var c in node.Components) lines.Add($"{places[c]} {c.GetType().Name}: {Fields(c, places, firstSerial)}");
        }
        return lines;
    }

    private static string Fields(object o, Dictionary<object, string> places, long firstSerial)
    {
        var parts = new List<string>();
        for (var k = o.GetType(); k is not null && k != typeof(object); k = k.BaseType)
            foreach (var field in k.GetFields(Instance))
            {
                var value = field.GetValue(o);
                if (field.Name.Contains("Serial", StringComparison.Ordinal) && value is long serial) value = serial - firstSerial;
                parts.Add($"{field.Name}={Value(value, places, firstSerial)}");
            }
        return string.Join(" ", parts);
    }

    private static string Value(object? value, Dictionary<object, string> places, long firstSerial) => value switch
    {
        null => "null",
        string s => '"' + s + '"',
        _ when places.TryGetValue(value, out var place) => place,
        Material m => "{" + Fields(m, places, firstSerial) + "}",
        IDictionary d => "{" + string.Join(",", d.Keys.Cast<object>().Select(key => $"{key}:{d[key]}").Order()) + "}",
        Array a => "[" + string.Join(",", a.Cast<object?>().Select(x => Value(x, places, firstSerial))) + "]",
        _ when value.GetType().IsValueType => value.ToString()!,
        _ => "outside " + value.GetType().Name + "#" + RuntimeHelpers.GetHashCode(value),
    };
}
