/*
 * Runs WebClient against a LoopbackServer whose answers the constructor sets up, one path per kind
 * of answer. A test starts a Get, polls it through Finish until IsDone, and then reads Failed,
 * Error and Text. xUnit makes a new instance for each test case, so each case has its own server,
 * which Dispose gives up again.
 */
using Flimble.Platform;
using WebClient = Flimble.Platform.WebClient;

namespace Flimble.Tests.Platform;

/// <summary>The GET the game polls once per frame, against a small server on the loopback address.</summary>
public sealed class WebClientTests : IDisposable
{
    private readonly LoopbackServer server = new();

    public WebClientTests()
    {
        server.Answer("/image", 200, "http://example.invalid/pic.png");
        server.Answer("/empty", 200, "");
        server.Answer("/missing", 404, "not here");
        server.Answer("/broken", 500, "it broke");
        // One byte per character, so the body is ten bytes over the client's default limit.
        server.Answer("/huge", 200, new string('x', WebClient.DefaultMaxBodyBytes + 10));
        // Far longer than the 300 ms the time-out test allows, so that test cannot get the answer
        // in time.
        server.AnswerAfter("/slow", TimeSpan.FromSeconds(5), 200, "late");
        server.AnswerRaw("/garbage", "HELLO THERE\r\n\r\nthis is no HTTP");
        // The header promises 500 bytes but only 13 follow, so the body is cut short.
        server.AnswerRaw("/cut", "HTTP/1.1 200 OK\r\nContent-Length: 500\r\n\r\nonly a little");
        server.Redirect("/to-ftp", "ftp://127.0.0.1/pic.png");
        server.Redirect("/to-file", "file:///etc/passwd");
        server.Redirect("/moved", "/image");
        server.Redirect("/loop", "/loop");
    }

    /// <summary>Polls as the game does, a frame at a time, for at most ten seconds.</summary>
    private static IWebRequest Finish(IWebRequest request)
    {
        // The loop ends when the request is done or the rounds run out; the assert after it tells
        // the two apart.
        for (var i = 0; i < 1000 && !request.IsDone; i++) Thread.Sleep(10);
        Assert.True(request.IsDone, "the request never finished");
        return request;
    }

    [Theory]
    [InlineData("image?game=flimble", "http://example.invalid/pic.png")]
    [InlineData("empty", "")]
    [InlineData("moved", "http://example.invalid/pic.png")]
    public void A_good_answer_gives_its_body_as_text(string path, string text)
    {
        // The paths have no leading slash because the prefix ends with one. The query in the first
        // case must not keep the server from finding "/image".
        using var request = Finish(new WebClient().Get(server.Prefix + path));
        Assert.False(request.Failed, request.Error);
        Assert.Equal(text, request.Text);
    }

    /// <summary>
    /// The loop case ends with the redirect's own status, which shows that following redirects has
    /// a limit. The empty reason is found in any string, so "garbage" and "cut" check only that the
    /// request failed, has an error and gives no text.
    /// </summary>
    [Theory]
    [InlineData("missing", "HTTP 404")]
    [InlineData("broken", "HTTP 500")]
    [InlineData("huge", "longer than")]
    [InlineData("to-ftp", "redirected to an address")]
    [InlineData("to-file", "redirected to an address")]
    [InlineData("loop", "HTTP 302")]
    [InlineData("garbage", "")]
    [InlineData("cut", "")]
    public void Failing_answers_are_reported_as_failures(string path, string why)
    {
        using var request = Finish(new WebClient().Get(server.Prefix + path));
        Assert.True(request.Failed);
        Assert.Contains(why, request.Error);
        Assert.Equal("", request.Text);
    }

    [Fact]
    public void A_slow_server_runs_into_the_time_out()
    {
        using var request = Finish(new WebClient(TimeSpan.FromMilliseconds(300)).Get(server.Prefix + "slow"));
        Assert.True(request.Failed);
        Assert.Equal("timed out", request.Error);
    }

    [Theory]
    [InlineData("file:///etc/passwd")]
    [InlineData("not a url")]
    [InlineData("")]
    public void Only_web_addresses_are_fetched(string url)
    {
        // Get must hand back a request that fails even for an address that cannot be parsed; an
        // exception here would fail the test.
        using var request = Finish(new WebClient().Get(url));
        Assert.True(request.Failed);
    }

    [Fact]
    public void A_server_that_is_not_there_is_a_failure_not_a_crash()
    {
        using var request = Finish(new WebClient().Get($"http://127.0.0.1:{LoopbackServer.ClosedPort()}/"));
        Assert.True(request.Failed);
        Assert.False(string.IsNullOrEmpty(request.Error));
    }

    public void Dispose() => server.Dispose();
}
