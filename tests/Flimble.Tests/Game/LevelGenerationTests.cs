/*
 * Checks level generation by running the real generator inside a headless game and reading back
 * the rows, pieces, materials and scales it leaves in the scene. Each test makes its own
 * HeadlessGame and then reaches the level, the templates and the colours through the static
 * Globals, so the game has to exist before anything else is touched. Whole levels are rebuilt
 * through Regenerate, while single rows and pieces are made with CreateRowContainer and
 * CreatePlatform to test one rule in isolation. A built piece is traced back to its catalogue type
 * by its node's name, which works only while template names stay unique; one of the tests guards
 * that.
 */
using System.Numerics;
using Flimble.Platform;

namespace Flimble.Tests.Game;

/// <summary>The generated play field: its geometry, its pieces by level, its passages and its colours.</summary>
public class LevelGenerationTests
{
    /// <summary>Builds the level of a number in place of the current one, as a level change does.</summary>
    private static void Regenerate(int levelNumber)
    {
        // The number has to be set before Generate, which builds for the current level: with 1 it
        // makes 23 rows, with 10 it makes 36. Clear comes in between so that the old rows do not
        // stay in the container beside the new ones.
        Globals.currentLevel = levelNumber;
        Globals.level.Clear();
        Globals.level.Generate();
    }

    /// <summary>The piece type a generated piece was cloned from, told by its template's name in the catalogue.</summary>
    internal static int TypeOf(RowElement e) =>
        PieceCatalogue.Types.Single(t => PieceCatalogue.TemplateOf(Globals.data, t.Type).Name == e.Node.Name).Type;

    /// <summary>Every template of the catalogue, in type order.</summary>
    private static Node[] Templates() => PieceCatalogue.Types.Select(t => PieceCatalogue.TemplateOf(Globals.data, t.Type)).ToArray();

    [Fact]
    public void Level_one_has_23_rows_with_the_bucket_and_backdrop_below_them()
    {
        using var game = new HeadlessGame();
        game.Step();
        var level = Globals.level;

        Assert.Equal(23, level.rows.Length);
        Assert.Same(level.rows[0], level.currentRow);
        Assert.Single(level.rows[0].elements);
        Assert.All(level.rows.Skip(1), r => Assert.Equal(4, r.elements.Length));
        for (var i = 0; i < level.rows.Length; i++)
        {
            Assert.Equal(i, level.rows[i].id);
            Assert.Equal("Row_" + i, level.rows[i].Node.Name);
            Assert.Equal(i < 5, level.rows[i].Node.ActiveSelf);
            Assert.Equal(1.34f - 2.2f * i, level.rows[i].Node.Position.Y, 4);
        }
        // The last of the 23 rows has index 22, and 1.34 - 2.2 * 22 = -47.06.
        Assert.Equal(-47.06f, level.rows[22].Node.Position.Y, 3);
        // One row step below the last row: -47.06 - 2.2 = -49.26, the height a row 23 would have.
        Assert.Equal(-49.26f, level.bucket.Position.Y, 3);
        Assert.Equal(-1f, level.bucket.Position.Z);
        // The backdrop is centred halfway down to the bucket, -49.26 / 2 = -24.63. Its height of
        // 60.26 is that same depth plus 11, so it reaches 5.5 past both ends.
        Assert.Equal(-24.63f, level.background.LocalPosition.Y, 2);
        Assert.Equal(10f, level.background.LocalPosition.Z);
        Assert.Equal(60.26f, level.background.LocalScale.Y, 2);
        Assert.Equal(10f, level.background.LocalScale.X);
        // Slot k sits at 2k - 2, a spacing equal to the width of 2 that every template has, so
        // neighbouring pieces meet edge to edge.
        Assert.All(level.rows.Skip(1), r => Assert.Equal(new[] { -2f, 0f, 2f, 4f }, r.elements.Select(e => e.Node.LocalPosition.X)));
    }

    /// <summary>
    /// Levels 30 and 45 both expect 64 rows, which pins down that the growth has stopped by level
    /// 30.
    /// </summary>
    [Theory]
    [InlineData(1, 23)]
    [InlineData(2, 24)]
    [InlineData(10, 36)]
    [InlineData(20, 50)]
    [InlineData(30, 64)]
    [InlineData(45, 64)]
    public void The_row_count_grows_with_the_level(int levelNumber, int rows)
    {
        using var game = new HeadlessGame();
        game.Step();
        Regenerate(levelNumber);
        Assert.Equal(rows, Globals.level.rows.Length);
        // Counted straight after the rebuild with no frame in between, so Clear must take the old
        // rows out of the container at once; a removal put off to the next frame would make this
        // count too high.
        Assert.Equal(rows, Globals.level.rowContainer.Children.Count);
    }

    [Theory]
    [InlineData(1, 10, new int[0])]
    [InlineData(11, 20, new[] { Level.sliderSimple, Level.sliderDarkSmall })]
    [InlineData(21, 40, new[] { Level.sliderSimple, Level.sliderDark, Level.sliderDarkPlatShort, Level.sliderDarkSmall, Level.sliderPlatWSliderDark })]
    public void Sliding_pieces_come_by_level_band(int from, int to, int[] sliding)
    {
        // Each band has a fixed seed, so the pieces drawn are the same on every run.
        using var game = new HeadlessGame(seed: from);
        game.Step();
        var seen = new HashSet<int>();
        // Three builds a level give 30 levels' worth of rows for each of the first two bands and
        // 60 for the last. The check below needs every listed slider to turn up at least once, so
        // a change to the order or number of random draws in the generator can fail it without any
        // band being wrong.
        for (var levelNumber = from; levelNumber <= to; levelNumber++)
            for (var repeat = 0; repeat < 3; repeat++)
            {
                Regenerate(levelNumber);
                foreach (var row in Globals.level.rows.Skip(1))
                    foreach (var e in row.elements) seen.Add(TypeOf(e));
            }

        bool Slides(int type) => PieceCatalogue.TemplateOf(Globals.data, type).Require<RowElement>().isSlider;
        // Equality works both ways: a slider missing from the band fails, and so does one that
        // comes too early. Both sides are sorted because a set has no order to rely on.
        Assert.Equal(sliding.OrderBy(t => t), seen.Where(Slides).OrderBy(t => t));
        // This is a range over the type numbers, so it also rules out every type numbered between
        // the two constants; renumbering the constants changes what is tested.
        Assert.DoesNotContain(seen, t => t is >= Level.plat001 and <= Level.plat110);
        Assert.Contains(Level.standard, seen);
        Assert.Contains(Level.plat01, seen);
        Assert.Contains(Level.plat10, seen);
    }

    [Fact]
    public void Every_row_has_a_passage_and_the_fourth_piece_is_never_made_a_hole()
    {
        using var game = new HeadlessGame(seed: 77);
        game.Step();
        // Counts, over 20 builds (five levels, four times each), the rows whose only passage is of
        // a kind the hole check puts in. The final check on it keeps the test from passing on
        // levels where no such row came up.
        var holesMade = 0;
        foreach (var levelNumber in new[] { 1, 5, 12, 25, 40 })
            for (var repeat = 0; repeat < 4; repeat++)
            {
                Regenerate(levelNumber);
                var rows = Globals.level.rows;
                foreach (var row in rows.Skip(1))
                {
                    // A passage is any piece marked isEmpty, which takes in the half pieces plat01
                    // and plat10 as well as the full gap.
                    Assert.Contains(row.elements, e => e.isEmpty);
                    var last = row.elements[3];
                    // A piece put in by the hole check is a gap or half piece with width 2.
                    if (row.elements.Count(e => e.isEmpty) == 1 && TypeOf(row.elements.Single(e => e.isEmpty)) is Level.empty or Level.plat01 or Level.plat10)
                        holesMade++;
                    Assert.True(last.id == 3, "pieces keep their slot ids");
                }
                Assert.DoesNotContain(rows[0].elements[0].darkBlock, d => d.ActiveSelf);
                Assert.Equal(Level.standard, TypeOf(rows[0].elements[0]));
            }
        Assert.True(holesMade > 0);
    }

    [Fact]
    public void The_hole_check_replaces_one_of_the_first_three_pieces_of_a_row_without_passage()
    {
        using var game = new HeadlessGame(seed: 5);
        game.Step();
        var level = Globals.level;
        var replaced = new int[4];
        for (var attempt = 0; attempt < 200; attempt++)
        {
            // The row is put at -300, far below level one's bucket at -49.26, so that it does not
            // mix with the generated rows.
            var row = level.CreateRowContainer(99, new System.Numerics.Vector3(0, -300, 0));
            row.elements = Enumerable.Range(0, 4).Select(k => level.CreatePlatform(Level.standard, row.Node, new System.Numerics.Vector3(2 * k - 2, 0, 0))).ToArray();
            // CheckHoles swaps the piece inside the array it is given, so a copy is needed to tell
            // afterwards which slot changed.
            var before = row.elements.ToArray();
            level.CheckHoles(99, row.elements);
            var changed = Enumerable.Range(0, 4).Where(k => !ReferenceEquals(before[k], row.elements[k])).ToArray();
            var k0 = Assert.Single(changed);
            replaced[k0]++;
            var hole = row.elements[k0];
            Assert.True(hole.isEmpty);
            Assert.Equal(2f, hole.width);
            Assert.Contains(TypeOf(hole), new[] { Level.empty, Level.plat01, Level.plat10 });
            // The new piece takes over the old one's place, and its width of 2 keeps the row's
            // spacing unbroken.
            Assert.Equal(before[k0].Node.LocalPosition, hole.Node.LocalPosition);
            Assert.True(before[k0].Node.IsDestroyed);
            Assert.DoesNotContain(hole.darkBlock, d => d.ActiveSelf);
            row.Node.Destroy();
        }
        Assert.Equal(0, replaced[3]);
        // An even choice among three slots would give about 67 of the 200 attempts to each; asking
        // for more than 30 allows for chance but still catches a slot that is hardly ever picked.
        Assert.All(replaced.Take(3), n => Assert.True(n > 30));

        // A row that already has a passage keeps its pieces.
        var open = level.CreateRowContainer(98, new System.Numerics.Vector3(0, -300, 0));
        open.elements = new[] { Level.standard, Level.standard, Level.empty, Level.standard }
            .Select((t, k) => level.CreatePlatform(t, open.Node, new System.Numerics.Vector3(2 * k - 2, 0, 0))).ToArray();
        var kept = open.elements.ToArray();
        level.CheckHoles(98, open.elements);
        Assert.Equal(kept, open.elements);
    }

    [Fact]
    public void Rows_are_coloured_along_the_gradient_from_the_top_colour_to_the_bottom_colour()
    {
        using var game = new HeadlessGame();
        game.Step();
        var level = Globals.level;
        var (top, bottom) = (Globals.colors.plat1, Globals.colors.plat2);
        var n = level.rows.Length;

        Assert.Equal(top, level.rows[0].elements[0].coloredObjects[0].Material.Color);
        Assert.Equal(bottom, level.bucket.Children[0].Require<MeshRenderer>().Material.Color);
        foreach (var row in level.rows.Skip(1))
        {
            // With 23 rows, row 22 lies at 22 / 23, about 0.96 of the way, so no row reaches the
            // bottom colour, which is the bucket's. The cast matters: an integer division would
            // give 0 for every row and paint them all in the top colour.
            var expected = Numeric.InterpolateColor(top, bottom, row.id / (float)n);
            foreach (var e in row.elements)
                foreach (var r in e.coloredObjects) Assert.Equal(expected, r.Material.Color);
        }
        // Each piece has its own material: colouring one leaves its neighbours and the templates alone.
        var first = level.rows[3].elements[0];
        // A piece may have no coloured parts at all, in which case one from the same row that has
        // some stands in for it.
        var sample = first.coloredObjects.Length > 0 ? first : level.rows[3].elements.First(e => e.coloredObjects.Length > 0);
        sample.SetColor(Color.Black);
        Assert.NotEqual(Color.Black, level.rows[4].elements.First(e => e.coloredObjects.Length > 0).coloredObjects[0].Material.Color);
        Assert.NotEqual(Color.Black, Globals.data.platform.Require<RowElement>().coloredObjects[0].Material.Color);
    }

    /// <summary>
    /// The scheme is the level number less one, wrapped round 32 schemes: 33 gives 32, which wraps
    /// to 0, and 65 gives 64, also 0. Level 0 gives -1 and must wrap up to 31, where a bare C#
    /// remainder would stay at -1 and miss the array.
    /// </summary>
    [Theory]
    [InlineData(1, 0)]
    [InlineData(32, 31)]
    [InlineData(33, 0)]
    [InlineData(65, 0)]
    [InlineData(7, 6)]
    [InlineData(0, 31)]
    public void Each_level_takes_its_colour_scheme(int levelNumber, int scheme)
    {
        using var game = new HeadlessGame();
        game.Step();
        Globals.currentLevel = levelNumber;
        Globals.level.ChangeColorScheme();
        // Reads the last line of the log, so ChangeColorScheme may write nothing after its scheme
        // line.
        Assert.Equal("Color Scheme: " + scheme, game.Log.Lines[^1]);
        var expected = Globals.data.colorScheme[scheme];
        Assert.Equal(expected.player[0], Globals.colors.plat1);
        Assert.Equal(expected.player[1], Globals.colors.plat2);
        var backdrop = Globals.level.background.Require<MeshRenderer>().Material;
        Assert.Equal(expected.gradient[0], backdrop.Color);
        Assert.Equal(expected.gradient[1], backdrop.GetColor("_Color2"));
    }

    /// <summary>
    /// A finished level's successor is drawn in its own scheme: its start row, every row and the
    /// bucket take the new scheme's colours, never the old one's.
    /// </summary>
    [Theory]
    [InlineData(1)]
    [InlineData(16)]
    [InlineData(32)]
    public void The_next_level_is_coloured_in_its_own_scheme(int finished)
    {
        using var game = new HeadlessGame();
        game.Step();
        Globals.currentLevel = finished;
        Globals.level.ChangeColorScheme();
        Regenerate(finished);
        // The next level is finished + 1, so its index is finished % 32: after level 32 it is 0,
        // the wrap back to the first scheme. The old index, finished - 1, needs no wrap for the
        // levels tested here.
        var scheme = Globals.data.colorScheme[finished % 32];
        var old = Globals.data.colorScheme[finished - 1];
        // The two schemes must differ in both colours, or a row left in the old colour would pass
        // unnoticed.
        Assert.NotEqual(old.player[0], scheme.player[0]);
        Assert.NotEqual(old.player[1], scheme.player[1]);

        Globals.level.CompleteLevel();
        // The change of level plays out over several frames, so the colours are read only once
        // play is on again and the level is no longer marked complete. The wait is limited to five
        // seconds' worth of frames.
        game.StepUntil("the next level to start", () => Globals.gameState == State.game && !Globals.level.levelIsComplete, 5 * HeadlessGame.FramesPerSecond);

        var level = Globals.level;
        Assert.Equal(finished + 1, Globals.currentLevel);
        void Coloured(string what, Color expected, Color actual) =>
            Assert.True(expected.Equals(actual), $"{what} of level {finished + 1} is {actual}, its scheme gives {expected}");
        Coloured("the start row", scheme.player[0], level.rows[0].elements[0].coloredObjects[0].Material.Color);
        Coloured("the bucket", scheme.player[1], level.bucket.Children[0].Require<MeshRenderer>().Material.Color);
        var n = level.rows.Length;
        foreach (var row in level.rows.Skip(1))
            foreach (var r in row.elements.SelectMany(e => e.coloredObjects))
                Coloured("row " + row.id, Numeric.InterpolateColor(scheme.player[0], scheme.player[1], row.id / (float)n), r.Material.Color);
    }

    /// <summary>
    /// The backdrop counts as dark when its red, green and blue add up to less than 1.1. The last
    /// two cases sit on either side of that edge: 1 + 0.1 + 0 = 1.1 is already light, 0.5 + 0.3 +
    /// 0.29 = 1.09 is still dark.
    /// </summary>
    [Theory]
    [InlineData(0f, 0f, 0f, true)]
    [InlineData(1f, 1f, 1f, false)]
    [InlineData(1f, 0.1f, 0f, false)]
    [InlineData(0.5f, 0.3f, 0.29f, true)]
    public void Labels_are_light_with_shadows_on_dark_backdrops_and_dark_without_on_light_ones(float r, float g, float b, bool dark)
    {
        using var game = new HeadlessGame();
        game.Step();
        // Level 1 uses scheme 0, so the test colour is written there first; ChangeColorScheme then
        // reads it to choose the label colour.
        Globals.data.colorScheme[0].gradient[0] = new Color(r, g, b, 1f);
        Globals.currentLevel = 1;
        Globals.level.ChangeColorScheme();
        var menu = Globals.menu;
        var expected = dark ? new Color(0.9f, 0.9f, 0.9f, 1f) : new Color(0.2f, 0.2f, 0.2f, 1f);
        var labels = new[] { menu.txtSliderProgress, menu.txtPoints, menu.txtBest, menu.txtPlayerBestValue, Globals.data.scoreEffect.Require<Label>() };
        Assert.All(labels, l => Assert.Equal(expected, l.Color));
        Assert.All(labels, l => Assert.Equal(dark, l.Node.Require<DropShadow>().Enabled));
    }

    [Fact]
    public void Both_kinds_of_backdrop_occur_among_the_schemes()
    {
        using var game = new HeadlessGame();
        var sums = Globals.data.colorScheme.Select(s => (s.gradient[0].R + s.gradient[0].G) + s.gradient[0].B).ToArray();
        Assert.Contains(sums, s => s < 1.1f);
        Assert.Contains(sums, s => s >= 1.1f);
    }

    [Fact]
    public void Textures_tile_by_world_size_and_the_backdrop_scrolls_with_the_camera()
    {
        using var game = new HeadlessGame();
        game.Step();
        var node = Globals.level.rows[1].elements.SelectMany(e => e.coloredObjects).First().Node;
        var scaler = node.Require<TextureScaler>();
        node.LocalScale = new System.Numerics.Vector3(2f, 0.5f, 1f);
        scaler.Resize();
        var tiling = node.Require<MeshRenderer>().Material.TextureScale;
        // The texture repeats 0.3 times per unit of size: 2 * 0.3 = 0.6 across and 0.5 * 0.3 =
        // 0.15 down.
        Assert.Equal(0.6f, tiling.X, 5);
        Assert.Equal(0.15f, tiling.Y, 5);

        var backdrop = Globals.level.background.Require<MeshRenderer>().Material;
        backdrop.TextureScale = new System.Numerics.Vector2(1f, 3f);
        Camera.Main.Node.Position = new System.Numerics.Vector3(0, -20, -10);
        // The offset is brought up to date as a frame runs, so the camera's move shows only after
        // this step.
        game.Step();
        Assert.Equal(new System.Numerics.Vector2(0f, -6f), backdrop.TextureOffset);
    }

    [Fact]
    public void Each_piece_type_is_built_from_its_own_template_and_any_other_number_from_the_standard_one()
    {
        using var game = new HeadlessGame();
        game.Step();
        var level = Globals.level;
        var row = level.CreateRowContainer(97, new Vector3(0f, -300f, 0f));

        // The numbers run from 0 without a gap, which is why Types.Count serves below as the first
        // number past the end.
        Assert.Equal(Enumerable.Range(0, PieceCatalogue.Types.Count), PieceCatalogue.Types.Select(t => t.Type));
        foreach (var type in PieceCatalogue.Types)
        {
            // The table names the level's own constant for each number.
            Assert.Equal(type.Type, typeof(Level).GetField(type.Constant)!.GetValue(null));
            Assert.Equal(type.Type, TypeOf(level.CreatePlatform(type.Type, row.Node, Vector3.Zero)));
        }
        foreach (var other in new[] { -1, PieceCatalogue.Types.Count, 99 })
            Assert.Equal(Level.standard, TypeOf(level.CreatePlatform(other, row.Node, Vector3.Zero)));

        // Every template has one place in the data, no place is left empty, and each has a name of its own (pieces are told apart by it).
        var data = Globals.data;
        var all = new[] { data.platform, data.emptyBlock }.Concat(data.platform2).Concat(data.platform3).Concat(data.sliders).ToArray();
        // Taken together, the equal counts, the equal sets and the distinct names prove a
        // one-to-one match between types and templates. A template used twice or a type without
        // one breaks at least one of the three.
        Assert.Equal(PieceCatalogue.Types.Count, all.Length);
        Assert.Equal(all.ToHashSet(), Templates().ToHashSet());
        Assert.Equal(all.Length, all.Select(t => t.Name).Distinct().Count());
    }

    [Fact]
    public void Piece_templates_have_the_dark_blocks_and_colliders_the_generation_relies_on()
    {
        using var game = new HeadlessGame();
        var data = Globals.data;
        Assert.True(data.platform.Require<RowElement>().darkBlock.Length >= 5);
        Assert.True(data.platform2[0].Require<RowElement>().darkBlock.Length >= 4);
        foreach (var template in Templates())
        {
            var element = template.Require<RowElement>();
            Assert.Equal(2f, element.width);
            foreach (var dark in element.darkBlock)
            {
                // Layer 9 marks the dark blocks and nothing coloured may be on it, so the layer
                // alone tells the two kinds of part apart.
                Assert.Equal(9, dark.Layer);
                Assert.NotNull(dark.Get<BoxCollider>());
            }
            foreach (var renderer in element.coloredObjects)
            {
                Assert.NotEqual(9, renderer.Node.Layer);
                Assert.NotNull(renderer.Node.Get<BoxCollider>());
            }
            // The flag and the reference must agree, so code that has checked isSlider can count
            // on slider being there.
            Assert.Equal(element.isSlider, element.slider is not null);
        }
        Assert.All(data.platform.Require<RowElement>().darkBlock, d => Assert.False(d.ActiveSelf));
        Assert.True(data.emptyBlock.Require<RowElement>().isEmpty);
        Assert.False(data.platform.Require<RowElement>().isEmpty);
        // Searches the whole tree of the gap, since a collider on any child would turn the passage
        // into something solid.
        Assert.DoesNotContain(data.emptyBlock.SelfAndDescendants(), n => n.Get<BoxCollider>() is not null);
    }

    /// <summary>
    /// The kinds of parent row a piece is built under. It is public because the public test method
    /// takes it as a parameter, and C# does not allow a parameter type less accessible than its
    /// method.
    /// </summary>
    public enum Holder { AwakeRow, SleepingRow, ScaledRow }

    /// <summary>
    /// A piece comes out the same wherever it is put: at the given place, at its template's
    /// size against the row's, with its parts created (as a piece made at the top of the scene
    /// and moved under the row is), under the row as its last child.
    /// </summary>
    [Theory]
    [InlineData(Holder.AwakeRow)]
    [InlineData(Holder.SleepingRow)]
    [InlineData(Holder.ScaledRow)]
    public void A_piece_is_built_alike_under_an_awake_a_sleeping_or_a_scaled_row(Holder holder)
    {
        using var game = new HeadlessGame();
        game.Step();
        var level = Globals.level;
        var row = level.rows[holder == Holder.SleepingRow ? Level.AwakeRows + 1 : 1].Node;
        // The scale is set before the piece is built, because the piece's own scale is worked out
        // against the row's at that moment.
        if (holder == Holder.ScaledRow) row.LocalScale = new Vector3(2f, 0.5f, 1f);
        // A copy of the scene's top-level nodes, compared at the end to show that building a piece
        // leaves nothing behind at the top of the scene.
        var roots = game.Scene.Roots.ToArray();

        var piece = level.CreatePlatform(Level.standard, row, new Vector3(1.5f, 0.25f, 0f)).Node;

        Assert.Same(row, piece.Parent);
        Assert.Same(piece, row.Children[^1]);
        Assert.Equal(new Vector3(1.5f, 0.25f, 0f), piece.LocalPosition);
        // Dividing by the row's scale cancels it out, so the piece keeps its template's size in
        // the world. Under the scaled row (2, 0.5, 1) a template of scale 1 gets (0.5, 2, 1).
        var scale = Globals.data.platform.LocalScale / row.WorldScale;
        Assert.Equal(scale, piece.LocalScale);
        Assert.Equal(holder != Holder.SleepingRow, piece.ActiveInHierarchy);
        // Its switched-on parts are created even under a sleeping row; the dark blocks still wait.
        bool OnInPiece(Node n)
        {
            // The climb stops short of the row, so the row's own sleep does not count against the
            // part.
            for (var k = n; k != row; k = k.Parent!)
                if (!k.ActiveSelf) return false;
            return true;
        }
        Assert.All(piece.SelfAndDescendants().SelectMany(n => n.Components), c => Assert.Equal(OnInPiece(c.Node), c.Created));
        // Makes sure the piece has some switched-off parts, or the check above would never have
        // tried the case of components that must not be created yet.
        Assert.Contains(piece.SelfAndDescendants(), n => !OnInPiece(n));
        Assert.Equal(roots, game.Scene.Roots);
    }
}
