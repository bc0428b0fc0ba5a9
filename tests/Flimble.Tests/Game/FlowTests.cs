/*
 * Runs the real game scene on a headless host and checks how a level moves from row to row,
 * completes, is lost and starts again. A test builds a HeadlessGame, steps one frame so that the
 * level is generated, then calls the level or the menu directly or sends keys and taps. Results
 * are read from Globals, which hold the level, menu, player and state of the running game. Frames
 * last a fixed 1/60 s, so waits are checked as frame counts: 180 frames make three seconds.
 */
using System.Numerics;
using Flimble.Platform;

namespace Flimble.Tests.Game;

/// <summary>The level's course: rows waking ahead of the ball, the level-complete wait, game over, continue and restart.</summary>
public class FlowTests
{
    /// <summary>A game whose first level was completed the given frames ago: the level-complete screen counts down.</summary>
    private static HeadlessGame WaitingForTheNextLevel(int framesIntoTheWait)
    {
        var game = new HeadlessGame();
        game.Step();
        Globals.level.CompleteLevel();
        // Starts counting the wait: 30 frames here leave about 150 of its 180. The game is
        // returned open, so the caller must dispose it.
        game.Step(framesIntoTheWait);
        return game;
    }

    /// <summary>A game whose run was just lost, with the game-over screen up.</summary>
    private static HeadlessGame OnTheGameOverScreen()
    {
        var game = new HeadlessGame();
        game.Step();
        // Row 0 means no rows are passed first; the helper also runs the frame that brings the
        // screen up.
        game.LoseTheRunOnRow(0);
        return game;
    }

    [Fact]
    public void Next_row_wakes_the_row_four_below_and_ends_at_the_bucket()
    {
        using var game = new HeadlessGame();
        game.Step();
        var level = Globals.level;
        var n = level.rows.Length;

        // The counter goes from 0 to 1, so the row woken is 1 + 4 = 5, while row 6 still sleeps.
        level.NextRow();
        Assert.Same(level.rows[1], level.currentRow);
        Assert.True(level.rows[5].Node.ActiveSelf);
        Assert.False(level.rows[6].Node.ActiveSelf);

        while (level.RowCounter < n - 5) level.NextRow();
        // At counter n - 5 the row four below is n - 1, the last one. The remaining calls move the
        // current row on with no further row to wake.
        Assert.True(level.rows[n - 1].Node.ActiveSelf);
        while (level.RowCounter < n - 1) level.NextRow();
        Assert.Same(level.rows[n - 1], level.currentRow);

        // Past the last row the bucket's own row becomes current, and a further call stays there
        // instead of running off the array.
        level.NextRow();
        Assert.Same(level.bucket.Children[0].Require<Row>(), level.currentRow);
        level.NextRow();
        Assert.Same(level.bucket.Children[0].Require<Row>(), level.currentRow);
    }

    [Fact]
    public void Completing_a_level_saves_shows_the_screen_for_three_seconds_of_real_time_and_builds_the_next()
    {
        using var game = new HeadlessGame();
        game.Step();
        Globals.currentLevel = 7;
        Globals.playerPoints = 55;
        // Kept so that the end of the test can tell rebuilt rows from reused ones and see the old
        // ones destroyed.
        var oldRows = Globals.level.rows;
        var menu = Globals.menu;

        Globals.level.CompleteLevel();
        Assert.Equal(State.menu, Globals.gameState);
        Assert.True(menu.levelCompleteScreen.ActiveSelf);
        Assert.False(menu.txtPoints.Node.ActiveSelf);
        Assert.False(menu.sliderLevel.ActiveSelf);
        Assert.Equal("LEVEL 7", menu.txtCompleteLevel.Text);
        Assert.Equal("55", menu.txtSharePoints.Text);
        // The level number rises at once, while the caption above still names the level just
        // finished, 7.
        Assert.Equal(8, Globals.currentLevel);
        game.Step();
        Assert.Equal(8, game.Prefs.GetInt("CurrentLevel"));
        // The stored hash covers the next level, 8, together with the points and the best score.
        Assert.Equal(ProgressHash.Of(8, 55, Globals.playerBest), game.Prefs.GetString("Hash"));

        // The step above already used one frame of the wait, which is why 179 is accepted.
        var frames = game.StepUntil("the next level to start after the wait", () => Globals.gameState == State.game, 400);
        // Three seconds of real time are 180 frames; the closing pass comes in the frame after.
        Assert.InRange(frames, 179, 182);
        Assert.False(menu.levelCompleteScreen.ActiveSelf);
        Assert.Equal(("8", "9"), (menu.txtCurrentLevel.Text, menu.txtNextLevel.Text));
        Assert.True(menu.txtBest.Node.ActiveSelf);
        Assert.NotSame(oldRows, Globals.level.rows);
        Assert.All(oldRows, r => Assert.True(r.Node.IsDestroyed));
        Assert.Equal(33, Globals.level.rows.Length);
        Assert.Contains("Color Scheme: 7", game.Log.Lines);
        Assert.False(Globals.level.levelIsComplete);
        Assert.Equal(Player.StartPosition, Globals.player.Node.Position);
    }

    [Fact]
    public void A_skip_half_a_second_in_ends_the_wait_at_the_next_step()
    {
        using var game = WaitingForTheNextLevel(29);
        Globals.level.SkipWaiting();
        game.Step();
        // This step is the thirtieth frame of the wait, and the slider shows the share gone by: 30
        // / 180 is about 0.167.
        Assert.InRange(Globals.menu.sliderShare.Value, 0.15f, 0.2f);
        Assert.Equal(State.menu, Globals.gameState);
        // The skip ends the wait in the step before, but the state changes in the closing pass one
        // frame later.
        game.Step();
        Assert.Equal(State.game, Globals.gameState);
        Assert.False(Globals.level.skipWaiting);
    }

    [Fact]
    public void A_wait_that_ends_behind_the_exit_screen_builds_the_next_level_and_holds_play_until_it_closes()
    {
        using var game = WaitingForTheNextLevel(30);
        game.PressKey(Key.Escape);
        Assert.Equal(0f, Clock.TimeScale);
        // The wait runs on real time, exit screen or not, and the closing pass builds the next level.
        var frames = game.StepUntil("the next level to be built behind the exit screen", () => !Globals.level.levelIsComplete, 400);
        // 180 - 30 leaves 150 frames; the margin allows for those the key press uses.
        Assert.InRange(frames, 148, 152);
        Assert.False(Globals.menu.levelCompleteScreen.ActiveSelf);
        // The new level exists, yet the pause outlasts the wait: closing the exit screen is what
        // hands play back.
        Assert.Equal((0f, State.pause), (Clock.TimeScale, Globals.gameState));

        // Frozen behind the screen: the ball rests where the level starts it and throws no sparks
        // (those of the last bounce before the screen stand still with the clock).
        var sparksBefore = game.Sparks();
        game.Step(120);
        Assert.True(Globals.menu.exitScreen.ActiveSelf);
        Assert.Equal(Player.StartPosition, Globals.player.Node.Position);
        Assert.Equal(sparksBefore, game.Sparks());

        game.PressKey(Key.Escape);
        Assert.Equal((1f, State.game), (Clock.TimeScale, Globals.gameState));
        game.StepUntil("the ball to bounce on the start platform", () => Globals.player.IsBouncing, 120);
    }

    [Fact]
    public void A_run_lost_on_row_nine_continues_from_a_one_piece_row_above_it()
    {
        using var game = new HeadlessGame();
        game.Step();
        var level = Globals.level;
        for (var i = 0; i < 9; i++) level.NextRow();
        // A known score, so the label checked below shows that continuing keeps the points of the
        // lost run.
        Globals.player.levelPoints = 21;
        level.GameOver();
        var lost = level.rows[9];
        var n = level.rows.Length;

        Globals.menu.StartFromControlPoint();

        var row = level.currentRow!;
        Assert.Equal("Rewarded_Row", row.Node.Name);
        Assert.Equal(0, row.id);
        // The rewarded row takes slot 8 and the counter goes back to 8, so the next NextRow lands
        // on the lost row 9 again.
        Assert.Same(row, level.rows[8]);
        Assert.Equal(8, level.RowCounter);
        Assert.Equal(lost.Node.Position.Y + 2.2f, row.Node.Position.Y, 4);
        Assert.Equal(0f, row.Node.Position.X);
        // The colour is blended by the row's place in the level, 8 / n, so the new row matches its
        // slot although its id is 0.
        Assert.Equal(Numeric.InterpolateColor(Globals.colors.plat1, Globals.colors.plat2, 8f / n), row.elements[0].coloredObjects[0].Material.Color);
        Assert.Equal(State.game, Globals.gameState);
        Assert.False(Globals.menu.gameOverScreen.ActiveSelf);
        Assert.Equal(row.Node.Position.Y + 0.33f, Globals.player.Node.Position.Y, 4);
        Assert.Equal(" 21", Globals.menu.txtPoints.Text);

        level.NextRow();
        Assert.Same(lost, level.currentRow);
    }

    [Fact]
    public void Restarting_after_a_game_over_keeps_the_level_and_scheme_and_builds_a_fresh_level()
    {
        using var game = new HeadlessGame();
        game.Step();
        var level = Globals.level;
        var before = level.rows;
        var backdrop = level.background.Require<MeshRenderer>().Material.Color;
        // Slides the rows aside first; otherwise the zero offset checked after the restart would
        // prove nothing.
        level.rowContainer.LocalPosition = new Vector3(3f, 0f, 0f);
        level.GameOver();
        Assert.Equal(State.gameOver, Globals.gameState);

        Globals.menu.RestartGame();
        game.Step();

        Assert.Equal(1, Globals.currentLevel);
        Assert.Equal(State.game, Globals.gameState);
        Assert.NotSame(before, level.rows);
        Assert.Equal(Vector3.Zero, level.rowContainer.LocalPosition);
        Assert.Equal(backdrop, level.background.Require<MeshRenderer>().Material.Color);
        Assert.Equal(0, Globals.player.levelPoints);
        // An equal count shows that the old rows left the container rather than staying beside the
        // new ones.
        Assert.Equal(level.rows.Length, level.rowContainer.Children.Count);
    }

    [Fact]
    public void The_game_over_screen_restart_button_replays_the_level()
    {
        using var game = OnTheGameOverScreen();
        // Goes through a real tap on the button's middle, so layout and input are covered as well
        // as the restart itself.
        game.Click(Globals.menu.gameOverScreen.Find("Restart")!.Require<Button>());
        Assert.Equal(State.game, Globals.gameState);
        Assert.False(Globals.menu.gameOverScreen.ActiveSelf);
    }
}
