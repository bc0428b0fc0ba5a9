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
        if (UnixFiles.LinkStat(path, out _) is null) return FileKind.Missing;
        return UnixFiles.Stat(path, out _) is { } status ? KindOf(status.Mode) : FileKind.Other;
    }

    /// <summary>True when the path itself is a symbolic link, whatever it leads to.</summary>
    public static bool IsLink(string path)
    {
        if (OperatingSystem.IsWindows()) return new FileInfo(path).LinkTarget is not null;
        return UnixFiles.LinkStat(path, out _) is { Type: UnixFileStatus.Link };
    }

    /// <summary>What a path that is no regular file is, in a few words for a report ("a named pipe").</summary>
    public static string Describe(string path)
    {
        if (OperatingSystem.IsWindows()) return Of(path) == FileKind.Folder ? "a folder" : "not a regular file";
        if (UnixFiles.LinkStat(path, out _) is not { } own) return "missing";
        var isLink = own.Type == UnixFileStatus.Link;
        if (UnixFiles.Stat(path, out _) is not { } status)
            return isLink ? "a link that leads nowhere or loops" : "not a regular file";
        return (isLink ? "a link to " : "") + Name(status.Mode);
    }

    internal static FileKind KindOf(uint mode) => (mode & UnixFileStatus.TypeMask) switch
    {
        UnixFileStatus.RegularFile => FileKind.RegularFile,
        UnixFileStatus.Folder => FileKind.Folder,
        _ => FileKind.Other,
    };

    internal static string Name(uint mode) => (mode & UnixFileStatus.TypeMask) switch
    {
        UnixFileStatus.RegularFile => "a regular file",
        UnixFileStatus.Folder => "a folder",
        UnixFileStatus.Pipe => "a named pipe",
        UnixFileStatus.Socket => "a socket",
        UnixFileStatus.CharacterDevice or UnixFileStatus.BlockDevice => "a device",
        UnixFileStatus.Link => "a link",
        _ => "not a regular file",
    };
}
