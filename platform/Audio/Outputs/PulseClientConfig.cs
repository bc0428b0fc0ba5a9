namespace Flimble.Platform;

/// <summary>
/// Reads a PulseAudio client settings file (client.conf) far enough to tell whether it points
/// clients at a server that no local socket shows: one named outright, the local machine's over
/// TCP, or the one the X display publishes.
/// </summary>
internal static class PulseClientConfig
{
    private static readonly string[] Yes = ["1", "y", "yes", "t", "true", "on"];

    public static bool NamesServer(string text)
    {
        foreach (var raw in text.Split('\n'))
        {
            var line = raw.Trim();
            if (line.Length == 0 || line[0] is '#' or ';') continue;
            // Another file brought in could say anything.
            if (line.StartsWith(".include", StringComparison.Ordinal)) return true;
            var equals = line.IndexOf('=');
            if (equals < 0) continue;
            var key = line[..equals].Trim();
            var value = line[(equals + 1)..].Trim();
            switch (key)
            {
                case "default-server" when value.Length > 0:
                    return true;
                case "auto-connect-localhost" or "auto-connect-display" when Yes.Contains(value.ToLowerInvariant()):
                    return true;
            }
        }
        return false;
    }
}
