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
        return KindOf(status.st_mode);
    }

    /// <summary>True when the path itself is a symbolic link, whatever it leads to.</summary>
    public static bool IsLink(string path)
    {
        if (OperatingSystem.IsWindows()) return new FileInfo(path).LinkTarget is not null;
        return Syscall.lstat(path, out var status) == 0 && (status.st_mode & FilePermissions.S_IFMT) == FilePermissions.S_IFLNK;
    }

    /// <summary>What a path that is no regular file is, in a few words for a report ("a named pipe").</summary>
    public static string Describe(string path)
    {
        if (OperatingSystem.IsWindows()) return Of(path) == FileKind.Folder ? "a folder" : "not a regular file";
        if (Syscall.lstat(path, out var own) != 0) return "missing";
        if (Syscall.stat(path, out var status) != 0)
            return (own.st_mode & FilePermissions.S_IFMT) == FilePermissions.S_IFLNK ? "a link that leads nowhere or loops" : "not a regular file";
        var linked = (own.st_mode & FilePermissions.S_IFMT) == FilePermissions.S_IFLNK ? "a link to " : "";
        return linked + Name(status.st_mode);
    }

    internal static FileKind KindOf(FilePermissions mode) => (mode & FilePermissions.S_IFMT) switch
    {
        FilePermissions.S_IFREG => FileKind.RegularFile,
        FilePermissions.S_IFDIR => FileKind.Folder,
        _ => FileKind.Other,
    };

    internal static string Name(FilePermissions mode) => (mode & FilePermissions.S_IFMT) switch
    {
        FilePermissions.S_IFREG => "a regular file",
        FilePermissions.S_IFDIR => "a folder",
        FilePermissions.S_IFIFO => "a named pipe",
        FilePermissions.S_IFSOCK => "a socket",
        FilePermissions.S_IFCHR or FilePermissions.S_IFBLK => "a device",
        FilePermissions.S_IFLNK => "a link",
        _ => "not a regular file",
    };
}
