using Mono.Unix.Native;

namespace Flimble.Platform;

/// <summary>What stands at a path, told without opening it: opening a named pipe waits for a writer for ever.</summary>
internal enum FileKind { Missing, RegularFile, Folder, Other }

internal static class FileKinds
{
    /// <summary>The kind of what a path leads to, links followed; a link that leads nowhere is <see cref="FileKind.Other"/>.</summary>
    public static FileKind Of(string path)
    {
        if (OperatingSystem.IsWindows())
            return File.Exists(path) ? FileKind.RegularFile : Directory.Exists(path) ? FileKind.Folder : FileKind.Missing;
        if (Syscall.lstat(path, out _) != 0) return FileKind.Missing;
        if (Syscall.stat(path, out var status) != 0) return FileKind.Other;
        return (status.st_mode & FilePermissions.S_IFMT) switch
        {
            FilePermissions.S_IFREG => FileKind.RegularFile,
            FilePermissions.S_IFDIR => FileKind.Folder,
            _ => FileKind.Other,
        };
    }
}
