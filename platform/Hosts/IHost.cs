namespace Flimble.Platform;

/// <summary>Runs an engine frame by frame until it quits or has run its frames.</summary>
public interface IHost
{
    /// <summary>Returns the number of frames run.</summary>
    long Run(Engine engine, HostRunOptions options);
}
