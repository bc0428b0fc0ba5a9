/*
 * Lays out the bar's nodes under the canvas and hands them to the menu through its fields. Nothing
 * here computes a level, score or percentage; the labels get only starting texts.
 */
using Flimble.Platform;
using static Flimble.Content.Place;

namespace Flimble.Content;

/// <summary>The top bar: the level numbers either side of the progress bar, the points, and the best score under them.</summary>
internal static class TopBarLayout
{
    public static void Build(UiKit ui, Node canvas, Menu menu)
    {
        var sliderNode = ui.Node("Slider", canvas, Top(0, -118, 520, 30));
        var slider = sliderNode.Add<Slider>();
        slider.BackColor = new Color(0f, 0f, 0f, 0.22f);
        slider.FillColor = UiKit.Accent;
        slider.CornerRadius = 15;
        // Hung from the slider's bottom edge with a negative y, so it sits under the bar. The menu
        // and the slider's progress component both hold this same label.
        var percent = ui.Caption("Percent", sliderNode, Bottom(0, -30, 300, 44), Captions.None, fontSize: UiKit.SmallestFontSize, UiKit.Paper);
        ui.Shadow(percent, 3f);
        var progress = sliderNode.Add<SliderProgress>();
        progress.txt = percent;
        menu.sliderLevel = sliderNode;
        menu.txtSliderProgress = percent;

        // The bar ends 260 from the middle and a badge starts at 330 - 52 = 278, leaving 18 units
        // between them.
        menu.txtCurrentLevel = LevelBadge(ui, "CurrentLevel", canvas, -330, "1", UiKit.Accent);
        menu.txtNextLevel = LevelBadge(ui, "NextLevel", canvas, 330, "2", new Color(1f, 1f, 1f, 0.92f));

        var points = ui.Caption("Points", canvas, Top(0, -230, 800, 140), Captions.None, fontSize: 116, UiKit.Paper);
        ui.Shadow(points, 6f);
        menu.txtPoints = points;

        // "BEST 12" on one line, clear of the top of the ball's first bounces.
        var best = ui.Caption("Best", canvas, Top(-210, -330, 400, 56), Captions.Best, fontSize: 40, UiKit.Paper);
        best.Align = TextAlign.Right;
        ui.Shadow(best, 3f);
        menu.txtBest = best;
        // A node apart from its caption, which carries the language component. Right and left
        // alignment meet at -10 and 10, so longer numbers grow outwards and the gap stays put.
        var bestValue = ui.Label("BestValue", canvas, Top(210, -330, 400, 56), "0", fontSize: 44, UiKit.Paper);
        bestValue.Align = TextAlign.Left;
        ui.Shadow(bestValue, 3f);
        menu.txtPlayerBestValue = bestValue;
    }

    /// <summary>
    /// The corner radius is half the 104-unit side, which makes the badge a circle; change both
    /// together.
    /// </summary>
    private static Label LevelBadge(UiKit ui, string name, Node canvas, float x, string text, Color face)
    {
        var node = ui.Node(name, canvas, Top(x, -118, 104, 104));
        ui.Panel(node, face, 52);
        return ui.Label(node, text, 50, UiKit.Ink);
    }
}
