using System.Runtime.InteropServices;
using System.Text;

namespace Flimble.Platform;

/// <summary>The running system as <see cref="LinuxSoundOutputs"/> sees it: its files and the process's environment.</summary>
internal sealed partial class SystemSoundView : ISoundSystemView
{
    /// <summary>Sound configuration files are a few KiB; a larger one is not read, and counts as one that may say anything.</summary>
    private const int LongestText = 256 * 1024;

    public FileKind Kind(string path) => FileKinds.Of(path);

    public IReadOnlyList<string>? Names(string folder)
    {
        if (FileKinds.Of(folder) != FileKind.Folder) return [];
        try
        {
            return Directory.EnumerateFileSystemEntries(folder).Select(Path.GetFileName).OfType<string>().ToList();
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return null;
        }
    }

    public string? Text(string path)
    {
        try
        {
            return Encoding.UTF8.GetString(StoreFiles.ReadAtMost(path, LongestText));
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return null;
        }
    }

    /// <summary>
    /// Read from the C library's environment, which the sound libraries read too: a variable set
    /// there after the start (as a test that starts its own sound server does) is not in the
    /// runtime's copy.
    /// </summary>
    public string? Variable(string name)
    {
        var value = getenv(name);
        return value == 0 ? null : Marshal.PtrToStringUTF8(value);
    }

    [LibraryImport("libc", StringMarshalling = StringMarshalling.Utf8)]
    private static partial nint getenv(string name);
}
