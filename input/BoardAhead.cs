namespace Flimble;

/// <summary>The rows of one plan, from the ball's row down, each read the first time it is asked for, as it will be when the ball gets there.</summary>
internal sealed class BoardAhead
{
    /// <summary>Roughly how fast the ball drops between rows, and so how long one row of fall takes.</summary>
    public const float FallPerSecond = 9.5f;
    private const float RowSpacingSeconds = Level.RowSpacing / FallPerSecond;

    private const int RowsLookedAhead = 4;

    private readonly RowParts[] parts = new RowParts[RowsLookedAhead];
    private Row[] rows = [];
    private int first;
    private float arrival;
    private int read;

    public BoardAhead()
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
