using System.Globalization;

namespace Flimble.Platform;

/// <summary>Puts something that is no save out of the way under a name of its own, prefs.json.damaged-(time)[-n].</summary>
internal static class AsideCopy
{
    /// <summary>Moves the thing at <paramref name="path"/> aside (it is never opened: it may be a pipe or a link to a device).</summary>
    public static string Move(string path)
    {
        var aside = FreeName(path);
        if (!OperatingSystem.IsWindows())
        {
            // The name itself is renamed, whatever it is: a link (to a folder, a device or nowhere) stays the same link.
            if (UnixFiles.Rename(path, aside, out var errno) != 0) throw new IOException(UnixFiles.Describe(errno));
        }
        else if (FileKinds.Of(path) == FileKind.Folder) Directory.Move(path, aside);
        else File.Move(path, aside, overwrite: false);
        return aside;
    }

    /// <summary>Copies the regular file at <paramref name="path"/> aside.</summary>
    public static string Copy(string path)
    {
        var aside = FreeName(path);
        File.Copy(path, aside, overwrite: false);
        return aside;
    }

    private static string FreeName(string path)
    {
        // Gregorian digits whatever the user's calendar, so that the copies sort by their time.
        var stem = $"{path}.damaged-{DateTime.UtcNow.ToString("yyyyMMdd-HHmmss", CultureInfo.InvariantCulture)}";
        var name = stem;
        for (var n = 2; Taken(name); n++) name = $"{stem}-{n}";
        return name;
    }

    // A dangling link counts as taken: moving onto it would replace it.
    private static bool Taken(string name) => FileKinds.Of(name) != FileKind.Missing;
}
