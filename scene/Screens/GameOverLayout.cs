/*
 * Builds the game-over screen once, gives the menu its root and its continue button, and leaves it
 * inactive. Clicks go to `Globals.menu` for a restart and to `AdsControl.Instance` for a continue,
 * both looked up at the click.
 */
using Flimble.Platform;
using static Flimble.Content.Place;

namespace Flimble.Content;

/// <summary>The game-over screen: play the level again, or watch the break to go on from where the run was lost.</summary>
internal static class GameOverLayout
{
    public static void Build(ScreenKit kit, Node canvas, Menu menu)
    {
        var ui = kit.Ui;
        var screen = kit.Screen("GameOverScreen", canvas, ScreenLayer.Result);
        menu.gameOverScreen = screen;
        kit.WordsCard(screen, Middle(0, 210, 960, 760));
        var title = ui.Caption("Title", screen, Middle(0, 470, 1000, 140), Captions.GameOver, fontSize: 108, UiKit.Paper);
        ui.Shadow(title, 6f);
        ui.Caption("Hint", screen, Middle(0, 330, 1000, 130), Captions.GameOverHint, fontSize: 36, new Color(1f, 1f, 1f, 0.85f));
        // Enter therefore restarts the level; the rewarded break needs its own button pressed.
        screen.Require<UiLayer>().MainButton = ui.Button(Hud.RestartButton, screen, Middle(0, 150, 600, 150), Captions.Restart, fontSize: 56,
            face: UiKit.Accent, ink: UiKit.Paper, onClick: () => Globals.menu.RestartGame());
        // The menu keeps this button apart from the screen's root, so it can be reached without a
        // search by name.
        menu.btnRewarded = ui.Button("Continue", screen, Middle(0, -40, 600, 160), Captions.Continue, fontSize: 38, face: ScreenKit.WhiteFace, ink: UiKit.Ink,
            onClick: () => AdsControl.Instance.OfferContinue());
        screen.SetActive(false);
    }
}
