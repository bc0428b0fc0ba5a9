namespace Flimble;

/// <summary>The values of <see cref="Globals.gameState"/>; a plain integer is compared with them.</summary>
public static class State
{
    /// <summary>The level-complete screen is up; play is stopped.</summary>
    public const int menu = 0;

    /// <summary>The level is being played.</summary>
    public const int game = 1;

    /// <summary>Play is frozen behind the exit screen or the rate prompt.</summary>
    public const int pause = 2;

    /// <summary>The run has ended on a dark block; the game-over screen is up.</summary>
    public const int gameOver = 3;

    /// <summary>Defined for completeness; nothing enters it.</summary>
    public const int exit = 4;
}
