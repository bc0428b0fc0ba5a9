using System.Net.Http.Headers;
using System.Text;

namespace Flimble.Platform;

/// <summary>
/// HTTP GET with a time-out and a cap on the size of the answer. It never throws at the game:
/// every way a request can go wrong ends in <see cref="IWebRequest.Failed"/>.
/// </summary>
public sealed class WebClient : IWebClient
{
    public static readonly TimeSpan DefaultTimeout = TimeSpan.FromSeconds(10);
    public const int DefaultMaxBodyBytes = 64 * 1024;

    private static readonly Lazy<HttpClient> Shared = new(() =>
    {
        var client = new HttpClient { Timeout = Timeout.InfiniteTimeSpan };
        client.DefaultRequestHeaders.UserAgent.Add(new ProductInfoHeaderValue("Flimble", "1.0"));
        return client;
    });

    private readonly TimeSpan timeout;
    private readonly int maxBodyBytes;

    public WebClient(TimeSpan? timeout = null, int maxBodyBytes = DefaultMaxBodyBytes)
    {
        this.timeout = timeout ?? DefaultTimeout;
        this.maxBodyBytes = maxBodyBytes;
    }

    public IWebRequest Get(string url) => new Request(Shared.Value, url, timeout, maxBodyBytes);

    private sealed class Request : IWebRequest
    {
        private readonly CancellationTokenSource cancel;
        private readonly Task<(bool Failed, string Text, string? Error)> task;

        public Request(HttpClient client, string url, TimeSpan timeout, int maxBodyBytes)
        {
            cancel = new CancellationTokenSource(timeout);
            task = Run(client, url, maxBodyBytes, cancel.Token);
        }

        public bool IsDone => task.IsCompleted;
        public bool Failed => !IsDone || task.Result.Failed;
        public string Text => IsDone ? task.Result.Text : "";
        public string? Error => IsDone ? task.Result.Error : null;

        public void Dispose() => cancel.Cancel();

        private static async Task<(bool, string, string?)> Run(HttpClient client, string url, int maxBodyBytes, CancellationToken token)
        {
            try
            {
                if (!Uri.TryCreate(url, UriKind.Absolute, out var uri) || (uri.Scheme != "http" && uri.Scheme != "https"))
                    return (true, "", "not a web address");
                using var response = await client.GetAsync(uri, HttpCompletionOption.ResponseHeadersRead, token).ConfigureAwait(false);
                // A redirect still standing at the end was one the client would not follow (to
                // another scheme, or from https down to http): it brought no answer.
                if ((int)response.StatusCode >= 300) return (true, "", $"HTTP {(int)response.StatusCode}");
                await using var body = await response.Content.ReadAsStreamAsync(token).ConfigureAwait(false);
                var buffer = new byte[maxBodyBytes + 1];
                var total = 0;
                int read;
                while (total < buffer.Length && (read = await body.ReadAsync(buffer.AsMemory(total), token).ConfigureAwait(false)) > 0)
                    total += read;
                if (total > maxBodyBytes) return (true, "", $"answer longer than {maxBodyBytes} bytes");
                return (false, Encoding.UTF8.GetString(buffer, 0, total), null);
            }
            catch (OperationCanceledException) { return (true, "", "timed out"); }
            // Whatever else goes wrong (a refused connection, an answer that is no HTTP, a
            // broken stream) is a failed request for the game, never an exception at its door.
            catch (Exception e) { return (true, "", e.Message); }
        }
    }
}
