namespace Flimble.Platform;

public interface IBrowser
{
    /// <summary>Opens a web address; false when it was refused or no browser could be started.</summary>
    bool Open(string url);
}
