using Flimble.Platform;

namespace Flimble;

/// <summary>
/// Reads the board below the ball and picks a slide of the rows: the one that brings a passage
/// (or at least no dark block) under the ball, the smallest of equals, or on purpose the one
/// that puts a dark block there.
/// </summary>
internal sealed class SlidePlanner
{
    private const int HazardScore = -1000;

    private readonly BoardAhead board = new();

    /// <summary>
    /// The slide of the rows (in world units) that gives the best safe fall, the smallest of
    /// equals. With <paramref name="keys"/> only the slides one press can make are tried, with
    /// the coast left from the last press added.
    /// </summary>
    public float BestSlide(int flownSoFar, float arrival, KeyPresses? keys)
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
        var coast = keys is not null ? KeyPresses.CoastLeft() : 0f;
        for (var step = 0; step <= 160; step++)
        {
            // 0, +0.05, −0.05, +0.1, … so that ties go to the shortest slide.
            var d = CandidateSlide(step, keys);
            var score = ScoreColumn(keys is not null ? d + coast : d, flownSoFar, board);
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
    public float? HazardSlide(float arrival)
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

    /// <summary>
    /// The slide the plan tries at this step: 0, +0.05, −0.05, +0.1, … so that ties go to the
    /// shortest slide; from the keyboard, the nearest slide one press can make.
    /// </summary>
    private static float CandidateSlide(int step, KeyPresses? keys)
    {
        var magnitude = (step + 1) / 2 * 0.05f;
        var d = step % 2 == 1 ? magnitude : -magnitude;
        return keys is not null && d != 0f ? keys.NearestSlide(d) : d;
    }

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
    private static int ScoreColumn(float d, int flownSoFar, BoardAhead board)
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
}
