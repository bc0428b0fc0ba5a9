namespace Flimble.Platform;

/// <summary>
/// A web client with no network (headless runs, tests): it remembers the addresses and fails
/// every request at once, as an unreachable server would.
/// </summary>
public sealed class OfflineWebClient : IWebClient
{
    private readonly List<string> requested = new();
    public IReadOnlyList<string> Requested => requested;

    public IWebRequest Get(string url)
    {
        requested.Add(url);
        return new FailedRequest();
    }

    private sealed class FailedRequest : IWebRequest
    {
        public bool IsDone => true;
        public bool Failed => true;
        public string Text => "";
        public string? Error => "offline";
        public void Dispose() { }
    }
}
