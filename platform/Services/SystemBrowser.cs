using System.Diagnostics;

namespace Flimble.Platform;

/// <summary>
/// Opens web addresses in the user's browser. The address is handed over as a single argument
/// of the system's opener, never through a shell, and only http and https addresses are opened.
/// </summary>
public sealed class SystemBrowser(ILogSink log) : IBrowser
{
    public bool Open(string url)
    {
        if (!Uri.TryCreate(url, UriKind.Absolute, out var uri) || (uri.Scheme != Uri.UriSchemeHttp && uri.Scheme != Uri.UriSchemeHttps))
        {
            log.Write($"browser: not a web address, not opened: {url}");
            return false;
        }

        var start = new ProcessStartInfo { UseShellExecute = false, RedirectStandardError = true, RedirectStandardOutput = true };
        if (OperatingSystem.IsWindows())
        {
            start.FileName = "rundll32";
            start.ArgumentList.Add("url.dll,FileProtocolHandler");
        }
        else start.FileName = OperatingSystem.IsMacOS() ? "open" : "xdg-open";
        start.ArgumentList.Add(uri.AbsoluteUri);

        try
        {
            using var process = Process.Start(start);
            return process is not null;
        }
        catch (Exception e) when (e is System.ComponentModel.Win32Exception or InvalidOperationException)
        {
            log.Write($"browser: could not open {uri.AbsoluteUri}: {e.Message}");
            return false;
        }
    }
}
