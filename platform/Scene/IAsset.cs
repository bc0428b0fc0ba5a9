namespace Flimble.Platform;

/// <summary>Marks shared assets (textures, sounds, fonts, curves) that clones refer to rather than copy.</summary>
public interface IAsset { }
