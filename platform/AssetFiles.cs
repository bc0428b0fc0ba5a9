namespace Flimble.Platform;

/// <summary>Where the game's own files (the font, the icon) are found once it is installed.</summary>
public static class AssetFiles
{
    private const string FolderName = "assets";

    /// <summary>
    /// The folder of assets: beside the program, as a build and the Linux and Windows releases have
    /// it, or, in a macOS application bundle, in Contents/Resources, where the system expects a
    /// bundle's data to be (the program itself is in Contents/MacOS).
    /// </summary>
    public static string Folder { get; } = FindFolder(AppContext.BaseDirectory);

    /// <summary>The path of one asset, given as parts under the assets folder ("fonts", "x.ttf").</summary>
    public static string PathOf(params string[] parts) => Path.Combine([Folder, .. parts]);

    internal static string FindFolder(string programFolder)
    {
        var beside = Path.Combine(programFolder, FolderName);
        if (Directory.Exists(beside)) return beside;
        var inBundle = Path.GetFullPath(Path.Combine(programFolder, "..", "Resources", FolderName));
        return Directory.Exists(inBundle) ? inBundle : beside;
    }
}
