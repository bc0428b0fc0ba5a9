using Flimble.Platform;

namespace Flimble.Tests.Platform;

/// <summary>
/// The driver's early load on the display the tests run on (Xvfb, whose GLX vendor is Mesa): it
/// starts when Xlib's locale aliases are opened, as the window's library does while it sets
/// itself up, and the borrowed connection comes back whether or not that moment came.
/// </summary>
public class MesaDriverPreloadTests
{
    private const string LocaleAliases = "/usr/share/X11/locale/locale.alias";

    [Fact]
    public void The_driver_loads_once_the_locale_aliases_are_read()
    {
        SkipWithoutMesaDisplay();
        using var check = X11DisplayCheck.Connect();
        check.PreloadDriverAsWindowOpens();

        File.ReadAllBytes(LocaleAliases);

        Assert.True(SpinWait.SpinUntil(() => Mapped("swrast_dri.so"), TimeSpan.FromSeconds(10)), "the driver was not loaded");
    }

    [Fact]
    public void The_connection_comes_back_when_the_moment_never_came()
    {
        SkipWithoutMesaDisplay();
        var check = X11DisplayCheck.Connect();
        check.PreloadDriverAsWindowOpens();

        // Returns at once (the wait is stopped), and the connection is closed after it.
        check.Dispose();
        check.Dispose();
    }

    private static void SkipWithoutMesaDisplay()
    {
        WindowPrerequisite.SkipUnless(!string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")), "no display in the test process");
        WindowPrerequisite.SkipUnless(File.Exists(LocaleAliases), "no Xlib locale tables");
    }

    private static bool Mapped(string library) =>
        File.ReadLines("/proc/self/maps").Any(line => line.EndsWith("/" + library, StringComparison.Ordinal));
}
