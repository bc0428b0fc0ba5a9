using System.Numerics;
using Flimble.Platform;

namespace Flimble.Content;

/// <summary>
/// The fifteen platform pieces. A piece fills a slot 2 wide; its solid parts are slabs whose
/// top lies 0.22 above the row's line, so a ball resting on one is never counted as having
/// passed the row (that needs its lowest point 0.15 above the line). Solid parts carry a
/// collider on the default layer and take the row colour; dark blocks stand a little proud of
/// the slab, carry their collider on the hazard layer and keep their own near-black colour.
/// </summary>
internal sealed class PieceTemplates(Scene scene, Node templates, Texture grain) : IPieceBuilder
{
    public const float SlotWidth = 2f;
    public const float SlabHeight = 0.44f;
    public const float DarkHeight = 0.52f;

    /// <summary>Drawn pieces leave a hairline seam between neighbours; colliders meet exactly.</summary>
    private const float Seam = 0.06f;

    public Node Standard() => Piece("Platform", isEmpty: false, parts: [(0f, SlotWidth)],
        darks: [(-0.5f, 1f), (0f, 1f), (0.5f, 1f), (-0.7f, 0.6f), (0.7f, 0.6f)]);

    public Node Empty() => Piece("EmptyBlock", isEmpty: true, parts: [], darks: []);

    /// <summary>Type 2: a gap on the left, a slab on the right, with four places for a dark block on it.</summary>
    public Node Plat01() => Piece("Plat01", isEmpty: true, parts: [(0.5f, 1f)],
        darks: [(0.25f, 0.5f), (0.75f, 0.5f), (0.5f, 1f), (0.5f, 0.6f)]);

    public Node Plat10() => Piece("Plat10", isEmpty: true, parts: [(-0.5f, 1f)], darks: []);

    /// <summary>Types 4 to 9: slots in thirds, "1" a slab and "0" a gap, left to right.</summary>
    public Node Thirds(string pattern)
    {
        var third = SlotWidth / 3f;
        var parts = new List<(float, float)>();
        for (var i = 0; i < 3; i++)
            if (pattern[i] == '1') parts.Add((-third + i * third, third));
        return Piece("Plat" + pattern, isEmpty: true, parts: parts.ToArray(), darks: []);
    }

    /// <summary>Type 10: a slab half the slot wide glides from side to side, so the gap beside it moves.</summary>
    public Node SliderSimple()
    {
        var piece = Piece("SliderSimple", isEmpty: true, parts: [], darks: []);
        var element = piece.Require<RowElement>();
        var slide = scene.CreateNode("Slide", piece);
        var slab = Slab(slide, "Slab", 0f, 1f);
        element.coloredObjects = [slab];
        MakeSlider(element, slide, -0.5f, 0.5f, 0.45f);
        return piece;
    }

    /// <summary>Type 11: a full slab with a wide dark block gliding over it.</summary>
    public Node SliderDark() => SlidingHazard("SliderDark", slabParts: [(0f, SlotWidth)], darkWidth: 0.7f, from: -0.65f, to: 0.65f, speed: 0.5f, isEmpty: false);

    /// <summary>Type 12: a short dark slab gliding across an open slot.</summary>
    public Node SliderDarkPlatShort() => SlidingHazard("SliderDarkPlatShort", slabParts: [], darkWidth: 0.8f, from: -0.6f, to: 0.6f, speed: 0.45f, isEmpty: true);

    /// <summary>Type 13: a full slab with a small dark block gliding over it.</summary>
    public Node SliderDarkSmall() => SlidingHazard("SliderDarkSmall", slabParts: [(0f, SlotWidth)], darkWidth: 0.4f, from: -0.75f, to: 0.75f, speed: 0.6f, isEmpty: false);

    /// <summary>Type 14: a half slab with a small dark block gliding along it, and a gap beside.</summary>
    public Node SliderPlatWSliderDark() => SlidingHazard("SliderPlatWSliderDark", slabParts: [(-0.5f, 1f)], darkWidth: 0.35f, from: -0.8f, to: -0.2f, speed: 0.55f, isEmpty: true);

    private Node SlidingHazard(string name, (float X, float Width)[] slabParts, float darkWidth, float from, float to, float speed, bool isEmpty)
    {
        var piece = Piece(name, isEmpty, slabParts, darks: []);
        var element = piece.Require<RowElement>();
        var slide = scene.CreateNode("Slide", piece);
        var dark = Dark(slide, "DarkSlide", 0f, darkWidth, active: true);
        // The gliding hazard is listed with the dark blocks so that a hidden row takes it out
        // of the ball's reach and fades it with the rest.
        element.darkBlock = [.. element.darkBlock, dark];
        MakeSlider(element, slide, from, to, speed);
        return piece;
    }

    private static void MakeSlider(RowElement element, Node slide, float from, float to, float speed)
    {
        element.isSlider = true;
        element.slider = slide;
        element.sliderClamp = new Vector2(from, to);
        element.sliderSpeed = speed;
        slide.LocalPosition = new Vector3(from, 0f, 0f);
    }

    private Node Piece(string name, bool isEmpty, (float X, float Width)[] parts, (float X, float Width)[] darks)
    {
        var piece = scene.CreateNode(name, templates);
        var element = piece.Add<RowElement>();
        element.width = SlotWidth;
        element.isEmpty = isEmpty;
        var colored = new List<MeshRenderer>();
        for (var i = 0; i < parts.Length; i++) colored.Add(Slab(piece, "Slab" + i, parts[i].X, parts[i].Width));
        element.coloredObjects = colored.ToArray();
        var darkNodes = new Node[darks.Length];
        for (var i = 0; i < darks.Length; i++) darkNodes[i] = Dark(piece, "Dark" + i, darks[i].X, darks[i].Width, active: false);
        element.darkBlock = darkNodes;
        return piece;
    }

    private MeshRenderer Slab(Node parent, string name, float x, float width)
    {
        var node = scene.CreateNode(name, parent);
        node.LocalPosition = new Vector3(x, 0f, 0f);
        var renderer = node.Add<MeshRenderer>();
        renderer.Shape = MeshShape.Block;
        renderer.Size = new Vector2(width - Seam, SlabHeight);
        renderer.Material = new Material { Color = Color.White, MainTexture = grain };
        var box = node.Add<BoxCollider>();
        box.Size = new Vector2(width, SlabHeight);
        node.Add<TextureScaler>();
        return renderer;
    }

    private Node Dark(Node parent, string name, float x, float width, bool active)
    {
        var node = scene.CreateNode(name, parent);
        // A hair in front of the slab, so it is drawn over it.
        node.LocalPosition = new Vector3(x, 0.015f, -0.05f);
        node.Layer = Player.HazardLayer;
        var renderer = node.Add<MeshRenderer>();
        renderer.Shape = MeshShape.RoundedBlock;
        renderer.Size = new Vector2(width - Seam, DarkHeight);
        renderer.SortOrder = 1;
        renderer.Material = new Material { Color = ColorSchemes.DarkBlock };
        var box = node.Add<BoxCollider>();
        box.Size = new Vector2(width, DarkHeight);
        node.SetActive(active);
        return node;
    }
}
