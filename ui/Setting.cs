namespace Flimble;

/// <summary>The two settings the player can switch, each stored as 1 (on) or 0 (off).</summary>
public enum Setting
{
    Sound,
    Shadows,
}
