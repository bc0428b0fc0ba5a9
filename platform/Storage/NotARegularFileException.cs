namespace Flimble.Platform;

/// <summary>A file the game opens is a folder, a pipe, a socket, a device or a link where none is taken.</summary>
public sealed class NotARegularFileException(string path, string kind) : IOException($"{path} is {kind}")
{
    public string Kind { get; } = kind;
}
