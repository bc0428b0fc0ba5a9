using Flimble.Platform;
using Flimble.Tests.Game;

namespace Flimble.Tests.Program;

/// <summary>
/// Not a check but a camera: with FLIMBLE_SCREENSHOTS naming a folder (and a display), every
/// screen is brought up the way the game does and photographed in the real window, at the
/// smallest window the game allows, at the first start's size and at a full 1920×1080 screen
/// (run it in an X server of that size), in both languages, on a light
/// and on a dark colour scheme. docs/screenshots/ holds a set of them. Skipped otherwise.
/// </summary>
public class ScreenshotTour
{
    private static readonly (string Name, int Width, int Height)[] Sizes =
        [("min", WindowPlace.MinWidth, WindowPlace.MinHeight), ("window", 540, 960), ("full", 1920, 1080)];

    [Fact]
    public void Every_screen_in_the_window()
    {
        var folder = Environment.GetEnvironmentVariable("FLIMBLE_SCREENSHOTS");
        Assert.SkipWhen(string.IsNullOrEmpty(folder), "FLIMBLE_SCREENSHOTS names no folder to photograph the screens into");
        Assert.SkipWhen(string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")), "no display in the test process");
        Directory.CreateDirectory(folder!);

        foreach (var language in new[] { "en", "ru" })
            foreach (var dark in new[] { false, true })
                foreach (var (sizeName, width, height) in Sizes)
                    foreach (var screen in ModalScreenTests.ScreenNames.Prepend("menu group").Prepend("playing"))
                    {
                        using var game = new HeadlessGame(language: language, seed: 3);
                        game.Step();
                        // On to the first level whose backdrop is of the wanted kind.
                        while (IsDark() != dark)
                        {
                            Globals.level.CompleteLevel();
                            game.Step();
                            Globals.level.SkipWaiting();
                            game.StepUntil("the next level to start", () => Globals.gameState == State.game && !Globals.level.levelIsComplete);
                        }
                        if (screen == "playing") Globals.menu.Hide();
                        else if (screen != "menu group") ModalScreenTests.Open(game, screen);
                        game.Step();

                        var name = $"{screen.Replace(", ", "-").Replace(' ', '-')}-{language}-{(dark ? "dark" : "light")}-{sizeName}.png";
                        new WindowHost { Width = width, Height = height, Multisampling = true }.Run(game.Engine, new HostRunOptions
                        {
                            Frames = 3,
                            ScreenshotPath = Path.Combine(folder!, name),
                            Title = "Flimble",
                        });
                    }
    }

    private static bool IsDark()
    {
        var top = Globals.level.background.Require<MeshRenderer>().Material.Color;
        return top.R + top.G + top.B < Level.DarkBackdropLimit;
    }
}
