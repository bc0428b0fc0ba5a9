using System.Numerics;
using Flimble.Platform;

namespace Flimble;

public sealed partial class Level
{
    /// <summary>Rows from index 5 on start asleep; a row wakes when the row four above it becomes current.</summary>
    public const int AwakeRows = 5;

    /// <summary>Builds the whole play field of <see cref="Globals.currentLevel"/> into the empty row container.</summary>
    public void Generate()
    {
        var thresholds = new GenerationThresholds(Globals.currentLevel);
        var count = (int)Numeric.Interpolate(22f, 64f, Globals.currentLevel / 30f);
        KeepPieceArraysOfClearedRows();
        rows = new Row[count];
        rowCounter = 0;
        // The row nodes all at once, then row by row its Row and its pieces, in the order a row
        // made whole before the next one gets them.
        var first = ActiveScene.CreateHolders(rowContainer, count, static id => RowName(id));
        var holders = rowContainer.Children;
        rows[0] = CreateStartPlatform(holders[first]);

        for (var id = 1; id < count; id++)
        {
            var row = FillRowContainer(holders[first + id], id, new Vector3(0f, id * -RowSpacing + StartRowY, 0f));
            row.elements = spareRowArrays.Count > 0 ? spareRowArrays.Pop() : new RowElement[4];
            for (var k = 0; k < 4; k++)
            {
                var x = 2f * k - 2f;
                var element = CreatePiece(thresholds, row.Node, new Vector3(x, 0f, 0f));
                element.SetColor(Numeric.InterpolateColor(Globals.colors.plat1, Globals.colors.plat2, id / (float)count));
                row.elements[k] = element;
                element.id = k;
            }
            CheckHoles(id, row.elements);
            rows[id] = row;
        }

        currentRow = rows[0];

        var lastY = rows[count - 1].Node.Position.Y;
        bucket.Position = new Vector3(0f, lastY - RowSpacing, -1f);
        bucket.Children[0].Require<MeshRenderer>().Material.Color = Globals.colors.plat2;

        var depth = MathF.Abs(bucket.Position.Y);
        background.LocalPosition = new Vector3(0f, -0.5f * depth, 10f);
        background.LocalScale = new Vector3(10f, depth + 11f, 1f);

        Globals.sliderProgress.ResetProgress();
        TextureScaler.ResizeTextures();

        for (var id = AwakeRows; id < count; id++) rows[id].Node.SetActive(false);
    }

    /// <summary>Row 0: one standard piece without hazards, in the top colour.</summary>
    public Row CreateStartPlatform() => CreateStartPlatform(ActiveScene.CreateNodeKeepingSize(RowName(0), rowContainer, Vector3.Zero));

    private Row CreateStartPlatform(Node holder)
    {
        var row = FillRowContainer(holder, 0, new Vector3(0f, StartRowY, 0f));
        row.elements = new RowElement[1];
        row.elements[0] = CreatePlatform(standard, row.Node, Vector3.Zero);
        row.elements[0].SetColor(Globals.colors.plat1);
        return row;
    }

    public Row CreateRowContainer(int id, Vector3 pos)
    {
        var node = ActiveScene.CreateNodeKeepingSize(RowName(id), Globals.level.rowContainer, pos);
        var row = node.Add<Row>();
        row.id = id;
        return row;
    }

    /// <summary>A row node made by the level's build (perhaps a cleared level's, made again) placed and given its Row.</summary>
    private static Row FillRowContainer(Node holder, int id, Vector3 pos)
    {
        holder.LocalPosition = pos;
        var row = holder.AddReused<Row>();
        row.id = id;
        return row;
    }

    // The piece arrays of the cleared level's rows, for the next level's rows to fill again.
    private readonly Stack<RowElement[]> spareRowArrays = new();

    /// <summary>
    /// Takes the arrays of the rows the last clearing destroyed (every four-piece row's) before
    /// their rows are made again: nothing reads a destroyed row's pieces any more.
    /// </summary>
    private void KeepPieceArraysOfClearedRows()
    {
        foreach (var old in rows)
            if (old.IsDestroyed && old.elements.Length == 4 && spareRowArrays.Count < rows.Length) spareRowArrays.Push(old.elements);
    }

    /// <summary>Clones the template of a piece type under a parent at a local position.</summary>
    public RowElement CreatePlatform(int type, Node parent, Vector3 pos) =>
        TemplateOf(type).CloneKeepingSize(parent, pos).Require<RowElement>();

    /// <summary>Makes sure a row has a passage: without one, one of its first three pieces becomes a gap or a half piece.</summary>
    public void CheckHoles(int rowId, RowElement[] r)
    {
        foreach (var element in r)
            if (element.isEmpty) return;

        var j = Numeric.RandomInt(0, r.Length - 1);
        var old = r[j].Node;
        var position = old.LocalPosition;
        var parent = old.Parent!;
        old.Destroy();

        var thresholds = new GenerationThresholds(Globals.currentLevel);
        int type;
        if (Numeric.RandomFraction() > thresholds.T7)
            type = Numeric.RandomFraction() > 0.5f ? plat10 : plat01;
        else
            type = empty;

        var hole = CreatePlatform(type, parent, position);
        hole.SetColor(Numeric.InterpolateColor(Globals.colors.plat1, Globals.colors.plat2, rowId / (float)rows.Length));
        hole.isEmpty = true;
        hole.width = 2f;
        r[j] = hole;
    }

    // Every level names its rows alike: the names are made once.
    private static readonly string[] RowNames = Enumerable.Range(0, 64).Select(i => "Row_" + i).ToArray();

    private static string RowName(int id) => (uint)id < (uint)RowNames.Length ? RowNames[id] : "Row_" + id;

    private static Node TemplateOf(int type) => PieceCatalogue.TemplateOf(Globals.data, type);

    private RowElement CreatePiece(in GenerationThresholds t, Node parent, Vector3 pos)
    {
        if (Numeric.RandomFraction() > 0.5f) return CreateStandardPiece(t, parent, pos);

        if (Numeric.RandomFraction() > 0.5f)
        {
            if (Numeric.RandomFraction() > 0.4f)
            {
                var half = CreatePlatform(plat01, parent, pos);
                if (Numeric.RandomFraction() > t.T4) half.darkBlock[Numeric.RandomInt(2, 4)].SetActive(true);
                else if (Numeric.RandomFraction() > t.T4) half.darkBlock[Numeric.RandomInt(0, 2)].SetActive(true);
                return half;
            }
            return CreatePlatform(plat10, parent, pos);
        }

        var level = Globals.currentLevel;
        if (level >= 11)
        {
            if (Numeric.RandomFraction() > t.T5) return CreatePlatform(sliderSimple, parent, pos);
            if (Numeric.RandomFraction() > t.T5) return CreatePlatform(sliderDarkSmall, parent, pos);
            if (level >= 21)
            {
                if (Numeric.RandomFraction() > t.T6) return CreatePlatform(sliderDark, parent, pos);
                if (Numeric.RandomFraction() > t.T6) return CreatePlatform(sliderDarkPlatShort, parent, pos);
                if (Numeric.RandomFraction() > t.T6) return CreatePlatform(sliderPlatWSliderDark, parent, pos);
            }
        }
        return CreateStandardPiece(t, parent, pos);
    }

    private RowElement CreateStandardPiece(in GenerationThresholds t, Node parent, Vector3 pos)
    {
        var piece = CreatePlatform(standard, parent, pos);
        var dark = piece.darkBlock;
        if (Numeric.RandomFraction() > t.T1)
        {
            dark[0].SetActive(true);
            if (Numeric.RandomFraction() > t.T2) dark[2].SetActive(true);
        }
        else if (Numeric.RandomFraction() > t.T3) dark[1].SetActive(true);
        else if (Numeric.RandomFraction() > t.T3) dark[2].SetActive(true);
        else if (Numeric.RandomFraction() > t.T2) dark[Numeric.RandomInt(3, 5)].SetActive(true);
        return piece;
    }
}

/// <summary>
/// The odds of one level: each is a clamped interpolation of the level number, so longer and
/// more hazardous levels come gradually and settle from level 30 on.
/// </summary>
public readonly struct GenerationThresholds
{
    public GenerationThresholds(int level)
    {
        float l = level;
        T1 = Numeric.Interpolate(0.95f, 0.6f, l / 20f);
        T2 = Numeric.Interpolate(0.95f, 0.8f, l / 20f);
        T3 = Numeric.Interpolate(0.95f, 0.8f, l / 10f);
        T4 = Numeric.Interpolate(0.95f, 0.7f, l / 10f - 1f);
        T5 = Numeric.Interpolate(0.95f, 0.8f, l / 10f - 1f);
        T6 = Numeric.Interpolate(0.95f, 0.8f, l / 10f - 2f);
        T7 = Numeric.Interpolate(0.9f, 0.5f, l / 10f);
    }

    public float T1 { get; }
    public float T2 { get; }
    public float T3 { get; }
    public float T4 { get; }
    public float T5 { get; }
    public float T6 { get; }
    public float T7 { get; }
}
