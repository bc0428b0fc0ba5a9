/*
 * Runs the headless game up to a press of the share sheet button and checks where the message
 * goes. GameWithPoints sets the points before the first frame and changes them after it, and
 * PressShareSheetButton reaches the button through the social panel. With a share sheet the
 * message goes there and the chooser stays hidden; without one the chooser opens, and its Copy,
 * Mail and Close buttons are clicked in turn. While it is open the game is paused, and closing it
 * must undo that.
 */
using Flimble.Content;
using Flimble.Platform;

namespace Flimble.Tests.Game;

/// <summary>The share sheet's message, and the game's own "Share Via" chooser where there is no share sheet.</summary>
public sealed class SharingTests
{
    private const string RussianMessage = "Мой результат в игре Flimble - 1 234 567! Кто сможет побить мой рекорд? https://flimble.example/get";
    private const string EnglishMessage = "I scored 1 234 567 points in the game 'Flimble'! Can you beat my score? https://flimble.example/get";

    /// <summary>A game whose first frame sees 1 234 567 points; later points must not reach the message.</summary>
    private static HeadlessGame GameWithPoints(string language, IShareSheet? shareSheet = null)
    {
        // The order matters: 1234567 must be set before the first step and 5 after it, so that a
        // message put together at the press would read 5 and fail the tests.
        var game = new HeadlessGame(language: language, shareSheet: shareSheet);
        Globals.playerPoints = 1234567;
        game.Step();
        Globals.playerPoints = 5;
        return game;
    }

    private static void PressShareSheetButton(HeadlessGame game)
    {
        var menu = Globals.menu;
        // A second press can find the panel already open, so the social button is clicked only
        // while the panel is closed.
        if (!menu.socialContainer.ActiveSelf) game.Click(menu.menuContainer.Find("SocialButton")!.Require<Button>());
        game.Click(menu.socialContainer.Find(Hud.ShareSheetButton)!.Require<Button>());
    }

    [Theory]
    [InlineData("uk", RussianMessage)]
    [InlineData("ru", RussianMessage)]
    [InlineData("be", RussianMessage)]
    [InlineData("de", EnglishMessage)]
    [InlineData("en", EnglishMessage)]
    public void The_share_sheet_gets_the_message_of_the_first_frame_in_the_systems_language(string language, string message)
    {
        var sheet = new RecordingShareSheet();
        using var game = GameWithPoints(language, sheet);
        PressShareSheetButton(game);
        PressShareSheetButton(game);

        // The title and the "Share Via" heading are the same in every language; only the message
        // changes. Two presses must give two equal offers.
        var offer = new SharedText("Flimble", message, "Share Via");
        Assert.Equal([offer, offer], sheet.Shared);
        Assert.False(game.Node("Canvas").Find("ShareChooser")!.ActiveSelf);
    }

    [Fact]
    public void Without_a_share_sheet_the_chooser_copies_the_message_and_writes_the_mail()
    {
        using var game = GameWithPoints("en");
        PressShareSheetButton(game);

        var chooser = game.Node("Canvas/ShareChooser").Require<ShareChooser>();
        Assert.Equal((0f, State.pause), (Clock.TimeScale, Globals.gameState));
        // The message as it reads on the card: broken between words, never inside the points.
        Assert.Equal(EnglishMessage, chooser.preview.Text.Replace('\n', ' '));
        // The check above turns line breaks into spaces, so it would pass a break inside the
        // number; this one reads the text as laid out.
        Assert.Contains("1 234 567", chooser.preview.Text);
        Assert.All(chooser.preview.Text.Split('\n'), line => Assert.InRange(line.Length, 1, 34));

        game.Click(chooser.Node.Find("Card/Copy")!.Require<Button>());
        // The clipboard gets the message in one line, without the breaks of the preview.
        Assert.Equal([EnglishMessage], game.Clipboard.Copied);
        Assert.True(chooser.notice.Node.ActiveInHierarchy);
        Assert.Equal("Copied to the clipboard", chooser.notice.Text);
        // The time scale is still 0 here, so the notice has to run out although game time stands
        // still.
        game.StepUntil("the copy notice to go", () => !chooser.notice.Node.ActiveSelf, 4 * HeadlessGame.FramesPerSecond);

        game.Click(chooser.Node.Find("Card/Mail")!.Require<Button>());
        // Spaces must be %20 here, since a mail link takes a plus for a plus; UrlEscaping, which
        // writes pluses, would not do.
        Assert.Equal(
            ["mailto:?subject=Flimble&body=I%20scored%201%20234%20567%20points%20in%20the%20game%20%27Flimble%27%21%20Can%20you%20beat%20my%20score%3F%20https%3A%2F%2Fflimble.example%2Fget"],
            game.Browser.Opened);

        game.Click(chooser.Node.Find("Card/Close")!.Require<Button>());
        Assert.False(chooser.Node.ActiveSelf);
        Assert.Equal((1f, State.game), (Clock.TimeScale, Globals.gameState));
    }

    [Fact]
    public void The_chooser_speaks_russian_and_gives_back_the_state_it_found()
    {
        using var game = GameWithPoints("ru");
        // A state other than play, which closing the chooser must not turn into play.
        Globals.gameState = State.gameOver;
        var before = Globals.gameState;
        PressShareSheetButton(game);
        var chooser = game.Node("Canvas/ShareChooser").Require<ShareChooser>();

        game.Click(chooser.Node.Find("Card/Copy")!.Require<Button>());
        Assert.Equal("Скопировано в буфер обмена", chooser.notice.Text);
        game.Click(chooser.Node.Find("Card/Mail")!.Require<Button>());
        Assert.StartsWith("mailto:?subject=Flimble&body=%D0%9C%D0%BE%D0%B9%20", Assert.Single(game.Browser.Opened));

        game.Click(chooser.Node.Find("Card/Close")!.Require<Button>());
        Assert.Equal(before, Globals.gameState);
        // Time runs again even though the state goes back to gameOver and not to game.
        Assert.Equal(1f, Clock.TimeScale);
    }

    [Fact]
    public void Back_closes_the_chooser_instead_of_stacking_the_exit_screen_on_it()
    {
        using var game = GameWithPoints("en");
        PressShareSheetButton(game);
        var chooser = game.Node("Canvas/ShareChooser").Require<ShareChooser>();

        game.PressKey(Key.Escape);
        game.Step();

        // One press of Back is used up by the chooser: it must not reach the menu as well and open
        // the exit screen.
        Assert.False(chooser.Node.ActiveSelf);
        Assert.False(Globals.menu.exitScreen.ActiveSelf);
        Assert.Equal((1f, State.game), (Clock.TimeScale, Globals.gameState));
    }
}
