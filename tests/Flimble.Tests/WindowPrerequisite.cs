namespace Flimble.Tests;

/// <summary>
/// The window tests need an X server (or xvfb-run to start one). A developer's machine may lack
/// it and the test is skipped there; the CI machine never does, as .ci/run installs Xvfb and runs
/// the tests under it, so there a missing one fails instead of quietly skipping the window. The
/// same holds for the other programs CI installs for the tests (the sound server).
/// </summary>
internal static class WindowPrerequisite
{
    public static void SkipUnless(bool present, string missing, string where = "the CI machine; .ci/run runs the tests under xvfb-run")
    {
        if (present) return;
        Assert.False(Environment.GetEnvironmentVariable("CI") == "true", $"{missing} on {where}");
        Assert.SkipWhen(true, missing);
    }
}
