using Flimble.Platform;

namespace Flimble;

/// <summary>The two platform colours of the current scheme: the top and the bottom of the level.</summary>
public sealed class Colors
{
    public Color plat1;
    public Color plat2;
}
