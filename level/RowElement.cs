using System.Numerics;
using Flimble.Platform;

namespace Flimble;

/// <summary>
/// One piece of a row: a solid platform, a gap, a half piece or a piece with a sliding part. It
/// knows its width (for the wrap), whether the ball can drop through it somewhere, its dark
/// blocks and the renderers that take the row colour.
/// </summary>
public sealed class RowElement : Component, IRecyclable
{
    public int id;
    public bool isSlider;
    public Node[] darkBlock = [];
    public Node? slider;
    public Vector2 sliderClamp;
    public float sliderSpeed;
    public bool isEmpty = true;
    public float width;
    public MeshRenderer[] coloredObjects = [];

    private float slideSeedRnd;

    protected override void OnFirstFrame()
    {
        if (isSlider) slideSeedRnd = Numeric.RandomFloat(0f, 2f);
        // Only a sliding part moves by itself; a piece without one has nothing to do in a frame
        // and leaves the frame's steps, which at level 30 spares the frame some twenty calls to
        // pieces that would only return. Its data and its methods serve the row as before.
        else Enabled = false;
    }

    protected override void OnFrame()
    {
        if (Globals.level.levelIsComplete || !isSlider || slider is null) return;
        // The part's place is a function of the clock alone, so a pause or a skipped frame never
        // leaves it out of step.
        var phase = Numeric.TriangleWave(Clock.GameTime * sliderSpeed + slideSeedRnd, 1f);
        var x = Sys.SmoothLerp(sliderClamp.X, sliderClamp.Y, phase);
        var p = slider.LocalPosition;
        slider.LocalPosition = new Vector3(x, p.Y, p.Z);
    }

    /// <summary>Colours every part that takes the row colour, alpha included.</summary>
    public void SetColor(Color col)
    {
        foreach (var renderer in coloredObjects) renderer.Material.Color = col;
    }

    public void ActivateDarkBlock(int id)
    {
        if (darkBlock.Length > 0 && id >= 0 && id < darkBlock.Length) darkBlock[id].SetActive(true);
    }

    internal float SlidePhaseSeed => slideSeedRnd;

    /// <summary>A cleared piece made into a new one of its template; its arrays are refilled with its own parts.</summary>
    void IRecyclable.RecycleFrom(Component template, CloneMap map)
    {
        var t = (RowElement)template;
        id = t.id;
        isSlider = t.isSlider;
        darkBlock = Refill(darkBlock, t.darkBlock, map);
        slider = t.slider is null ? null : map.Map(t.slider);
        sliderClamp = t.sliderClamp;
        sliderSpeed = t.sliderSpeed;
        isEmpty = t.isEmpty;
        width = t.width;
        coloredObjects = Refill(coloredObjects, t.coloredObjects, map);
        slideSeedRnd = t.slideSeedRnd;
    }

    private static T[] Refill<T>(T[] own, T[] template, CloneMap map) where T : class
    {
        if (template.Length == 0) return template.Length == own.Length ? own : [];
        var copy = own.Length == template.Length ? own : new T[template.Length];
        for (var i = 0; i < template.Length; i++) copy[i] = map.Map(template[i]);
        return copy;
    }
}
