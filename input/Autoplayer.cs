using Flimble.Content;
using Flimble.Platform;

namespace Flimble;

/// <summary>
/// Plays the game through the same touches a player makes. While the ball is in the air after a
/// bounce it picks the smallest slide of the rows that brings a passage (or at least no dark
/// block) under the ball, and drags the rows there with a finger; after a lost run it takes the
/// continue while one is offered (and sits through the break) or else taps "play again"; it taps
/// "next level" on the level-complete screen. It reads the board as a player sees it and never
/// moves the rows itself: <see cref="SlidePlanner"/> reads the board and picks the slide, and
/// <see cref="FingerScript"/> drags and taps it. With <see cref="UsesKeys"/> it plays from the
/// keyboard instead (<see cref="KeyPresses"/>): it presses Left or Right once for as many frames
/// as the slide takes, coasting included (never fewer than <see cref="MinPressFrames"/>, and only
/// <see cref="ReactionFrames"/> after it saw what to do), and answers the screens with Enter.
/// </summary>
internal sealed class Autoplayer
{
    /// <summary>The finger moves the rows at most this far per frame, as a quick swipe would.</summary>
    private const float MaxSlidePerFrame = 0.3f;

    /// <summary>While falling there is less time before the next row, so the finger moves faster.</summary>
    private const float MaxSlidePerFrameFalling = 0.5f;

    /// <summary>
    /// It hardly ever loses, so after this many frames of play it steers onto a dark block on
    /// purpose while the continue is still on offer: every long run then plays a game over, the
    /// continue and its break too.
    /// </summary>
    private const int PlayFramesBeforeALoss = 1800;

    private const int MaxLossAttempts = 12;

    private readonly SlidePlanner planner = new();
    private readonly FingerScript finger = new();
    private readonly KeyPresses keys = new();
    private int waitFrames;
    private int framesOnCompleteScreen;
    private float lastPlannedBounce = -1f;
    // Noted in its life: a cleared level's row is made again into a row of the next.
    private ComponentLife<Row> lastPlannedRow;
    private int playFrames;
    private int lossAttempts;

    /// <summary>Plays with the direction keys and Enter rather than the finger.</summary>
    public bool UsesKeys { get; init; }

    /// <summary>From the keyboard, the frames between seeing what to do and pressing a key, as a player's reaction.</summary>
    public int ReactionFrames { get => keys.ReactionFrames; init => keys.ReactionFrames = value; }

    /// <summary>From the keyboard, the shortest press it makes, in frames.</summary>
    public int MinPressFrames { get => keys.MinPressFrames; init => keys.MinPressFrames = value; }

    /// <summary>Whether it steers onto a dark block once in a long run, to play the continue too.</summary>
    public bool LosesOnPurpose { get; init; } = true;

    public void BeforeFrame(Engine engine)
    {
        if (Globals.level is null || Globals.level.rows.Length == 0) return;
        // A drag, a tap or a press under way goes on before anything new is planned.
        if (finger.PlayNext(engine) || keys.PlayNext(engine)) return;

        if (waitFrames > 0)
        {
            waitFrames--;
            return;
        }

        // A rewarded break is sat through to its end.
        if (Advertisement.IsShowing) return;
        var menu = Globals.menu;
        if (Globals.gameState == State.gameOver && menu.gameOverScreen.ActiveInHierarchy)
        {
            var offer = menu.btnRewarded.Node;
            Press(engine, offer.ActiveInHierarchy ? offer : menu.gameOverScreen.Find(Hud.RestartButton));
            waitFrames = 30;
            return;
        }
        if (menu.levelCompleteScreen.ActiveInHierarchy)
        {
            // Look at the result for a moment, as a player would, then go on.
            if (++framesOnCompleteScreen == 45) Press(engine, menu.levelCompleteScreen.Find(Hud.NextLevelButton));
            return;
        }
        framesOnCompleteScreen = 0;
        if (Globals.gameState == State.pause && menu.rateThis.container.ActiveInHierarchy)
        {
            Press(engine, menu.rateThis.container.Find(Hud.RateLaterButton));
            return;
        }
        if (Globals.gameState != State.game || Globals.level.levelIsComplete) return;

        playFrames++;
        PlanSlide(engine);
    }

    private void PlanSlide(Engine engine)
    {
        var player = Globals.player;
        var row = Globals.level.currentRow;
        if (player.IsBouncing)
        {
            // Plan once per bounce, early, so the rows have stopped again before the ball comes down.
            var progress = player.BounceProgress;
            if (progress > 0.45f) return;
            var bounceStart = Clock.GameTime - progress / Player.JumpSpeed;
            if (MathF.Abs(bounceStart - lastPlannedBounce) < 0.01f) return;
            lastPlannedBounce = bounceStart;
            lastPlannedRow = new(row);
            var landing = Clock.GameTime + (1f - progress) / Player.JumpSpeed;
            var loseNow = LosesOnPurpose && playFrames >= PlayFramesBeforeALoss && lossAttempts < MaxLossAttempts && Globals.menu.btnRewarded.Node.ActiveSelf;
            if (loseNow && planner.HazardSlide(landing) is { } ontoHazard)
            {
                // Should the ball keep missing the block (a gliding one), it gives up after a few tries.
                lossAttempts++;
                Slide(engine, ontoHazard, MaxSlidePerFrame);
                return;
            }
            Slide(engine, BestSlide(0, landing), MaxSlidePerFrame);
        }
        else if (!lastPlannedRow.Is(row))
        {
            // Falling towards a new row: steer a passage or a safe landing under the ball.
            lastPlannedRow = new(row);
            var drop = row is null ? 0f : player.Node.Position.Y - Player.RayLength - row.Node.Position.Y;
            var arrival = Clock.GameTime + MathF.Max(0f, drop) / BoardAhead.FallPerSecond;
            Slide(engine, BestSlide(player.FlownCounter, arrival), MaxSlidePerFrameFalling);
        }
    }

    private void Slide(Engine engine, float slide, float maxPerFrame)
    {
        if (MathF.Abs(slide) < 0.02f) return;
        if (UsesKeys) keys.Slide(slide);
        else finger.Drag(engine, slide, maxPerFrame);
    }

    /// <summary>A screen's main button: tapped with the finger, or Enter from the keyboard.</summary>
    private void Press(Engine engine, Node? button)
    {
        if (UsesKeys) KeyPresses.PressEnter(engine);
        else finger.Tap(button);
    }

    /// <summary>The slide of the rows (in world units) that gives the best safe fall, the smallest of equals.</summary>
    internal float BestSlide(int flownSoFar, float arrival) => planner.BestSlide(flownSoFar, arrival, UsesKeys ? keys : null);
}
