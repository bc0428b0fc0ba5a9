using Flimble.Platform;

namespace Flimble.Bench;

/// <summary>
/// Building a level 30 play field (64 rows) as the level-complete screen does it: the old rows
/// are cleared, <see cref="Level.Generate"/> fills the container, and the scene drops the
/// destroyed rows from its lists, as it does at the end of that frame. Without that last step
/// the old levels would stay reachable from the lists and every collection would have to copy
/// them, which the game never asks of it; it is also when the cleared pieces are kept for the
/// next level to be made from.
/// </summary>
internal sealed class LevelBuilds : IDisposable
{
    public const int GeneratedLevel = 30;

    private readonly GameRig rig;

    public LevelBuilds()
    {
        rig = new GameRig(GeneratedLevel);
        // The rows stand still and the ball waits, as behind the level-complete screen.
        Globals.level.levelIsComplete = true;
        Globals.gameState = State.menu;
    }

    /// <summary>Builds levels for a while of wall time, so that what is timed next runs the finished machine code.</summary>
    public void WarmUp(TimeSpan wallTime)
    {
        var clock = System.Diagnostics.Stopwatch.StartNew();
        while (clock.Elapsed < wallTime) ClearAndGenerate();
    }

    public int ClearAndGenerate()
    {
        rig.Engine.MakeCurrent();
        var level = Globals.level;
        level.Clear();
        level.Generate();
        rig.Scene.Compact();
        return level.rows.Length;
    }

    public void Dispose() => rig.Dispose();
}
