namespace Flimble.Platform;

/// <summary>
/// Asked before the sound device is opened: is there anywhere on this system that the game's
/// sound could go? Where there is plainly nowhere, opening raylib's device would still load the
/// sound libraries (on Linux PulseAudio's client, ALSA and what they pull in) only to fail, and
/// they would stay mapped for the rest of the run.
/// </summary>
public interface ISoundOutputProbe
{
    /// <summary>
    /// What may take the sound ("a sound card", "a PulseAudio server", …), or null when nothing
    /// can. Anything uncertain is an answer: only a plain no keeps the device closed.
    /// </summary>
    string? FindOutput();
}
