using Flimble.Platform;

namespace Flimble.Tests.Platform;

public sealed class AssetFilesTests : IDisposable
{
    private readonly string root = Directory.CreateTempSubdirectory("flimble-assets-").FullName;

    public void Dispose() => Directory.Delete(root, recursive: true);

    [Theory]
    // A build, and the Linux and Windows releases: the assets beside the program.
    [InlineData("game", "game/assets", "game/assets")]
    // A macOS bundle: the program in Contents/MacOS, the assets in Contents/Resources.
    [InlineData("Flimble.app/Contents/MacOS", "Flimble.app/Contents/Resources/assets", "Flimble.app/Contents/Resources/assets")]
    // Assets missing everywhere: the path beside the program, so that the message names it.
    [InlineData("lost", null, "lost/assets")]
    public void The_assets_are_found_beside_the_program_or_in_its_bundle(string program, string? assets, string expected)
    {
        Directory.CreateDirectory(Path.Combine(root, program));
        if (assets is not null) Directory.CreateDirectory(Path.Combine(root, assets));

        Assert.Equal(Path.Combine(root, expected), AssetFiles.FindFolder(Path.Combine(root, program)));
    }
}
