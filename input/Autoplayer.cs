using System.Numerics;
using Flimble.Content;
using Flimble.Platform;

namespace Flimble;

/// <summary>
/// Plays the game through the same touches a player makes. While the ball is in the air after a
/// bounce it picks the smallest slide of the rows that brings a passage (or at least no dark
/// block) under the ball, and drags the rows there with a finger; after a lost run it takes the
/// continue while one is offered (and sits through the break) or else taps "play again"; it taps
/// "next level" on the level-complete screen. It reads the board as a player sees it and never
/// moves the rows itself. With <see cref="UsesKeys"/> it plays from the keyboard instead: it
/// presses Left or Right once for as many frames as the slide takes, coasting included (never
/// fewer than <see cref="MinPressFrames"/>, and only <see cref="ReactionFrames"/> after it saw
/// what to do), and answers the screens with Enter.
/// </summary>
internal sealed class Autoplayer
{
    /// <summary>Half the width of the column the ball's rays probe, with a margin.</summary>
    private const float ColumnHalfWidth = 0.2f;

    /// <summary>The finger moves the rows at most this far per frame, as a quick swipe would.</summary>
    private const float MaxSlidePerFrame = 0.3f;

    private const int RowsLookedAhead = 4;

    /// <summary>How far a gliding hazard may be from where the clock says, for a late or early ball.</summary>
    private const float SlidingHazardMargin = 0.3f;

    /// <summary>Roughly how fast the ball drops between rows, and so how long one row of fall takes.</summary>
    private const float FallPerSecond = 9.5f;
    private const float RowSpacingSeconds = Level.RowSpacing / FallPerSecond;

    /// <summary>While falling there is less time before the next row, so the finger moves faster.</summary>
    private const float MaxSlidePerFrameFalling = 0.5f;

    /// <summary>
    /// It hardly ever loses, so after this many frames of play it steers onto a dark block on
    /// purpose while the continue is still on offer: every long run then plays a game over, the
    /// continue and its break too.
    /// </summary>
    private const int PlayFramesBeforeALoss = 1800;

    private const int MaxLossAttempts = 12;

    private readonly Queue<Touch> script = new();
    // The direction key to hold in each coming frame, for the keyboard; none while it reacts.
    private readonly Queue<Key?> heldKeys = new();
    private float[] pressSlides = [];
    private float pressSlidesDelta;
    private readonly Board board = new();
    private int waitFrames;
    private int framesOnCompleteScreen;
    private float lastPlannedBounce = -1f;
    private Row? lastPlannedRow;
    private int playFrames;
    private int lossAttempts;

    /// <summary>Plays with the direction keys and Enter rather than the finger.</summary>
    public bool UsesKeys { get; init; }

    /// <summary>From the keyboard, the frames between seeing what to do and pressing a key, as a player's reaction.</summary>
    public int ReactionFrames { get; init; }

    /// <summary>From the keyboard, the shortest press it makes, in frames.</summary>
    public int MinPressFrames { get; init; } = 1;

    /// <summary>Whether it steers onto a dark block once in a long run, to play the continue too.</summary>
    public bool LosesOnPurpose { get; init; } = true;

    /// <summary>From the keyboard, the longest press it makes, in frames.</summary>
    private const int MaxPressFrames = 90;

    public void BeforeFrame(Engine engine)
    {
        if (Globals.level is null || Globals.level.rows.Length == 0) return;
        if (script.Count > 0)
        {
            engine.Input.ScriptTouches([script.Dequeue()]);
            return;
        }
        if (heldKeys.Count > 0)
        {
            if (heldKeys.Dequeue() is { } key) engine.Input.ReportKeyHeld(key);
            return;
        }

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
            lastPlannedRow = row;
            var landing = Clock.GameTime + (1f - progress) / Player.JumpSpeed;
            var loseNow = LosesOnPurpose && playFrames >= PlayFramesBeforeALoss && lossAttempts < MaxLossAttempts && Globals.menu.btnRewarded.Node.ActiveSelf;
            if (loseNow && HazardSlide(landing) is { } ontoHazard)
            {
                // Should the ball keep missing the block (a gliding one), it gives up after a few tries.
                lossAttempts++;
                Slide(engine, ontoHazard, MaxSlidePerFrame);
                return;
            }
            Slide(engine, BestSlide(0, landing), MaxSlidePerFrame);
        }
        else if (row != lastPlannedRow)
        {
            // Falling towards a new row: steer a passage or a safe landing under the ball.
            lastPlannedRow = row;
            var drop = row is null ? 0f : player.Node.Position.Y - Player.RayLength - row.Node.Position.Y;
            var arrival = Clock.GameTime + MathF.Max(0f, drop) / FallPerSecond;
            Slide(engine, BestSlide(player.FlownCounter, arrival), MaxSlidePerFrameFalling);
        }
    }

    private void Slide(Engine engine, float slide, float maxPerFrame)
    {
        if (MathF.Abs(slide) < 0.02f) return;
        if (UsesKeys) QueueKeys(slide);
        else QueueDrag(engine, slide, maxPerFrame);
    }

    /// <summary>
    /// The slide the plan tries at this step: 0, +0.05, −0.05, +0.1, … so that ties go to the
    /// shortest slide; from the keyboard, the nearest slide one press can make.
    /// </summary>
    private float CandidateSlide(int step)
    {
        var magnitude = (step + 1) / 2 * 0.05f;
        var d = step % 2 == 1 ? magnitude : -magnitude;
        return UsesKeys && d != 0f ? KeyedSlide(d).Slide : d;
    }

    /// <summary>How far one press of each length slides the rows in all, coast included; index = frames − <see cref="MinPressFrames"/>.</summary>
    private float[] PressSlides()
    {
        var delta = Clock.FrameDelta;
        if (pressSlides.Length > 0 && delta == pressSlidesDelta) return pressSlides;
        pressSlidesDelta = delta;
        var first = Math.Max(1, MinPressFrames);
        pressSlides = new float[Math.Max(1, MaxPressFrames - first + 1)];
        for (var i = 0; i < pressSlides.Length; i++) pressSlides[i] = PressSlide(first + i, delta);
        return pressSlides;
    }

    /// <summary>Plays one press of Right through the keys' own rules, coast included.</summary>
    private static float PressSlide(int frames, float delta)
    {
        var keys = new KeySlide();
        var travel = 0f;
        var speed = 0f;
        for (var i = 0; i < frames; i++)
        {
            speed = keys.Held(1, delta);
            travel += speed;
        }
        speed = keys.Released(speed, delta, LevelControl.InertiaDecay);
        for (var i = 0; i < 600 && MathF.Abs(speed) > 1e-6f; i++)
        {
            speed = Numeric.Interpolate(speed, 0f, delta * LevelControl.InertiaDecay);
            travel += speed;
        }
        return travel;
    }

    /// <summary>The nearest slide to the wanted one that one press can make, and that press: its frames and direction.</summary>
    private (float Slide, int Frames, bool Right) KeyedSlide(float wanted)
    {
        var slides = PressSlides();
        var best = 0;
        for (var i = 1; i < slides.Length; i++)
            if (MathF.Abs(slides[i] - MathF.Abs(wanted)) < MathF.Abs(slides[best] - MathF.Abs(wanted))) best = i;
        var right = wanted > 0f;
        return (right ? slides[best] : -slides[best], Math.Max(1, MinPressFrames) + best, right);
    }

    /// <summary>How far the rows still coast from the last press, which the next one adds to.</summary>
    private static float CoastLeft()
    {
        var speed = Globals.levelControl.deltaSpeed;
        var kept = 1f - Math.Clamp(Clock.FrameDelta * LevelControl.InertiaDecay, 0f, 1f);
        return kept >= 1f ? 0f : speed * kept / (1f - kept);
    }

    private void QueueKeys(float slide)
    {
        var (_, frames, right) = KeyedSlide(slide);
        for (var i = 0; i < ReactionFrames; i++) heldKeys.Enqueue(null);
        for (var i = 0; i < frames; i++) heldKeys.Enqueue(right ? Key.Right : Key.Left);
    }

    /// <summary>A screen's main button: tapped with the finger, or Enter from the keyboard.</summary>
    private void Press(Engine engine, Node? button)
    {
        if (UsesKeys) engine.Input.ReportKeyDown(Key.Enter);
        else TapButton(button);
    }

    /// <summary>The slide of the rows (in world units) that gives the best safe fall, the smallest of equals.</summary>
    internal float BestSlide(int flownSoFar, float arrival)
    {
        // Nothing to read under the ball: every slide scores the same, and the first one tried wins.
        var rowIndex = CurrentRowIndex();
        if (rowIndex < 0) return -0f;

        var bestScore = int.MinValue;
        var best = 0f;
        // The rows stand still while the 161 slides are tried: each row's parts are read once,
        // into buffers kept from the last plan.
        board.Begin(Globals.level.rows, rowIndex, arrival);
        // From the keyboard the rows may still be coasting from the last press.
        var coast = UsesKeys ? CoastLeft() : 0f;
        for (var step = 0; step <= 160; step++)
        {
            // 0, +0.05, −0.05, +0.1, … so that ties go to the shortest slide.
            var d = CandidateSlide(step);
            var score = ScoreColumn(UsesKeys ? d + coast : d, flownSoFar, board);
            if (score > bestScore)
            {
                bestScore = score;
                best = d;
            }
        }
        return best;
    }

    /// <summary>
    /// The slide that puts the middle of a dark block of the ball's row under the ball, the
    /// nearest such block; null when the row has none within reach.
    /// </summary>
    private float? HazardSlide(float arrival)
    {
        var rowIndex = CurrentRowIndex();
        if (rowIndex < 0) return null;
        board.Begin(Globals.level.rows, rowIndex, arrival);
        float? nearest = null;
        float? runStart = null;
        for (var step = -80; step <= 81; step++)
        {
            var d = step * 0.05f;
            var onHazard = step <= 80 && ScoreColumn(d, 0, board) == HazardScore;
            if (onHazard)
            {
                runStart ??= d;
                continue;
            }
            if (runStart is not { } start) continue;
            var middle = (start + d - 0.05f) * 0.5f;
            if (nearest is not { } n || MathF.Abs(middle) < MathF.Abs(n)) nearest = middle;
            runStart = null;
        }
        return nearest;
    }

    private const int HazardScore = -1000;

    /// <summary>Where the ball's row stands in the level's rows; −1 when there is no row with parts to read under it.</summary>
    private static int CurrentRowIndex()
    {
        var level = Globals.level;
        return level.currentRow is { elements.Length: > 0 } current ? Array.IndexOf(level.rows, current) : -1;
    }

    /// <summary>
    /// What the fall below the ball would bring with the rows slid by d: the points, or a large
    /// loss for a dark block in the row it is about to meet. Dark blocks further down only end
    /// the fall there, since the fall leaves time to steer around them.
    /// </summary>
    private static int ScoreColumn(float d, int flownSoFar, Board board)
    {
        var flown = flownSoFar;
        var points = 0;
        var rowsAhead = board.RowsAhead;
        for (var ahead = 0; ahead < rowsAhead; ahead++)
        {
            if (flown >= Player.SmashRows) return points + 10;
            // In the row the ball meets first a dark block anywhere in the column decides; further
            // down the first solid part or dark block ends the fall all the same.
            board.Row(ahead).Column(-d, stopAtSolid: ahead != 0, out var solid, out var hazard);
            if (hazard && ahead == 0) return HazardScore;
            if (solid || hazard) return points;
            flown++;
            points += flown;
        }
        return points + 10;
    }

    /// <summary>The rows of one plan, from the ball's row down, each read the first time it is asked for, as it will be when the ball gets there.</summary>
    private sealed class Board
    {
        private readonly RowParts[] parts = new RowParts[RowsLookedAhead];
        private Row[] rows = [];
        private int first;
        private float arrival;
        private int read;

        public Board()
        {
            for (var i = 0; i < parts.Length; i++) parts[i] = new RowParts();
        }

        /// <summary>How many rows the plan may look at: up to four, fewer near the bottom.</summary>
        public int RowsAhead { get; private set; }

        public void Begin(Row[] levelRows, int rowIndex, float arrivalTime)
        {
            rows = levelRows;
            first = rowIndex;
            arrival = arrivalTime;
            read = 0;
            RowsAhead = Math.Min(RowsLookedAhead, levelRows.Length - rowIndex);
        }

        /// <summary>The row this many below the ball's; the plan asks for them in order, nearest first.</summary>
        public RowParts Row(int ahead)
        {
            var row = parts[ahead];
            if (ahead >= read)
            {
                row.Read(rows[first + ahead], arrival + ahead * RowSpacingSeconds);
                read = ahead + 1;
            }
            return row;
        }
    }

    /// <summary>Where a row's solid parts and dark blocks lie, in world x with the rows as they stand.</summary>
    private sealed class RowParts
    {
        // Kept from plan to plan; they only grow, to the most parts a row has had.
        private float[] lows = new float[32];
        private float[] highs = new float[32];
        private bool[] hazards = new bool[32];
        private int count;
        private float left;
        private float period;

        public void Read(Row row, float when)
        {
            count = 0;
            var elements = row.elements;
            var sum = 0f;
            foreach (var e in elements) sum += e.width;
            left = elements[0].Node.Position.X - elements[0].width * 0.5f;
            // Rows with id 0 (the start row, a continue row) do not wrap, so they do not repeat either.
            period = row.id != 0 ? sum : 0f;
            foreach (var e in elements)
            {
                var centre = e.Node.Position.X;
                // A gliding part is where its clock will have put it when the ball gets there.
                var glides = e.isSlider && e.slider is not null;
                var glide = 0f;
                if (glides)
                {
                    var now = e.slider!.LocalPosition.X;
                    var then = Sys.SmoothLerp(e.sliderClamp.X, e.sliderClamp.Y, Numeric.TriangleWave(when * e.sliderSpeed + e.SlidePhaseSeed, 1f));
                    glide = then - now;
                }
                AddParts(e.Node, e, centre, glides, glide, underSlider: false);
            }
        }

        /// <summary>The node and everything below it, depth first, as the ball's rays would meet them.</summary>
        private void AddParts(Node part, RowElement e, float centre, bool glides, float glide, bool underSlider)
        {
            underSlider |= glides && part == e.slider;
            if (part.ActiveInHierarchy && part.Get<BoxCollider>() is { } collider)
            {
                var (min, max) = collider.WorldBounds();
                float lo = min.X - centre, hi = max.X - centre;
                var isHazard = part.Layer == Player.HazardLayer;
                if (underSlider)
                {
                    // A hazard is given a margin for the guess of when the ball gets there.
                    var margin = isHazard ? SlidingHazardMargin : 0f;
                    lo += glide - margin;
                    hi += glide + margin;
                }
                Add(centre + lo, centre + hi, isHazard);
            }
            var children = part.Children;
            for (var i = 0; i < children.Count; i++) AddParts(children[i], e, centre, glides, glide, underSlider);
        }

        private void Add(float low, float high, bool hazard)
        {
            if (count == lows.Length)
            {
                Array.Resize(ref lows, count * 2);
                Array.Resize(ref highs, count * 2);
                Array.Resize(ref hazards, count * 2);
            }
            lows[count] = low;
            highs[count] = high;
            hazards[count] = hazard;
            count++;
        }

        /// <summary>
        /// Whether a solid part or a dark block lies in the ball's column at world x. With
        /// stopAtSolid the walk ends at the first part found, when only "anything at all" matters.
        /// </summary>
        public void Column(float x, bool stopAtSolid, out bool solid, out bool hazard)
        {
            solid = false;
            hazard = false;
            // The column, and on a band that repeats every period its copies one period either
            // side, as edges [c − half width, c + half width].
            float aLo, aHi, bLo = 0f, bHi = 0f, cLo = 0f, cHi = 0f;
            var copies = !(period <= 0f);
            if (!copies)
            {
                aHi = x + ColumnHalfWidth;
                aLo = x - ColumnHalfWidth;
            }
            else
            {
                var u = x - left;
                u -= MathF.Floor(u / period) * period;
                u += left;
                var c = u - period;
                aHi = c + ColumnHalfWidth;
                aLo = c - ColumnHalfWidth;
                bHi = u + ColumnHalfWidth;
                bLo = u - ColumnHalfWidth;
                c = u + period;
                cHi = c + ColumnHalfWidth;
                cLo = c - ColumnHalfWidth;
            }
            for (var i = 0; i < count; i++)
            {
                var low = lows[i];
                var high = highs[i];
                var meets = (aHi > low && aLo < high) ||
                            (copies && ((bHi > low && bLo < high) || (cHi > low && cLo < high)));
                if (!meets) continue;
                if (hazards[i])
                {
                    hazard = true;
                    return;
                }
                solid = true;
                if (stopAtSolid) return;
            }
        }
    }

    private void QueueDrag(Engine engine, float slide, float maxPerFrame)
    {
        var camera = Camera.Main;
        var screen = engine.Screen;
        var pixelsPerUnit = screen.Width / (2f * camera.HalfWidth);
        var start = new Vector2(screen.Width * 0.5f, screen.Height * 0.35f);
        var pointerTravel = slide / LevelControl.DragGain * pixelsPerUnit;
        var steps = Math.Max(1, (int)MathF.Ceiling(MathF.Abs(slide) / maxPerFrame));

        script.Enqueue(new Touch(0, TouchPhase.Began, start));
        for (var i = 1; i <= steps; i++)
            script.Enqueue(new Touch(0, TouchPhase.Moved, start + new Vector2(pointerTravel * i / steps, 0f)));
        var end = start + new Vector2(pointerTravel, 0f);
        // One still frame before lifting, so the rows stop where they are instead of coasting on.
        script.Enqueue(new Touch(0, TouchPhase.Stationary, end));
        script.Enqueue(new Touch(0, TouchPhase.Ended, end));
    }

    private void TapButton(Node? button)
    {
        if (button is null || !button.ActiveInHierarchy) return;
        var canvas = Globals.canvas;
        if (!UiLayout.TryPlace(canvas, button, out var rect)) return;
        var point = rect.Center * canvas.PixelsPerUnit;
        script.Enqueue(new Touch(0, TouchPhase.Began, point));
        script.Enqueue(new Touch(0, TouchPhase.Ended, point));
    }
}
