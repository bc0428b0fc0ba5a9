namespace Flimble.Platform;

/// <summary>
/// Plays the desktop's rewarded break on a screen the scene supplies: the screen is up for
/// <see cref="Duration"/> seconds of real time (a paused game does not stretch it), a close
/// control comes up after <see cref="CloseDelay"/>, and the game's sound is turned down
/// meanwhile. Watched to the end it reports finished; closed early or left with the back key,
/// skipped. The outcome is reported once the screen is down again. What the screen shows is the
/// scene's; <see cref="Progress"/> and <see cref="SecondsLeft"/> are there for it to show.
/// </summary>
public sealed class BreakPlayer : Component
{
    private Action<ShowResult>? closed;
    private float startedAt;

    /// <summary>The full-screen break; inactive while no break plays.</summary>
    public Node? Screen { get; set; }

    /// <summary>The control that ends the break early; shown once <see cref="CloseDelay"/> has passed.</summary>
    public Node? CloseControl { get; set; }

    public float Duration { get; set; } = 5f;
    public float CloseDelay { get; set; } = 2f;

    /// <summary>The share of the game's volume that is heard while the break plays.</summary>
    public float DuckedVolume { get; set; } = 0.25f;

    public bool IsPlaying { get; private set; }

    /// <summary>Seconds of real time since the break began; 0 while none plays.</summary>
    public float Elapsed => IsPlaying ? Node.Scene.Engine.Clock.RealTime - startedAt : 0f;

    public float SecondsLeft => MathF.Max(0f, Duration - Elapsed);

    /// <summary>From 0 at the start of the break to 1 at its end.</summary>
    public float Progress => Duration > 0f ? Math.Clamp(Elapsed / Duration, 0f, 1f) : 1f;

    public bool CloseOffered => IsPlaying && Elapsed >= CloseDelay;

    /// <summary>Whether a break could start now: the screen is there and none plays.</summary>
    public bool CanPlay => !IsPlaying && IsRunning && Screen is { IsDestroyed: false };

    internal void Play(Action<ShowResult> onClosed)
    {
        closed = onClosed;
        startedAt = Node.Scene.Engine.Clock.RealTime;
        IsPlaying = true;
        CloseControl?.SetActive(false);
        Screen!.SetActive(true);
        Node.Scene.Engine.Audio.Ducking = DuckedVolume;
    }

    /// <summary>The close control: ends the break early, once it is offered.</summary>
    public void Close()
    {
        if (CloseOffered) End(ShowResult.Skipped);
    }

    protected internal override void OnFrame()
    {
        if (!IsPlaying) return;
        var input = Node.Scene.Engine.Input;
        if (input.KeyDown(Key.Escape))
        {
            // The back key belongs to the break while it is up: nothing under it sees this one.
            input.Reset();
            End(ShowResult.Skipped);
            return;
        }
        if (Elapsed >= Duration)
        {
            End(ShowResult.Finished);
            return;
        }
        if (CloseOffered) CloseControl?.SetActive(true);
    }

    // A break torn down with its scene has not been watched: the game still hears how it ended.
    protected internal override void OnDestroyed()
    {
        if (IsPlaying) End(ShowResult.Failed);
    }

    private void End(ShowResult result)
    {
        IsPlaying = false;
        Screen?.SetActive(false);
        Node.Scene.Engine.Audio.Ducking = 1f;
        var report = closed;
        closed = null;
        report?.Invoke(result);
    }
}
