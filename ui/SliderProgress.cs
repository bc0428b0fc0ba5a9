using Flimble.Platform;

namespace Flimble;

/// <summary>The level progress bar: it fills as the ball comes down towards the bucket and shows the percentage.</summary>
public sealed class SliderProgress : Component
{
    public Label txt = null!;
    private Slider sli = null!;
    private float playerMinPos = float.PositiveInfinity;
    private float levelDist;
    private Lang? lang;
    private float oldSliderVal = float.NegativeInfinity;

    // The ball sets a new low on most frames of a fall, and the text changes only with the
    // whole percent: the 101 texts are built once and kept.
    private readonly string[] percentTexts = new string[101];
    private string percentCaption = "";

    protected override void OnCreate()
    {
        sli = Node.Require<Slider>();
        lang = txt.Node.Get<Lang>();
        oldSliderVal = float.NegativeInfinity;
        // All at once, before play: a text first needed halfway down a long level would
        // otherwise be built in the middle of a fall.
        FillPercentTexts(lang?.mainString ?? "");
    }

    protected override void OnFrame()
    {
        var y = Globals.player.Node.Position.Y;
        if (y < playerMinPos) playerMinPos = y;
        var v = Numeric.Interpolate(0f, 1f, playerMinPos / levelDist);
        if (v == oldSliderVal) return;
        sli.Value = v;
        txt.Text = PercentText(Numeric.CeilInt(v * 100f));
        oldSliderVal = v;
    }

    private string PercentText(int percent)
    {
        var caption = lang?.mainString ?? "";
        if ((uint)percent >= (uint)percentTexts.Length) return caption + " " + percent + "%";
        if (!ReferenceEquals(caption, percentCaption)) FillPercentTexts(caption);
        return percentTexts[percent];
    }

    private void FillPercentTexts(string caption)
    {
        percentCaption = caption;
        for (var percent = 0; percent < percentTexts.Length; percent++)
            percentTexts[percent] = caption + " " + percent + "%";
    }

    public void ResetProgress()
    {
        playerMinPos = float.PositiveInfinity;
        levelDist = Globals.level.bucket.Position.Y;
        sli.Value = 0f;
        oldSliderVal = float.NegativeInfinity;
    }
}
