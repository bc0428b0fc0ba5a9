namespace Flimble.Platform;

/// <summary>A file is larger than anything the game writes there.</summary>
public sealed class FileTooLargeException(string path, int maxBytes)
    : IOException($"{path} is larger than {(maxBytes >= 1024 ? $"{maxBytes / 1024} KB" : $"{maxBytes} bytes")}");
