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
    public const int MaxRedirects = 5;

    // Redirects are followed here rather than by the handler, which would go on to an address
    // of any scheme it was sent to (an ftp:// one included) or down from https to http.
    private static readonly Lazy<HttpClient> Shared = new(() =>
    {
        var client = new HttpClient(new SocketsHttpHandler { AllowAutoRedirect = false }) { Timeout = Timeout.InfiniteTimeSpan };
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
                if (!Uri.TryCreate(url, UriKind.Absolute, out var uri) || !IsWebAddress(uri))
                    return (true, "", "not a web address");
                for (var redirects = 0; ; redirects++)
                {
                    using var response = await client.GetAsync(uri, HttpCompletionOption.ResponseHeadersRead, token).ConfigureAwait(false);
                    var status = (int)response.StatusCode;
                    if (status is >= 300 and < 400)
                    {
                        if (response.Headers.Location is not { } location || redirects == MaxRedirects) return (true, "", $"HTTP {status}");
                        var next = location.IsAbsoluteUri ? location : new Uri(uri, location);
                        if (!IsWebAddress(next) || (uri.Scheme == Uri.UriSchemeHttps && next.Scheme != Uri.UriSchemeHttps))
                            return (true, "", $"HTTP {status}: redirected to an address the game does not fetch");
                        uri = next;
                        continue;
                    }
                    if (status >= 400) return (true, "", $"HTTP {status}");
                    return await ReadBody(response, maxBodyBytes, token).ConfigureAwait(false);
                }
            }
            catch (OperationCanceledException) { return (true, "", "timed out"); }
            // Whatever else goes wrong (a refused connection, an answer that is no HTTP, a
            // broken stream) is a failed request for the game, never an exception at its door.
            catch (Exception e) { return (true, "", e.Message); }
        }

        private static bool IsWebAddress(Uri uri) => uri.Scheme == Uri.UriSchemeHttp || uri.Scheme == Uri.UriSchemeHttps;

        private static async Task<(bool, string, string?)> ReadBody(HttpResponseMessage response, int maxBodyBytes, CancellationToken token)
        {
            await using var body = await response.Content.ReadAsStreamAsync(token).ConfigureAwait(false);
            var buffer = new byte[maxBodyBytes + 1];
            var total = 0;
            int read;
            while (total < buffer.Length && (read = await body.ReadAsync(buffer.AsMemory(total), token).ConfigureAwait(false)) > 0)
                total += read;
            if (total > maxBodyBytes) return (true, "", $"answer longer than {maxBodyBytes} bytes");
            return (false, Encoding.UTF8.GetString(buffer, 0, total), null);
        }
    }
}
