using Flimble.Platform;

namespace Flimble;

/// <summary>
/// One of the 32 colour schemes: gradient[0] and [1] are the backdrop's top and bottom colours,
/// player[0] and [1] the platform colours at the top and the bottom of the level.
/// </summary>
public sealed class ColorScheme
{
    public Color[] gradient = new Color[2];
    public Color[] player = new Color[2];
}
