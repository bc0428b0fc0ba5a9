/*
 * Builds the level-complete screen once and leaves it inactive. The menu receives the root and the
 * three parts that change: the level caption, the total and the countdown bar. Both the tap on the
 * screen and the button end in `Globals.level.SkipWaiting`, looked up at the click.
 */
using Flimble.Platform;
using static Flimble.Content.Place;

namespace Flimble.Content;

/// <summary>The level-complete screen: the level done, the total score, the bar of the wait before the next level, and the button that skips it.</summary>
internal static class LevelCompleteLayout
{
    public static void Build(ScreenKit kit, Node canvas, Menu menu)
    {
        var ui = kit.Ui;
        var screen = kit.Screen("LevelCompleteScreen", canvas, ScreenLayer.Result);
        menu.levelCompleteScreen = screen;
        // A tap anywhere skips the wait, as the button does.
        screen.Add<Button>().Clicked += () => Globals.level.SkipWaiting();
        // This card is taller than the game-over one: 200 ± 390 gives -190 to 590, room for the
        // button's bottom edge at -160.
        kit.WordsCard(screen, Middle(0, 200, 960, 780));

        var caption = ui.Caption("LevelCaption", screen, Middle(0, 500, 1000, 130), Captions.Level, fontSize: 104, UiKit.Paper);
        ui.Shadow(caption, 6f);
        menu.txtCompleteLevel = caption;
        var complete = ui.Caption("Complete", screen, Middle(0, 385, 1000, 120), Captions.Complete, fontSize: 92, UiKit.Accent);
        ui.Shadow(complete, 5f);
        ui.Caption("TotalCaption", screen, Middle(0, 250, 800, 60), Captions.TotalScore, fontSize: 40, new Color(1f, 1f, 1f, 0.8f));
        // A plain label, since digits need no translation; the "0" only fills it until a total is
        // written through `menu.txtSharePoints`.
        var total = ui.Label("TotalPoints", screen, Middle(0, 165, 800, 130), "0", fontSize: 112, UiKit.Paper);
        ui.Shadow(total, 5f);
        menu.txtSharePoints = total;

        var countdown = ui.Node("Countdown", screen, Middle(0, 55, 560, 22));
        var bar = countdown.Add<Slider>();
        bar.BackColor = new Color(1f, 1f, 1f, 0.2f);
        bar.FillColor = new Color(1f, 1f, 1f, 0.9f);
        // Half the bar's height of 22, which makes its ends fully round.
        bar.CornerRadius = 11;
        menu.sliderShare = bar;

        // The arrow is joined to each language's text, so the button still holds a two-language
        // caption.
        var next = new Caption(Captions.NextLevel.English + "  ▶", Captions.NextLevel.Russian + "  ▶");
        screen.Require<UiLayer>().MainButton = ui.Button(Hud.NextLevelButton, screen, Middle(0, -90, 560, 140), next, fontSize: 52,
            face: UiKit.Accent, ink: UiKit.Paper, onClick: () => Globals.level.SkipWaiting());
        screen.SetActive(false);
    }
}
