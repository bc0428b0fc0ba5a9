using System.Numerics;
using Flimble.Platform;

namespace Flimble;

/// <summary>
/// Plays the game through the same touches a player makes. While the ball is in the air after a
/// bounce it picks the smallest slide of the rows that brings a passage (or at least no dark
/// block) under the ball, and drags the rows there with a finger; it taps "play again" after a
/// lost run and "next level" on the level-complete screen. It reads the board as a player sees
/// it and never moves the rows itself.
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

    private readonly Queue<Touch> script = new();
    private int waitFrames;
    private int framesOnCompleteScreen;
    private float lastPlannedBounce = -1f;
    private Row? lastPlannedRow;

    public void BeforeFrame(Engine engine)
    {
        if (Globals.level is null || Globals.level.rows.Length == 0) return;
        if (script.Count > 0)
        {
            engine.Input.ScriptTouches([script.Dequeue()]);
            return;
        }

        if (waitFrames > 0)
        {
            waitFrames--;
            return;
        }

        var menu = Globals.menu;
        if (Globals.gameState == State.gameOver && menu.gameOverScreen.ActiveInHierarchy)
        {
            TapButton(menu.gameOverScreen.Find("Restart"));
            waitFrames = 30;
            return;
        }
        if (menu.levelCompleteScreen.ActiveInHierarchy)
        {
            // Look at the result for a moment, as a player would, then go on.
            if (++framesOnCompleteScreen == 45) TapButton(menu.levelCompleteScreen.Find("Next"));
            return;
        }
        framesOnCompleteScreen = 0;
        if (Globals.gameState == State.pause && menu.rateThis.container.ActiveInHierarchy)
        {
            TapButton(menu.rateThis.container.Find("Card/Later"));
            return;
        }
        if (Globals.gameState != State.game || Globals.level.levelIsComplete) return;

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
            var bounceStart = Clock.GameTime - progress / 1.5f;
            if (MathF.Abs(bounceStart - lastPlannedBounce) < 0.01f) return;
            lastPlannedBounce = bounceStart;
            lastPlannedRow = row;
            var landing = Clock.GameTime + (1f - progress) / 1.5f;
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
        QueueDrag(engine, slide, maxPerFrame);
    }

    /// <summary>The slide of the rows (in world units) that gives the best safe fall, the smallest of equals.</summary>
    internal static float BestSlide(int flownSoFar, float arrival)
    {
        var bestScore = int.MinValue;
        var best = 0f;
        // The rows stand still while the 161 slides are tried: each row's parts are read once.
        var board = new Board();
        for (var step = 0; step <= 160; step++)
        {
            // 0, +0.05, −0.05, +0.1, … so that ties go to the shortest slide.
            var magnitude = (step + 1) / 2 * 0.05f;
            var d = step % 2 == 1 ? magnitude : -magnitude;
            var score = ScoreColumn(d, flownSoFar, arrival, board);
            if (score > bestScore)
            {
                bestScore = score;
                best = d;
            }
        }
        return best;
    }

    /// <summary>
    /// What the fall below the ball would bring with the rows slid by d: the points, or a large
    /// loss for a dark block in the row it is about to meet. Dark blocks further down only end
    /// the fall there, since the fall leaves time to steer around them.
    /// </summary>
    private static int ScoreColumn(float d, int flownSoFar, float arrival, Board board)
    {
        var level = Globals.level;
        var current = level.currentRow;
        if (current is null || current.elements.Length == 0) return 0;
        var rowIndex = Array.IndexOf(level.rows, current);
        if (rowIndex < 0) return 0;

        var flown = flownSoFar;
        var points = 0;
        for (var r = rowIndex; r < level.rows.Length && r < rowIndex + RowsLookedAhead; r++)
        {
            if (flown >= Player.SmashRows) return points + 10;
            var (solid, hazard) = board.Of(level.rows[r], arrival + (r - rowIndex) * RowSpacingSeconds).Column(-d);
            if (hazard && r == rowIndex) return -1000;
            if (solid || hazard) return points;
            flown++;
            points += flown;
        }
        return points + 10;
    }

    /// <summary>The rows of one plan, each read the first time it is asked for, as it will be when the ball gets there.</summary>
    private sealed class Board
    {
        private readonly Dictionary<Row, RowParts> rows = new();

        public RowParts Of(Row row, float when)
        {
            if (!rows.TryGetValue(row, out var parts)) rows[row] = parts = new RowParts(row, when);
            return parts;
        }
    }

    /// <summary>Where a row's solid parts and dark blocks lie, relative to their pieces' centres.</summary>
    private sealed class RowParts
    {
        private readonly List<(float Centre, float Lo, float Hi, bool Hazard)> parts = new();
        private readonly float left;
        private readonly float period;

        public RowParts(Row row, float when)
        {
            var elements = row.elements;
            var sum = 0f;
            foreach (var e in elements) sum += e.width;
            left = elements[0].Node.Position.X - elements[0].width * 0.5f;
            // Rows with id 0 (the start row, a continue row) do not wrap, so they do not repeat either.
            period = row.id != 0 ? sum : 0f;
            foreach (var e in elements)
            {
                var centre = e.Node.Position.X;
                foreach (var part in e.Node.SelfAndDescendants())
                {
                    if (!part.ActiveInHierarchy || part.Get<BoxCollider>() is not { } collider) continue;
                    var (min, max) = collider.WorldBounds();
                    float lo = min.X - centre, hi = max.X - centre;
                    if (e.isSlider && e.slider is not null && IsUnder(part, e.slider))
                    {
                        // A gliding part is where its clock will have put it when the ball gets
                        // there; a hazard is given a margin for the guess of when that is.
                        var now = e.slider.LocalPosition.X;
                        var then = Sys.SmoothLerp(e.sliderClamp.X, e.sliderClamp.Y, Numeric.TriangleWave(when * e.sliderSpeed + e.SlidePhaseSeed, 1f));
                        var margin = part.Layer == Player.HazardLayer ? SlidingHazardMargin : 0f;
                        lo += then - now - margin;
                        hi += then - now + margin;
                    }
                    parts.Add((centre, lo, hi, part.Layer == Player.HazardLayer));
                }
            }
        }

        /// <summary>Whether a solid part or a dark block lies in the ball's column at world x.</summary>
        public (bool Solid, bool Hazard) Column(float x)
        {
            var solid = false;
            var hazard = false;
            foreach (var (centre, lo, hi, isHazard) in parts)
            {
                if (!Overlaps(centre, lo, hi, x, left, period)) continue;
                if (isHazard) hazard = true;
                else solid = true;
            }
            return (solid, hazard);
        }
    }

    private static bool IsUnder(Node node, Node ancestor)
    {
        for (var n = node; n is not null; n = n.Parent)
            if (n == ancestor) return true;
        return false;
    }

    /// <summary>Whether [centre + lo, centre + hi] meets the column around x on a band that repeats every period.</summary>
    private static bool Overlaps(float centre, float lo, float hi, float x, float left, float period)
    {
        if (period <= 0f) return x + ColumnHalfWidth > centre + lo && x - ColumnHalfWidth < centre + hi;
        var u = x - left;
        u -= MathF.Floor(u / period) * period;
        u += left;
        for (var k = -1; k <= 1; k++)
        {
            var c = u + k * period;
            if (c + ColumnHalfWidth > centre + lo && c - ColumnHalfWidth < centre + hi) return true;
        }
        return false;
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
        foreach (var item in UiLayout.Walk(canvas))
        {
            if (item.Node != button) continue;
            var point = item.Rect.Center * canvas.PixelsPerUnit;
            script.Enqueue(new Touch(0, TouchPhase.Began, point));
            script.Enqueue(new Touch(0, TouchPhase.Ended, point));
            return;
        }
    }
}
