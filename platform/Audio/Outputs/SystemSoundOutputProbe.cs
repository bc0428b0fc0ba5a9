namespace Flimble.Platform;

/// <summary>
/// The probe of the system the game runs on. Windows and macOS always have their own sound
/// service, so the device is always tried there; on Linux the places a card or a sound server
/// shows itself are looked at (<see cref="LinuxSoundOutputs"/>). It reads names and small files
/// only: it connects to nothing and opens no device.
/// </summary>
public sealed class SystemSoundOutputProbe : ISoundOutputProbe
{
    private readonly ISoundSystemView system;

    public SystemSoundOutputProbe() : this(new SystemSoundView()) { }

    /// <summary>A probe of the given view of a Linux system (tests).</summary>
    internal SystemSoundOutputProbe(ISoundSystemView system) => this.system = system;

    public string? FindOutput()
    {
        if (!OperatingSystem.IsLinux()) return "the system's own sound service";
        try
        {
            return new LinuxSoundOutputs(system).Find();
        }
        catch (Exception e)
        {
            // Not knowing is no reason for silence: the device is tried as it always was.
            return "no plain answer (" + e.GetType().Name + ")";
        }
    }
}
