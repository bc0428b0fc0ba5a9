using Flimble.Platform;

namespace Flimble;

/// <summary>
/// The level: builds the rows from the level number, follows the ball down them and runs the
/// three turns a run can take (the bucket, a dark block, a continue or restart). The building
/// lives in Level.Generation.cs, the running in Level.Flow.cs, the colours in
/// Level.ColorScheme.cs.
/// </summary>
public sealed partial class Level : Component
{
    public const int standard = 0;
    public const int empty = 1;
    public const int plat01 = 2;
    public const int plat10 = 3;
    public const int plat001 = 4;
    public const int plat010 = 5;
    public const int plat100 = 6;
    public const int plat101 = 7;
    public const int plat011 = 8;
    public const int plat110 = 9;
    public const int sliderSimple = 10;
    public const int sliderDark = 11;
    public const int sliderDarkPlatShort = 12;
    public const int sliderDarkSmall = 13;
    public const int sliderPlatWSliderDark = 14;

    /// <summary>Rows lie this far apart.</summary>
    public const float RowSpacing = 2.2f;

    /// <summary>The start row's height; every further row is <see cref="RowSpacing"/> lower.</summary>
    public const float StartRowY = 1.34f;

    public Row[] rows = [];
    public Row? currentRow;
    public Node rowContainer = null!;
    public Node bucket = null!;
    public Node background = null!;
    public bool levelIsComplete;
    public bool skipWaiting;
    private int rowCounter;

    internal int RowCounter => rowCounter;
}
