using Flimble.Platform;

namespace Flimble.Tests.Game;

/// <summary>The autoplayer's choice of slide on boards laid out by hand.</summary>
public class AutoplayerTests
{
    // Pieces sit at x −2, 0, 2 and 4, each 2 wide; the ball falls at x 0, and the column it needs
    // clear is 0.4 wide, so a 2-wide gap takes it with the rows slid by 1.2 to 2.8 either way.
    private static readonly (string What, int[] Pieces, (int Slot, int Dark)[] Darks, float From, float To)[] Plans =
    [
        // what, the pieces of the row under the ball, its dark blocks, the slide expected (from, to)
        ("a gap to the right: slide left, as little as will do", [Level.standard, Level.standard, Level.empty, Level.standard], [], -1.3f, -1.15f),
        ("a gap to the left: slide right", [Level.empty, Level.standard, Level.standard, Level.standard], [], 1.15f, 1.3f),
        ("a gap under the ball: stay", [Level.standard, Level.empty, Level.standard, Level.standard], [], -0.01f, 0.01f),
        // A dark block on a slab: the slab under it must not hide it. No gap anywhere, so the
        // nearest slide that takes the block from under the ball wins, the right way first.
        ("a dark block under the ball: step off it", [Level.standard, Level.standard, Level.standard, Level.standard], [(1, 1)], 0.65f, 0.8f),
    ];

    [Fact]
    public void Each_plan_reads_the_board_as_it_stands_then()
    {
        // One autoplayer for every board in turn: what it read for one plan must not leak into the next.
        using var game = new HeadlessGame();
        game.Step();
        var level = Globals.level;
        for (var row = 2; row <= 4; row++) Board.Solid(row);
        level.NextRow();
        var autoplayer = new Autoplayer();
        foreach (var (what, pieces, darks, from, to) in Plans)
        {
            Board.SetRow(1, pieces, darks);
            var slide = autoplayer.BestSlide(0, Clock.GameTime);
            Assert.True(slide >= from && slide <= to, $"{what}: slid {slide}");
        }
    }
}

/// <summary>The autoplayer over whole runs of the real game.</summary>
public class AutoplayerRunTests
{
    [Fact]
    public void A_long_run_loses_once_takes_the_continue_and_sits_through_the_break()
    {
        using var game = new HeadlessGame();
        var autoplayer = new Autoplayer();
        var breakScreen = HeadlessGame.RewardedBreakScreen;
        var breakFrames = 0;
        var continued = false;
        game.StepUntil("a continued run", () =>
        {
            autoplayer.BeforeFrame(game.Engine);
            if (breakScreen.ActiveSelf) breakFrames++;
            continued |= Globals.level.currentRow is { Node.Name: "Rewarded_Row" } && Globals.gameState == State.game;
            return continued;
        }, maxFrames: 6000);

        // The whole break, five seconds of it, and the run went on from it.
        Assert.InRange(breakFrames, 5 * HeadlessGame.FramesPerSecond, 5 * HeadlessGame.FramesPerSecond + 2);
        Assert.False(Globals.menu.btnRewarded.Node.ActiveSelf);
        Assert.DoesNotContain(game.Log.Lines, l => l.StartsWith("ads:", StringComparison.Ordinal));
    }
}
