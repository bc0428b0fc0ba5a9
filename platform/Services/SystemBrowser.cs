using System.Diagnostics;

namespace Flimble.Platform;

/// <summary>
/// Opens addresses with the system's opener: web pages in the user's browser, mail drafts in
/// the mail program. The address is handed over as a single argument, never through a shell,
/// and only the addresses <see cref="OpenerAddress"/> lets through are opened.
/// </summary>
public sealed class SystemBrowser : IBrowser
{
    private readonly ILogSink log;
    private readonly string? opener;

    /// <param name="opener">The program to start instead of the system's own (tests).</param>
    public SystemBrowser(ILogSink log, string? opener = null)
    {
        this.log = log;
        this.opener = opener;
    }

    public bool Open(string url)
    {
        if (OpenerAddress.ToOpenable(url) is not { } address)
        {
            log.Write(ReportText.OneLine($"browser: not an address the game opens, not opened: {url}", 200));
            return false;
        }

        // The opener keeps the game's own standard output and error. Pipes of ours would be
        // closed as soon as it started, and an opener (or the browser it starts) that writes a
        // line to them later would be stopped by the broken pipe.
        var start = new ProcessStartInfo { UseShellExecute = false };
        if (opener is not null) start.FileName = opener;
        else if (OperatingSystem.IsWindows())
        {
            start.FileName = "rundll32";
            start.ArgumentList.Add("url.dll,FileProtocolHandler");
        }
        else start.FileName = OperatingSystem.IsMacOS() ? "open" : "xdg-open";
        start.ArgumentList.Add(address);

        try
        {
            using var process = Process.Start(start);
            return process is not null;
        }
        catch (Exception e) when (e is System.ComponentModel.Win32Exception or InvalidOperationException)
        {
            log.Write(ReportText.OneLine($"browser: could not open {address}: {e.Message}", 200));
            return false;
        }
    }
}
