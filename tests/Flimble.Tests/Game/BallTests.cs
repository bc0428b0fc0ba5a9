/*
 * Drops the ball through rows laid out by Board and checks scoring, sounds, landings and the end
 * of a level or run. NewGame gives a started game and a list that fills with each sound played
 * from then on; the tests then change rows and step the game until a contact or a row count is
 * reached. Layout must come before the fall, because the ball meets the rows as they stand when it
 * arrives. Results are read from the static Globals, so they belong to the game built last.
 */
using Flimble.Platform;

namespace Flimble.Tests.Game;

/// <summary>The ball's fall, landing, smash-through and scoring, on hand-laid rows of the real scene.</summary>
public class BallTests
{
    /// <summary>
    /// The first step comes before the sound handler is attached, so sounds of the opening frame
    /// are not recorded. The list handed out is the one the handler appends to, so it keeps growing
    /// while the test runs. The caller owns the game and must dispose it.
    /// </summary>
    private static HeadlessGame NewGame(out List<SoundPlay> sounds)
    {
        var game = new HeadlessGame();
        game.Step();
        var played = new List<SoundPlay>();
        game.Engine.Audio.Played += played.Add;
        sounds = played;
        return game;
    }

    /// <summary>Runs until the ball's next contact: a bounce after a fall, or the end of the run.</summary>
    private static void FallToNextContact(HeadlessGame game, int maxFrames = 3000)
    {
        var player = Globals.player;
        // Two waits are needed: if the ball is still in a bounce on entry, the second condition
        // would already be true and the method would return before any fall. Each wait has its own
        // allowance of maxFrames.
        game.StepUntil("the ball to leave its bounce", () => !player.IsBouncing, maxFrames, WithTheFall(game));
        game.StepUntil("the ball to land on a piece or end the run", () => player.IsBouncing || Globals.gameState == State.gameOver,
            maxFrames, WithTheFall(game));
    }

    /// <summary>What is seen, with the rows the ball has dropped through in this fall.</summary>
    private static Func<string> WithTheFall(HeadlessGame game) =>
        () => $"{game.WhatIsSeen()}, {Globals.player.FlownCounter} rows in this fall";

    /// <summary>
    /// Counts the score pop-ups by node name among the direct children of the canvas.
    /// </summary>
    private static int PopUps() => Globals.canvas.Node.Children.Count(n => n.Name == "ScoreEffect");

    [Fact]
    public void Rows_passed_in_one_fall_score_one_more_each_and_the_fourth_contact_smashes_even_a_dark_block()
    {
        using var game = NewGame(out var sounds);
        Board.OpenStart();
        Board.Gap(1);
        Board.Gap(2);
        // Rows 0 to 2 are open, so the ball has passed three rows when it meets this dark block.
        // That is enough to smash through, where a shorter fall would end the run.
        Board.Solid(3, (1, 1));
        var player = Globals.player;

        FallToNextContact(game);

        Assert.Equal(State.game, Globals.gameState);
        // The three open rows give 1 + 2 + 3 = 6; the smashed row adds nothing.
        Assert.Equal(6, player.levelPoints);
        Assert.Equal(" 6", Globals.menu.txtPoints.Text);
        var bonus = sounds.Where(s => s.Clip == player.bonusSound).Select(s => s.Pitch).ToArray();
        Assert.Equal(3, bonus.Length);
        // The pitch climbs by 0.06 with each row of the same fall, starting from 1.
        Assert.Equal(1f, bonus[0], 4);
        Assert.Equal(1.06f, bonus[1], 4);
        Assert.Equal(1.12f, bonus[2], 4);
        Assert.Contains(sounds, s => s.Clip == player.speedCrash && s.Pitch is >= 0.97f and <= 1.03f);
        // A smash replaces the ordinary landing, so neither the bounce sound nor the game-over
        // sound may be heard.
        Assert.DoesNotContain(sounds, s => s.Clip == player.ballSound || s.Clip == player.gameOverSound);
        Assert.True(Globals.level.rows[3].IsHidden);
        Assert.Same(Globals.level.rows[4], Globals.level.currentRow);
        Assert.Equal(Player.BallColor, player.Node.Require<SpriteRenderer>().Color);
        Assert.Equal(3, PopUps());
        // The sparks are counted one frame after the contact.
        game.Step();
        Assert.Equal(5, game.Sparks());
    }

    [Fact]
    public void From_the_eleventh_row_of_a_fall_the_row_sound_stays_at_its_highest_pitch()
    {
        using var game = NewGame(out var sounds);
        Board.OpenStart();
        for (var r = 1; r <= 13; r++) Board.Gap(r);
        game.StepUntil("the ball to fall through 13 rows", () => Globals.player.FlownCounter >= 13, 2000,
            whatIsSeen: WithTheFall(game));
        var pitches = sounds.Where(s => s.Clip == Globals.player.bonusSound).Select(s => s.Pitch).ToArray();
        // Index 10 is the eleventh row: 1 + 10 × 0.06 = 1.6. Without the ceiling, index 12 would
        // give 1.72.
        Assert.Equal(1.6f, pitches[10], 4);
        Assert.Equal(1.6f, pitches[12], 4);
        // The points have no such ceiling: 1 + 2 + … + 13 = 91.
        Assert.Equal(13 * 14 / 2, Globals.player.levelPoints);
    }

    /// <summary>
    /// The integer pairs are (slot, dark block index), as Board.SetRow takes them. On a standard
    /// piece index 0 lies under the left ray, 2 under the right and 1 under both; on the half piece
    /// index 0 lies under the right ray. A dark block under either ray is enough to end the run.
    /// </summary>
    public static TheoryData<string, int, (int, int)[], bool> Landings => new()
    {
        // what lies under the ball (slot 1 of row 2, after falling through rows 0 and 1), and whether the run ends
        { "plain platform", Level.standard, [], false },
        { "dark block under the left ray", Level.standard, [(1, 0)], true },
        { "dark block under the right ray", Level.standard, [(1, 2)], true },
        { "dark block under both rays", Level.standard, [(1, 1)], true },
        { "half piece, platform under the right ray only", Level.plat01, [], false },
        { "half piece, dark under the right ray, nothing under the left", Level.plat01, [(1, 0)], true },
    };

    [Theory]
    [MemberData(nameof(Landings))]
    public void Two_rows_into_a_fall_a_dark_block_ends_the_run_and_a_platform_bounces(string what, int type, (int, int)[] darks, bool gameOver)
    {
        using var game = NewGame(out var sounds);
        Board.OpenStart();
        Board.Gap(1);
        // Only two rows are passed before this one, one short of a smash, so a dark block still
        // counts here.
        Board.SetRow(2, [Level.standard, type, Level.standard, Level.standard], darks);
        var player = Globals.player;

        FallToNextContact(game);
        var sparksNow = game.Sparks();
        // Read before the extra step, since the ball moves off the surface again in the next
        // frame.
        var landedAt = player.Node.Position.Y;
        game.Step();

        Assert.True(gameOver == (Globals.gameState == State.gameOver), what);
        // Rows 0 and 1 give 1 + 2 = 3 points, whichever way the landing ends.
        Assert.Equal(3, player.levelPoints);
        if (gameOver)
        {
            Assert.True(Globals.level.levelIsComplete);
            Assert.True(Globals.menu.gameOverScreen.ActiveSelf);
            Assert.Contains(sounds, s => s.Clip == player.gameOverSound && s.Pitch == 1f);
            Assert.Equal(0, game.Sparks());
            // Checked at the contact and one frame later, so sparks that show up late would be
            // caught as well.
            Assert.Equal(0, sparksNow);
        }
        else
        {
            Assert.Contains(sounds, s => s.Clip == player.ballSound && s.Pitch is >= 0.97f and <= 1.03f);
            // Snapped to the struck surface: the ball's centre is a ray length above the slab's top.
            var top = Globals.level.rows[2].Node.Position.Y + 0.22f;
            Assert.Equal(top + Player.RayLength, landedAt, 4);
            Assert.Equal(5, game.Sparks());
        }
    }

    [Fact]
    public void The_frame_after_a_bounce_ignores_contact()
    {
        using var game = NewGame(out var sounds);
        var player = Globals.player;
        // Bounces are counted by their sound, so the test sees each contact that was acted on,
        // even when the ball does not visibly move.
        int Bounces() => sounds.Count(s => s.Clip == player.ballSound);
        game.Step(2);
        var before = Bounces();
        game.StepUntil("the first bounce to be heard", () => Bounces() > before,
            whatIsSeen: () => $"{game.WhatIsSeen()}, {Bounces()} bounces heard");
        // A flat jump curve keeps the ball on the surface after a bounce: the next frame must
        // not bounce again although its rays still touch; the frame after that does.
        player.jumpCurve = new Curve(new CurveKey(0f, 0f), new CurveKey(1f, 0f));
        game.StepUntil("a second bounce on the flat curve", () => Bounces() > before + 1,
            whatIsSeen: () => $"{game.WhatIsSeen()}, {Bounces()} bounces heard");
        game.Step();
        // With the second bounce on frame n, frame n + 1 adds none and frame n + 2 adds the third.
        // Stepping single frames is what tells this apart from a bounce on each frame.
        Assert.Equal(before + 2, Bounces());
        game.Step();
        Assert.Equal(before + 3, Bounces());
    }

    [Fact]
    public void A_hidden_row_can_no_longer_be_hit()
    {
        using var game = NewGame(out _);
        Board.OpenStart();
        Board.Solid(1, (1, 1));
        Board.Solid(2);
        game.Step();
        // The dark block of row 1 would end the run after a one-row fall. Once hidden, the row
        // must let the ball through to the plain row 2.
        Globals.level.rows[1].HideElements();
        FallToNextContact(game);
        Assert.Equal(State.game, Globals.gameState);
        Assert.True(Globals.player.Node.Position.Y < Globals.level.rows[1].Node.Position.Y);
    }

    [Fact]
    public void The_bucket_adds_the_level_points_keeps_the_best_of_one_level_and_completes_the_level()
    {
        using var game = NewGame(out var sounds);
        // Starting values other than zero show that the total is added to, while the best is
        // replaced only by the points of this one level.
        Globals.playerPoints = 100;
        Globals.playerBest = 4;
        Board.OpenStart();
        var rows = Globals.level.rows;
        for (var r = 1; r < rows.Length; r++) Board.Gap(r);
        game.StepUntil("the ball to fall into the bucket", () => Globals.level.levelIsComplete, 4000);

        var n = rows.Length;
        // Each row, row 0 included, is passed in a single unbroken fall, so n rows score 1 + 2 + …
        // + n.
        var levelPoints = n * (n + 1) / 2;
        Assert.Equal(100 + levelPoints, Globals.playerPoints);
        Assert.Equal(levelPoints, Globals.playerBest);
        Assert.Equal(State.menu, Globals.gameState);
        Assert.Contains(sounds, s => s.Clip == Globals.player.finishSound);
        Assert.False(Globals.player.trail.Node.ActiveSelf);
        // The camera stopped short of the bucket and the bucket's floor is still there.
        Assert.True(Sys.MathDist(Camera.Main.Node.Position.Y, Globals.level.bucket.Position.Y) <= 4.3f + 0.2f);
        Assert.False(Globals.level.bucket.Children[0].IsDestroyed);
    }

    [Fact]
    public void A_fast_fall_whitens_the_ball_and_stretches_its_trail()
    {
        using var game = NewGame(out _);
        Board.OpenStart();
        for (var r = 1; r <= 6; r++) Board.Gap(r);
        // Rows 0 to 6 are open, so three are still to come at a count of 4. This leaves the ball
        // in the air for the five frames in which the effects build up.
        game.StepUntil("the ball to fall through 4 rows", () => Globals.player.FlownCounter >= 4, 2000,
            whatIsSeen: WithTheFall(game));
        game.Step(5);
        var player = Globals.player;
        Assert.True(player.trail.Node.ActiveSelf);
        Assert.True(player.air.Node.ActiveSelf);
        Assert.True(player.trail.Node.LocalScale.Y > 1.5f);
        Assert.True(player.Node.Require<SpriteRenderer>().Color.B > 0.3f);
    }

    [Fact]
    public void The_W_key_completes_the_level_whatever_the_screen()
    {
        using var game = NewGame(out _);
        Board.OpenStart();
        Board.Solid(1, (1, 1));
        // The dark block on row 1 is met after only one row, which loses the run, so the key is
        // tried from the game-over screen.
        FallToNextContact(game);
        Assert.Equal(State.gameOver, Globals.gameState);
        var level = Globals.currentLevel;
        game.PressKey(Key.W);
        Assert.Equal(State.menu, Globals.gameState);
        // The level number goes up although the ball never reached the bucket.
        Assert.Equal(level + 1, Globals.currentLevel);
    }
}
