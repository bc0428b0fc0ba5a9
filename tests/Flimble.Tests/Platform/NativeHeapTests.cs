using System.Runtime.InteropServices;
using Flimble.Platform;

namespace Flimble.Tests.Platform;

/// <summary>
/// The C allocator's options and its trims reach glibc where it is the C library (a misspelt call would be
/// caught and go unnoticed, doing nothing), and are a quiet no-op on every other system.
/// </summary>
public sealed class NativeHeapTests
{
    [Fact]
    public void GlibcTakesTheOptionsAndOtherSystemsAreLeftAlone()
    {
        var glibc = OperatingSystem.IsLinux() && !RuntimeInformation.RuntimeIdentifier.Contains("musl", StringComparison.Ordinal);
        Assert.Equal(glibc, NativeHeap.KeepStartupMemoryShared());
        Assert.Equal(glibc, NativeHeap.StartupIsOver());
        Assert.Equal(glibc, NativeHeap.GiveBackFreePages());
    }
}
