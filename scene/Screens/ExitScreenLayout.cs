/*
 * Builds the exit screen once under the canvas, hands its root to the menu through
 * `menu.exitScreen`, and leaves it inactive. The buttons look up `Globals.menu` only when clicked,
 * not while the screen is being built.
 */
using Flimble.Platform;
using static Flimble.Content.Place;

namespace Flimble.Content;

/// <summary>The exit screen the back key brings up over everything: quit, or back to the game.</summary>
internal static class ExitScreenLayout
{
    public static void Build(ScreenKit kit, Node canvas, Menu menu)
    {
        var ui = kit.Ui;
        var screen = kit.Screen("ExitScreen", canvas, ScreenLayer.Exit);
        menu.exitScreen = screen;
        // The card spans 210 ± 380, so -170 to 590, which encloses everything from the title's top
        // at 560 to Back's bottom at -120.
        kit.WordsCard(screen, Middle(0, 210, 960, 760));
        var title = ui.Caption("Paused", screen, Middle(0, 500, 1000, 120), Captions.Paused, fontSize: 64, new Color(1f, 1f, 1f, 0.7f));
        ui.Shadow(title, 3f);
        var question = ui.Caption("Question", screen, Middle(0, 380, 1000, 120), Captions.ExitQuestion, fontSize: 80, UiKit.Paper);
        ui.Shadow(question, 5f);
        ui.Caption("Hint", screen, Middle(0, 262, 1000, 100), Captions.ExitHint, fontSize: 36, new Color(1f, 1f, 1f, 0.8f));
        ui.Button("Quit", screen, Middle(0, 120, 520, 140), Captions.Quit, fontSize: 54, face: UiKit.Accent, ink: UiKit.Paper,
            onClick: () => Globals.menu.Exit());
        // Back is the main button, the one Enter presses, so a stray key returns to the game
        // instead of quitting.
        screen.Require<UiLayer>().MainButton = ui.Button("Back", screen, Middle(0, -50, 520, 140), Captions.Back, fontSize: 54,
            face: ScreenKit.WhiteFace, ink: UiKit.Ink, onClick: () => Globals.menu.ToggleExitScreen());
        screen.SetActive(false);
    }
}
