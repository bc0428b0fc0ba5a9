/*
 * Loses a run on row 9, presses the continue button and checks what each ending of the break does
 * to the run. Tests of the screen itself use the break the game draws, and advance it by stepping
 * frames. Tests of odd outcomes pass in a ScriptedRewardedVideo, which reports only when told to,
 * so a result can come late, twice or not at all. Screens and rows are read through the static
 * Globals, so one game must be disposed before the next is built.
 */
using Flimble.Content;
using Flimble.Platform;

namespace Flimble.Tests.Game;

/// <summary>
/// The continue of a lost run: the game-over screen's button, the rewarded break it plays and
/// what each way the break can end does to the run; and a service that misbehaves.
/// </summary>
public sealed class ContinueTests
{
    /// <summary>On the game-over screen of a run lost on row 9.</summary>
    private static HeadlessGame LostOnRowNine(IRewardedVideo? service = null)
    {
        // With a null service the game shows its own break screen, which the countdown and close
        // button tests rely on.
        var game = new HeadlessGame(rewardedVideo: service);
        game.Step();
        game.LoseTheRunOnRow(9);
        return game;
    }

    /// <summary>
    /// These three are looked up on each use, not stored, so they follow the screens of the game
    /// now running. CloseControl is the node that is shown or hidden; the button itself sits
    /// beneath it.
    /// </summary>
    private static Node CloseControl => HeadlessGame.RewardedBreakScreen.Find("Close")!;
    private static Button RestartButton => Globals.menu.gameOverScreen.Find(Hud.RestartButton)!.Require<Button>();
    private static Label Countdown => HeadlessGame.RewardedBreakScreen.Find("Card/Countdown")!.Require<Label>();

    /// <summary>
    /// The shared picture of a continue that was refused. It expects the run to have been lost on
    /// row 9, so it fits only games from LostOnRowNine.
    /// </summary>
    private static void AssertStillLostWithoutTheOffer()
    {
        Assert.Equal(State.gameOver, Globals.gameState);
        Assert.True(Globals.menu.gameOverScreen.ActiveSelf);
        Assert.False(Globals.menu.btnRewarded.Node.ActiveSelf);
        Assert.Same(Globals.level.rows[9], Globals.level.currentRow);
    }

    [Fact]
    public void A_break_watched_to_its_end_continues_the_run_from_the_row_above_where_it_was_lost()
    {
        using var game = LostOnRowNine();
        var lost = Globals.level.rows[9];
        // The button's place is worked out before the break covers it, then turned from canvas
        // units into pixels, which is what Tap needs.
        Assert.True(UiLayout.TryPlace(Globals.canvas, RestartButton.Node, out var restart));
        var restartPoint = restart.Center * Globals.canvas.PixelsPerUnit;
        game.Click(Globals.menu.btnRewarded);

        Assert.True(HeadlessGame.RewardedBreakScreen.ActiveInHierarchy);
        Assert.Equal("YOUR RUN GOES ON IN 5", Countdown.Text);
        Assert.False(CloseControl.ActiveSelf);
        // The break lowers only what is heard; the player's own volume setting stays at 1, so it
        // needs no restoring afterwards.
        Assert.Equal(0.25f, game.Engine.Audio.HeardVolume);
        Assert.Equal(1f, game.Engine.Audio.Volume);

        // Nothing under the break reacts: a tap where the restart button lies beneath it does nothing.
        game.Tap(restartPoint);
        Assert.Equal(State.gameOver, Globals.gameState);
        Assert.True(Globals.menu.gameOverScreen.ActiveSelf);

        game.Step(2 * HeadlessGame.FramesPerSecond);
        // Two of the five seconds have gone, so the countdown reads 3, and only now may the player
        // close the break.
        Assert.Equal("YOUR RUN GOES ON IN 3", Countdown.Text);
        Assert.True(CloseControl.ActiveSelf);
        Assert.Equal(State.gameOver, Globals.gameState);

        // About three seconds remain, so four is a limit with some slack.
        var frames = game.StepUntil("the break to end", () => !HeadlessGame.RewardedBreakScreen.ActiveSelf, 4 * HeadlessGame.FramesPerSecond);
        Assert.InRange(game.Frame, 5 * HeadlessGame.FramesPerSecond, 6 * HeadlessGame.FramesPerSecond + frames);

        Assert.Equal(State.game, Globals.gameState);
        Assert.False(Globals.menu.gameOverScreen.ActiveSelf);
        Assert.False(Globals.menu.btnRewarded.Node.ActiveSelf);
        var row = Globals.level.currentRow!;
        Assert.Equal("Rewarded_Row", row.Node.Name);
        // The continue row takes over index 8, one row spacing of 2.2 above the lost row, so the
        // ball has row 9 ahead of it again.
        Assert.Same(row, Globals.level.rows[8]);
        Assert.Equal(lost.Node.Position.Y + 2.2f, row.Node.Position.Y, 4);
        Assert.Equal(1f, game.Engine.Audio.HeardVolume);
        Assert.DoesNotContain(game.Log.Lines, l => l.StartsWith("ads:", StringComparison.Ordinal));

        // The ball bounces on the continue row until the player slides it away.
        game.Step(HeadlessGame.FramesPerSecond);
        Assert.Equal(State.game, Globals.gameState);
        Assert.Same(row, Globals.level.currentRow);
    }

    [Fact]
    public void Closing_the_break_early_or_leaving_it_with_the_back_key_only_withdraws_the_offer()
    {
        // The two ways out run in separate games, because the first one uses up the offer for its
        // launch.
        using (var game = LostOnRowNine())
        {
            game.Click(Globals.menu.btnRewarded);
            // The close control appears two seconds in; the two further frames make sure it is
            // there to be clicked.
            game.Step(2 * HeadlessGame.FramesPerSecond + 2);
            game.Click(CloseControl.Find(Hud.BreakCloseButton)!.Require<Button>());
            Assert.False(HeadlessGame.RewardedBreakScreen.ActiveSelf);
            AssertStillLostWithoutTheOffer();
            Assert.Equal(1f, game.Engine.Audio.HeardVolume);
        }

        using (var game = LostOnRowNine())
        {
            game.Click(Globals.menu.btnRewarded);
            // After one second the close control is not yet shown, so this also proves that the
            // back key does not wait for it.
            game.Step(HeadlessGame.FramesPerSecond);
            game.PressKey(Key.Escape);
            Assert.False(HeadlessGame.RewardedBreakScreen.ActiveSelf);
            AssertStillLostWithoutTheOffer();
            // The key closed the break and nothing else: the exit screen stayed shut.
            Assert.False(Globals.menu.exitScreen.ActiveSelf);
            Assert.Equal(1f, Clock.TimeScale);

            // The run can still be played again, and the offer does not come back this launch.
            game.Click(RestartButton);
            // Ends the restarted run directly, without a fall, to see the game-over screen a
            // second time.
            Globals.level.GameOver();
            game.Step();
            Assert.False(Globals.menu.btnRewarded.Node.ActiveSelf);
        }
    }

    /// <summary>
    /// 3 and -1 stand for results outside the known set. They are cast to ShowResult, which C#
    /// allows for undefined values, and must be logged without touching the offer or the run.
    /// </summary>
    [Theory]
    [InlineData((int)ShowResult.Failed, false)]
    [InlineData(3, true)]
    [InlineData(-1, true)]
    public void A_failed_break_withdraws_the_offer_and_an_unknown_outcome_changes_nothing(int outcome, bool offerStays)
    {
        var service = new ScriptedRewardedVideo();
        using var game = LostOnRowNine(service);
        game.Click(Globals.menu.btnRewarded);
        // The break is asked for once, under this placement name.
        Assert.Equal(["continueRun"], service.Shown);

        service.Report((ShowResult)outcome);
        game.Step();

        Assert.Equal(State.gameOver, Globals.gameState);
        Assert.True(Globals.menu.gameOverScreen.ActiveSelf);
        Assert.Same(Globals.level.rows[9], Globals.level.currentRow);
        Assert.Equal(offerStays, Globals.menu.btnRewarded.Node.ActiveSelf);
        // offerStays serves twice: the log line is expected in exactly the cases where the offer
        // is left standing.
        Assert.Equal(offerStays, game.Log.Lines.Any(l => l.Contains("outcome no service gives", StringComparison.Ordinal)));
    }

    [Fact]
    public void With_no_break_ready_the_offer_goes_at_once_and_the_run_stays_lost()
    {
        var service = new ScriptedRewardedVideo { Ready = false };
        using var game = LostOnRowNine(service);
        game.Click(Globals.menu.btnRewarded);
        // The service is never asked to show anything, so no callback can come; the offer has to
        // be withdrawn by the click itself.
        Assert.Empty(service.Shown);
        AssertStillLostWithoutTheOffer();
        Assert.Contains(game.Log.Lines, l => l.StartsWith("ads: no break can be shown", StringComparison.Ordinal));
    }

    /// <summary>
    /// Without a restart, the first report continues the run and the second is the double, leaving
    /// one continue row. With a restart, the only report arrives after the run has moved on,
    /// leaving none.
    /// </summary>
    [Theory]
    [InlineData(false, 1, "ads: the break reported again")]
    [InlineData(true, 0, "ads: the break ended after the run had moved on")]
    public void A_doubled_callback_or_one_after_a_restart_leaves_the_run_being_played_alone(bool restartFirst, int continueRows, string logged)
    {
        var service = new ScriptedRewardedVideo();
        using var game = LostOnRowNine(service);
        game.Click(Globals.menu.btnRewarded);
        // The scripted service puts no screen over the game, so the restart button can still be
        // pressed while the break is out.
        if (restartFirst) game.Click(RestartButton);
        else
        {
            service.Report(ShowResult.Finished);
            game.Step();
        }
        // Taken after the restart or the first report, so any change from here on is the doing of
        // the unwanted callback.
        var playing = Globals.level.currentRow;

        // The late or second callback of the same break.
        service.Report(ShowResult.Finished);
        game.Step();

        Assert.Same(playing, Globals.level.currentRow);
        Assert.Equal(continueRows, Globals.level.rowContainer.Children.Count(n => n.Name == "Rewarded_Row"));
        Assert.Equal(State.game, Globals.gameState);
        // Exactly one line: the accepted report logs nothing and the refused one is logged once.
        Assert.Single(game.Log.Lines, l => l.StartsWith("ads:", StringComparison.Ordinal));
        Assert.Contains(game.Log.Lines, l => l.StartsWith(logged, StringComparison.Ordinal));
    }

    [Fact]
    public void A_break_that_never_reports_back_gives_the_continue_up_after_a_while()
    {
        var service = new ScriptedRewardedVideo();
        using var game = LostOnRowNine(service);
        // Shortened before the click so that the wait fits within the three seconds allowed below.
        AdsControl.Instance.outcomeTimeoutSeconds = 2f;
        game.Click(Globals.menu.btnRewarded);

        // While it is out the game-over screen holds, and the back key waits for the break.
        game.PressKey(Key.Escape);
        Assert.False(Globals.menu.exitScreen.ActiveSelf);
        Assert.True(Globals.menu.btnRewarded.Node.ActiveSelf);

        game.StepUntil("the continue to be given up", () => !Globals.menu.btnRewarded.Node.ActiveSelf, 3 * HeadlessGame.FramesPerSecond);
        AssertStillLostWithoutTheOffer();
        Assert.Single(game.Log.Lines, l => l.StartsWith("ads: the break never reported back", StringComparison.Ordinal));

        // A report after the time limit must not bring the lost run back, even though it says the
        // break was finished.
        service.Report(ShowResult.Finished);
        game.Step();
        AssertStillLostWithoutTheOffer();
        game.Click(RestartButton);
        Assert.Equal(State.game, Globals.gameState);
    }
}
