/*
 * Reports that no share sheet is available; Share does nothing.
 */
namespace Flimble.Platform;

public sealed class NoShareSheet : IShareSheet
{
    public bool IsAvailable => false;
    public void Share(string subject, string text, string chooserTitle) { }
}
