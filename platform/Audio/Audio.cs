namespace Flimble.Platform;

/// <summary>The global volume of the running engine: 0 silences every sound.</summary>
public static class Audio
{
    public static float Volume
    {
        get => Engine.Current.Audio.Volume;
        set => Engine.Current.Audio.Volume = value;
    }
}
