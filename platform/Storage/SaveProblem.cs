namespace Flimble.Platform;

/// <summary>Why the player's progress is not reaching the disk just now, if it is not.</summary>
public enum SaveProblem
{
    /// <summary>Saves reach the disk.</summary>
    None,

    /// <summary>prefs.json is there but could not be read; it is left alone and this run saves nothing.</summary>
    CannotRead,

    /// <summary>Another copy of the game holds the data folder; this run saves nothing.</summary>
    InUse,

    /// <summary>The last save failed; it is tried again after a pause.</summary>
    CannotWrite,
}
