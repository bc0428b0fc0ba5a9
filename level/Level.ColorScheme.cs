using Flimble.Platform;

namespace Flimble;

public sealed partial class Level
{
    public const string BackdropSecondColor = "_Color2";

    /// <summary>Below this sum of red, green and blue a backdrop counts as dark and gets light labels with shadows.</summary>
    public const float DarkBackdropLimit = 1.1f;

    public static readonly Color LabelOnDark = new(0.9f, 0.9f, 0.9f, 1f);
    public static readonly Color LabelOnLight = new(0.2f, 0.2f, 0.2f, 1f);

    /// <summary>The empty track of the progress bar: a darker band on a light backdrop, a lighter one on a dark backdrop.</summary>
    public static readonly Color TrackOnDark = new(1f, 1f, 1f, 0.3f);
    public static readonly Color TrackOnLight = new(0f, 0f, 0f, 0.22f);

    /// <summary>
    /// Takes the scheme of the current level (they repeat every 32 levels): the platform colours
    /// for the next generation, the backdrop's gradient, and label colours that stay readable on it.
    /// </summary>
    public void ChangeColorScheme()
    {
        var index = SchemeIndex(Globals.currentLevel);
        var scheme = Globals.data.colorScheme[index];
        Log.Line("Color Scheme: " + index);

        Globals.colors.plat1 = scheme.player[0];
        Globals.colors.plat2 = scheme.player[1];

        var material = background.Require<MeshRenderer>().Material;
        material.Color = scheme.gradient[0];
        material.SetColor(BackdropSecondColor, scheme.gradient[1]);

        var top = scheme.gradient[0];
        var dark = (top.R + top.G) + top.B < DarkBackdropLimit;
        var labelColor = dark ? LabelOnDark : LabelOnLight;

        var menu = Globals.menu;
        var labels = new[]
        {
            menu.txtSliderProgress, menu.txtPoints, menu.txtBest, menu.txtPlayerBestValue,
            Globals.data.scoreEffect.GetInChildren<Label>()!,
        };
        foreach (var label in labels) label.Color = labelColor;
        foreach (var label in labels)
            if (label.Node.Get<DropShadow>() is { } shadow) shadow.Enabled = dark;
        menu.sliderLevel.Require<Slider>().BackColor = dark ? TrackOnDark : TrackOnLight;
    }

    /// <summary>(level − 1) modulo 32, taken through the float wrap so that every level, 0 and negatives included, lands in 0 to 31.</summary>
    public static int SchemeIndex(int level) => Numeric.CeilInt(Numeric.WrapAround(level - 1, 32f));
}
