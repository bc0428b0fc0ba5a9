using Flimble.Platform;

namespace Flimble;

/// <summary>The field of <see cref="Data"/> that keeps a piece type's template.</summary>
public enum TemplateSlot
{
    /// <summary><see cref="Data.platform"/>.</summary>
    Platform,

    /// <summary><see cref="Data.emptyBlock"/>.</summary>
    EmptyBlock,

    /// <summary>An entry of <see cref="Data.platform2"/>.</summary>
    Platform2,

    /// <summary>An entry of <see cref="Data.platform3"/>.</summary>
    Platform3,

    /// <summary>An entry of <see cref="Data.sliders"/>.</summary>
    Sliders,
}

/// <summary>Makes the template of each shape of piece; the scene's piece builder answers it.</summary>
public interface IPieceBuilder
{
    Node Standard();
    Node Empty();
    Node Plat01();
    Node Plat10();

    /// <summary>A slot in thirds, left to right: "1" a slab, "0" a gap.</summary>
    Node Thirds(string pattern);

    Node SliderSimple();
    Node SliderDark();
    Node SliderDarkPlatShort();
    Node SliderDarkSmall();
    Node SliderPlatWSliderDark();
}

/// <summary>
/// One piece type: its number (a constant of <see cref="Level"/>), that constant's name, where
/// <see cref="Data"/> keeps its template (the field, and the entry for the array fields), and
/// how the scene makes that template.
/// </summary>
public sealed record PieceType(int Type, string Constant, TemplateSlot Slot, int Index, Func<IPieceBuilder, Node> Build);

/// <summary>
/// The piece types 0 to 14 in one table. The scene fills <see cref="Data"/> from it and the
/// generator looks a type's template up in it, so a type's number, its template and the place
/// the template is kept cannot drift apart.
/// </summary>
public static class PieceCatalogue
{
    /// <summary>Every type at the index of its number; the scene makes the templates in this order.</summary>
    public static readonly IReadOnlyList<PieceType> Types =
    [
        new(Level.standard, nameof(Level.standard), TemplateSlot.Platform, 0, b => b.Standard()),
        new(Level.empty, nameof(Level.empty), TemplateSlot.EmptyBlock, 0, b => b.Empty()),
        new(Level.plat01, nameof(Level.plat01), TemplateSlot.Platform2, 0, b => b.Plat01()),
        new(Level.plat10, nameof(Level.plat10), TemplateSlot.Platform2, 1, b => b.Plat10()),
        new(Level.plat001, nameof(Level.plat001), TemplateSlot.Platform3, 0, b => b.Thirds("001")),
        new(Level.plat010, nameof(Level.plat010), TemplateSlot.Platform3, 1, b => b.Thirds("010")),
        new(Level.plat100, nameof(Level.plat100), TemplateSlot.Platform3, 2, b => b.Thirds("100")),
        new(Level.plat101, nameof(Level.plat101), TemplateSlot.Platform3, 3, b => b.Thirds("101")),
        new(Level.plat011, nameof(Level.plat011), TemplateSlot.Platform3, 4, b => b.Thirds("011")),
        new(Level.plat110, nameof(Level.plat110), TemplateSlot.Platform3, 5, b => b.Thirds("110")),
        new(Level.sliderSimple, nameof(Level.sliderSimple), TemplateSlot.Sliders, 0, b => b.SliderSimple()),
        new(Level.sliderDark, nameof(Level.sliderDark), TemplateSlot.Sliders, 1, b => b.SliderDark()),
        new(Level.sliderDarkPlatShort, nameof(Level.sliderDarkPlatShort), TemplateSlot.Sliders, 2, b => b.SliderDarkPlatShort()),
        new(Level.sliderDarkSmall, nameof(Level.sliderDarkSmall), TemplateSlot.Sliders, 3, b => b.SliderDarkSmall()),
        new(Level.sliderPlatWSliderDark, nameof(Level.sliderPlatWSliderDark), TemplateSlot.Sliders, 4, b => b.SliderPlatWSliderDark()),
    ];

    /// <summary>Makes every template with the builder and puts each where its type says.</summary>
    public static void Fill(Data data, IPieceBuilder builder)
    {
        data.platform2 = new Node[LengthOf(TemplateSlot.Platform2)];
        data.platform3 = new Node[LengthOf(TemplateSlot.Platform3)];
        data.sliders = new Node[LengthOf(TemplateSlot.Sliders)];
        foreach (var type in Types) SlotOf(data, type) = type.Build(builder);
    }

    /// <summary>The template of a type; a number outside the table gets the standard piece.</summary>
    public static Node TemplateOf(Data data, int type) =>
        type >= 0 && type < Types.Count ? SlotOf(data, Types[type]) : data.platform;

    private static int LengthOf(TemplateSlot slot)
    {
        var length = 0;
        foreach (var type in Types)
            if (type.Slot == slot) length = Math.Max(length, type.Index + 1);
        return length;
    }

    private static ref Node SlotOf(Data data, PieceType type)
    {
        switch (type.Slot)
        {
            case TemplateSlot.Platform: return ref data.platform;
            case TemplateSlot.EmptyBlock: return ref data.emptyBlock;
            case TemplateSlot.Platform2: return ref data.platform2[type.Index];
            case TemplateSlot.Platform3: return ref data.platform3[type.Index];
            case TemplateSlot.Sliders: return ref data.sliders[type.Index];
            default: throw new ArgumentOutOfRangeException(nameof(type), type.Slot, "no such template slot");
        }
    }
}
