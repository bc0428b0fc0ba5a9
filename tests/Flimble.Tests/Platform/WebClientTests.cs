using System.Net;
using System.Net.Sockets;
using System.Text;
using Flimble.Platform;
using WebClient = Flimble.Platform.WebClient;

namespace Flimble.Tests.Platform;

/// <summary>The GET the game polls once per frame, against a small server on the loopback address.</summary>
public sealed class WebClientTests : IDisposable
{
    private readonly HttpListener listener = new();
    private readonly string prefix;
    private readonly CancellationTokenSource stop = new();

    public WebClientTests()
    {
        var port = FreePort();
        prefix = $"http://127.0.0.1:{port}/";
        listener.Prefixes.Add(prefix);
        listener.Start();
        _ = Task.Run(Serve);
    }

    private static int FreePort()
    {
        var probe = new TcpListener(IPAddress.Loopback, 0);
        probe.Start();
        var port = ((IPEndPoint)probe.LocalEndpoint).Port;
        probe.Stop();
        return port;
    }

    private async Task Serve()
    {
        while (!stop.IsCancellationRequested)
        {
            HttpListenerContext context;
            try { context = await listener.GetContextAsync(); }
            catch (Exception) { return; }
            _ = Task.Run(async () =>
            {
                var path = context.Request.Url!.AbsolutePath;
                var response = context.Response;
                try
                {
                    switch (path)
                    {
                        case "/image":
                            await Write(response, 200, "http://example.invalid/pic.png");
                            break;
                        case "/missing":
                            await Write(response, 404, "not here");
                            break;
                        case "/huge":
                            await Write(response, 200, new string('x', WebClient.DefaultMaxBodyBytes + 10));
                            break;
                        case "/slow":
                            await Task.Delay(3000, stop.Token);
                            await Write(response, 200, "late");
                            break;
                        default:
                            await Write(response, 200, "");
                            break;
                    }
                }
                catch (Exception) { }
            });
        }
    }

    private static async Task Write(HttpListenerResponse response, int status, string body)
    {
        response.StatusCode = status;
        var bytes = Encoding.UTF8.GetBytes(body);
        response.ContentLength64 = bytes.Length;
        await response.OutputStream.WriteAsync(bytes);
        response.Close();
    }

    /// <summary>Polls as the game does, a frame at a time, for at most ten seconds.</summary>
    private static IWebRequest Finish(IWebRequest request)
    {
        for (var i = 0; i < 1000 && !request.IsDone; i++) Thread.Sleep(10);
        Assert.True(request.IsDone, "the request never finished");
        return request;
    }

    [Fact]
    public void A_good_answer_gives_its_body_as_text()
    {
        using var request = Finish(new WebClient().Get(prefix + "image?game=flimble"));
        Assert.False(request.Failed);
        Assert.Equal("http://example.invalid/pic.png", request.Text);
    }

    [Fact]
    public void An_empty_answer_is_a_success_with_an_empty_text()
    {
        using var request = Finish(new WebClient().Get(prefix + "empty"));
        Assert.False(request.Failed);
        Assert.Equal("", request.Text);
    }

    [Theory]
    [InlineData("missing", "HTTP 404")]
    [InlineData("huge", "longer than")]
    public void Failing_answers_are_reported_as_failures(string path, string why)
    {
        using var request = Finish(new WebClient().Get(prefix + path));
        Assert.True(request.Failed);
        Assert.Contains(why, request.Error);
        Assert.Equal("", request.Text);
    }

    [Fact]
    public void A_slow_server_runs_into_the_time_out()
    {
        using var request = Finish(new WebClient(TimeSpan.FromMilliseconds(300)).Get(prefix + "slow"));
        Assert.True(request.Failed);
        Assert.Equal("timed out", request.Error);
    }

    [Theory]
    [InlineData("file:///etc/passwd")]
    [InlineData("not a url")]
    public void Only_web_addresses_are_fetched(string url)
    {
        using var request = Finish(new WebClient().Get(url));
        Assert.True(request.Failed);
    }

    [Fact]
    public void A_server_that_is_not_there_is_a_failure_not_a_crash()
    {
        using var request = Finish(new WebClient().Get($"http://127.0.0.1:{FreePort()}/"));
        Assert.True(request.Failed);
        Assert.False(string.IsNullOrEmpty(request.Error));
    }

    [Theory]
    [InlineData("javascript:alert(1)")]
    [InlineData("file:///etc/passwd")]
    [InlineData("-a --help")]
    public void The_browser_opens_web_addresses_only(string url)
    {
        var log = new MemoryLogSink();
        Assert.False(new SystemBrowser(log).Open(url));
        Assert.Single(log.Lines);
    }

    public void Dispose()
    {
        stop.Cancel();
        listener.Stop();
        listener.Close();
    }
}
