namespace Flimble.Platform;

/// <summary>A node's own voice: one clip at a time, a new play cuts off the one before.</summary>
public sealed class SoundSource : Component
{
    public SoundClip? Clip { get; set; }
    public float Pitch { get; set; } = 1f;
    public float Volume { get; set; } = 1f;

    public void Play()
    {
        if (Clip is null) return;
        Node.Scene.Engine.Audio.Play(this, Clip, Pitch);
    }

    public void Stop() => Node.Scene.Engine.Audio.Stop(this);
}
