using Microsoft.Win32.SafeHandles;

namespace Flimble.Platform;

/// <summary>How a file is opened for writing.</summary>
public enum FileOpening
{
    /// <summary>A new file; whatever stands at the name makes the open fail.</summary>
    CreateNew,

    /// <summary>A new file, or an existing one cut to nothing.</summary>
    CreateOrTruncate,

    /// <summary>An existing file as it is, or a new one.</summary>
    OpenOrCreate,

    /// <summary>An existing file as it is, its end ready for more.</summary>
    Append,

    /// <summary>An existing file as it is; none is made.</summary>
    OpenExisting,
}

/// <summary>
/// Every file the game opens itself goes through here. Only a regular file is opened: a named pipe,
/// a socket or a device in a file's place is refused at once, never waited on, and what the open
/// found is checked on the open file itself, so nothing swapped in between the look and the open
/// gets through. Files opened without <c>throughLinks</c> are refused when a symbolic link stands
/// at their name, so a planted link can neither lead a write out of the data folder nor make a file
/// there. Reads stop at a cap the caller gives.
/// </summary>
public static class StoreFiles
{
    /// <summary>The whole file, refused when it is larger than <paramref name="maxBytes"/>; links are followed.</summary>
    public static byte[] ReadAtMost(string path, int maxBytes)
    {
        using var stream = Open(path, FileAccess.Read, UnixFiles.ReadOnly, FileMode.Open, throughLinks: true);
        if (stream.CanSeek && stream.Length > maxBytes) throw new FileTooLargeException(path, maxBytes);
        // Sized to what the file says it holds, and one byte more so that its end is seen without
        // growing: the sound check reads a dozen settings files of a few hundred bytes each, and a
        // fixed 16 KiB apiece added a quarter of a megabyte to the start's heap. A file that says
        // nothing (or grows while read) still gets room by doubling.
        var expected = stream.CanSeek ? stream.Length + 1 : 16 * 1024;
        var buffer = new byte[(int)Math.Min(maxBytes + 1L, Math.Max(expected, 256))];
        var filled = 0;
        while (filled <= maxBytes)
        {
            if (filled == buffer.Length) Array.Resize(ref buffer, Math.Min(maxBytes + 1, buffer.Length * 2));
            var read = stream.Read(buffer, filled, buffer.Length - filled);
            if (read == 0) break;
            filled += read;
        }
        if (filled > maxBytes) throw new FileTooLargeException(path, maxBytes);
        return buffer[..filled];
    }

    /// <summary>Opens a regular file to write; see <see cref="StoreFiles"/> for what is refused.</summary>
    public static FileStream OpenToWrite(string path, FileOpening how, bool throughLinks = false)
    {
        var (flags, mode) = how switch
        {
            FileOpening.CreateNew => (UnixFiles.Create | UnixFiles.Exclusive, FileMode.CreateNew),
            FileOpening.CreateOrTruncate => (UnixFiles.Create | UnixFiles.Truncate, FileMode.Create),
            FileOpening.OpenOrCreate => (UnixFiles.Create, FileMode.OpenOrCreate),
            FileOpening.Append => (UnixFiles.Create | UnixFiles.Append, FileMode.Append),
            _ => (0, FileMode.Open),
        };
        var access = how == FileOpening.OpenOrCreate || how == FileOpening.OpenExisting ? FileAccess.ReadWrite : FileAccess.Write;
        flags |= access == FileAccess.ReadWrite ? UnixFiles.ReadWrite : UnixFiles.WriteOnly;
        var stream = Open(path, access, flags, mode, throughLinks);
        // The stream writes at positions of its own; at the end, an append lands after what is there.
        if (how == FileOpening.Append) stream.Seek(0, SeekOrigin.End);
        Made("open " + path);
        return stream;
    }

    /// <summary>Renames a file over another in one step: a reader finds the old file or the new one, never a mix.</summary>
    public static void Replace(string source, string target)
    {
        File.Move(source, target, overwrite: true);
        Made("rename " + source + " to " + target);
    }

    [ThreadStatic]
    private static Action<string>? afterCall;

    /// <summary>
    /// Calls <paramref name="afterEach"/> once each file call of this thread has been made (an open,
    /// the close that puts a file's bytes in place, a rename), until disposed. A test's way to stop
    /// a save after any one of its calls, as a crash there would.
    /// </summary>
    internal static IDisposable WatchCalls(Action<string> afterEach)
    {
        afterCall = afterEach;
        return new Unwatch();
    }

    private static void Made(string call) => afterCall?.Invoke(call);

    private sealed class Unwatch : IDisposable
    {
        public void Dispose() => afterCall = null;
    }

    /// <summary>A file stream whose close counts as one of the file calls <see cref="WatchCalls"/> sees.</summary>
    private sealed class WatchedFileStream : FileStream
    {
        private readonly string path;
        private bool closed;

        public WatchedFileStream(string path, SafeFileHandle handle, FileAccess access) : base(handle, access, bufferSize: 4096) => this.path = path;

        public WatchedFileStream(string path, FileMode mode, FileAccess access) : base(path, mode, access, FileShare.ReadWrite | FileShare.Delete) => this.path = path;

        protected override void Dispose(bool disposing)
        {
            base.Dispose(disposing);
            if (!disposing || closed) return;
            closed = true;
            Made("close " + path);
        }
    }

    /// <summary>Adds one line at the end of a log file; links are not followed.</summary>
    public static void AppendLine(string path, string line)
    {
        using var stream = OpenToWrite(path, FileOpening.Append);
        stream.Write(System.Text.Encoding.UTF8.GetBytes(line + Environment.NewLine));
    }

    private static FileStream Open(string path, FileAccess access, int flags, FileMode mode, bool throughLinks)
    {
        if (OperatingSystem.IsWindows()) return OpenOnWindows(path, access, mode, throughLinks);

        // Not blocking: a pipe without a writer (or reader) fails or opens at once instead of waiting.
        flags |= UnixFiles.NonBlocking | UnixFiles.CloseOnExec;
        if (!throughLinks) flags |= UnixFiles.NoFollow;
        int fd, errno;
        do fd = UnixFiles.Open(path, flags, out errno);
        while (fd < 0 && errno == UnixFiles.EINTR);
        if (fd < 0) throw Failure(path, errno, throughLinks);

        var found = UnixFiles.HandleStat(fd, out _)?.Mode ?? 0; // no status at all reads as "not a regular file"
        if (FileKinds.KindOf(found) != FileKind.RegularFile)
        {
            UnixFiles.Close(fd);
            throw new NotARegularFileException(path, FileKinds.Name(found));
        }
        // Blocking again for the reads and writes of a regular file (they never wait long anyway).
        UnixFiles.MakeBlocking(fd);
        return new WatchedFileStream(path, new SafeFileHandle(fd, ownsHandle: true), access);
    }

    private static FileStream OpenOnWindows(string path, FileAccess access, FileMode mode, bool throughLinks)
    {
        var kind = FileKinds.Of(path);
        if (kind == FileKind.Folder) throw new NotARegularFileException(path, "a folder");
        if (!throughLinks && FileKinds.IsLink(path)) throw new NotARegularFileException(path, "a link");
        return new WatchedFileStream(path, mode, access);
    }

    private static Exception Failure(string path, int errno, bool throughLinks)
    {
        var why = UnixFiles.Describe(errno);
        if (errno == UnixFiles.ENOENT) return new FileNotFoundException(why, path);
        if (errno == UnixFiles.ENOTDIR) return new DirectoryNotFoundException($"{why}: {path}");
        if (errno is UnixFiles.EACCES or UnixFiles.EPERM) return new UnauthorizedAccessException($"{why}: {path}");
        // A link where none is followed (or a loop of links); a pipe with no one at the other end; a socket.
        if (errno == UnixFiles.ELOOP && !throughLinks && FileKinds.IsLink(path)) return new NotARegularFileException(path, "a link, which is not followed here");
        if (errno == UnixFiles.ELOOP || errno == UnixFiles.ENXIO || errno == UnixFiles.EISDIR || errno == UnixFiles.EOPNOTSUPP)
            return new NotARegularFileException(path, FileKinds.Describe(path));
        return new IOException($"{why}: {path}");
    }
}
