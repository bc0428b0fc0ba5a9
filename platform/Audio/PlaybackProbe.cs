using RL = Raylib_cs;

namespace Flimble.Platform;

/// <summary>
/// Tells a sound device that has stopped playing: a tenth of a second of silence is started
/// every half second, and raylib marks a sound done only once the device has mixed all of it. A
/// probe found still playing at each turn for a few seconds means the device takes no more
/// samples: its server has gone. Until a first probe has been played through the wait is twice
/// as long, since a device that has just opened, on a machine busy starting the game, may take a
/// second or more to get going. Being silent and mixed at any volume, the probe is the same whether the
/// player has the sound on or off and whatever else plays.
/// </summary>
internal sealed class PlaybackProbe
{
    private const double Interval = 0.5;
    private const int StalledTurnsForLoss = 5;
    private const int StalledTurnsForLossAtStart = 10;
    private const int SampleRate = 44100;

    private readonly RL.Sound sound;
    private double nextTurn;
    private int stalledTurns;
    private bool started;
    private bool playedThrough;

    public unsafe PlaybackProbe()
    {
        // A power of two: raylib plays a sound as two halves and marks it done at the end of the second.
        var samples = new float[4096];
        fixed (float* data = samples)
        {
            sound = RL.Raylib.LoadSoundFromWave(new RL.Wave
            {
                SampleCount = (uint)samples.Length,
                SampleRate = SampleRate,
                SampleSize = 32,
                Channels = 1,
                Data = data,
            });
        }
        RL.Raylib.SetSoundVolume(sound, 0f);
    }

    /// <summary>Takes a turn when one is due; true once the device is found to have stopped.</summary>
    public bool DeviceStalled(double now)
    {
        if (now < nextTurn) return false;
        nextTurn = now + Interval;
        if (started && RL.Raylib.IsSoundPlaying(sound))
        {
            if (++stalledTurns >= (playedThrough ? StalledTurnsForLoss : StalledTurnsForLossAtStart)) return true;
        }
        else
        {
            playedThrough |= started;
            stalledTurns = 0;
        }
        RL.Raylib.PlaySound(sound);
        started = true;
        return false;
    }

    public void Unload()
    {
        RL.Raylib.StopSound(sound);
        RL.Raylib.UnloadSound(sound);
    }
}
