namespace Flimble.Platform;

/// <summary>The host found no display to open a window on.</summary>
public sealed class DisplayUnavailableException(string message) : Exception(message);
