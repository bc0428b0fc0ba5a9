using Flimble.Platform;

namespace Flimble;

/// <summary>Plays the game through the same touches a player makes (filled in with the play issue).</summary>
internal sealed class Autoplayer
{
    public void BeforeFrame(Engine engine) { }
}
