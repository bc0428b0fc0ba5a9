namespace Flimble.Platform;

/// <summary>
/// What <see cref="LinuxSoundOutputs"/> looks at: what stands at a path, the names in a folder,
/// a small file's text and a variable of the process's environment. The real one is the system
/// itself; tests give a made-up tree.
/// </summary>
internal interface ISoundSystemView
{
    /// <summary>What stands at the path, links followed; a link that leads nowhere is <see cref="FileKind.Other"/>.</summary>
    FileKind Kind(string path);

    /// <summary>The names in a folder: empty when it is missing, null when it is there but cannot be listed.</summary>
    IReadOnlyList<string>? Names(string folder);

    /// <summary>A regular file's text; null when it cannot be read whole (missing, refused, too large, not a file).</summary>
    string? Text(string path);

    /// <summary>A variable of the environment the sound libraries read; null when unset.</summary>
    string? Variable(string name);
}
