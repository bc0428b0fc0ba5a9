namespace Flimble.Platform;

/// <summary>A font file shipped with the game.</summary>
public sealed class FontAsset(string path) : IAsset
{
    public string Path { get; } = path;
}
