using System.Collections.Concurrent;
using System.Net;
using System.Net.Sockets;
using System.Text;

namespace Flimble.Tests.Platform;

/// <summary>
/// A small HTTP server of the test's own on the loopback address. Each path gets a reply (a
/// status and a body, raw bytes that are no HTTP, a wait before answering or a gate the test
/// opens); unknown paths get 404. It writes its answers byte for byte, so a test can also send
/// what a real server never would.
/// </summary>
internal sealed class LoopbackServer : IDisposable
{
    private readonly TcpListener listener = new(IPAddress.Loopback, 0);
    private readonly ConcurrentDictionary<string, Func<CancellationToken, Task<byte[]>>> routes = new();
    private readonly ConcurrentQueue<string> requests = new();
    private readonly CancellationTokenSource stop = new();

    public LoopbackServer()
    {
        listener.Start();
        _ = Task.Run(AcceptLoop);
    }

    /// <summary>"127.0.0.1:port", as a host setting takes it.</summary>
    public string Host => $"127.0.0.1:{((IPEndPoint)listener.LocalEndpoint).Port}";

    public string Prefix => $"http://{Host}/";

    /// <summary>The path and query of every request that arrived, in order.</summary>
    public IReadOnlyList<string> Requests => requests.ToArray();

    public void Answer(string path, int status, string body) => routes[path] = _ => Task.FromResult(Response(status, body));

    public void AnswerRaw(string path, string raw) => routes[path] = _ => Task.FromResult(Encoding.ASCII.GetBytes(raw));

    public void AnswerAfter(string path, TimeSpan wait, int status, string body) => routes[path] = async token =>
    {
        await Task.Delay(wait, token);
        return Response(status, body);
    };

    /// <summary>Holds every request to the path until the test opens the gate.</summary>
    public TaskCompletionSource AnswerWhenOpened(string path, int status, string body)
    {
        var gate = new TaskCompletionSource(TaskCreationOptions.RunContinuationsAsynchronously);
        routes[path] = async token =>
        {
            await gate.Task.WaitAsync(token);
            return Response(status, body);
        };
        return gate;
    }

    /// <summary>A redirect to any address at all, whatever its scheme.</summary>
    public void Redirect(string path, string location) => routes[path] = _ => Task.FromResult(Encoding.ASCII.GetBytes(
        $"HTTP/1.1 302 Found\r\nLocation: {location}\r\nContent-Length: 0\r\nConnection: close\r\n\r\n"));

    /// <summary>A port on which nothing listens: a connection to it is refused.</summary>
    public static int ClosedPort()
    {
        var probe = new TcpListener(IPAddress.Loopback, 0);
        probe.Start();
        var port = ((IPEndPoint)probe.LocalEndpoint).Port;
        probe.Stop();
        return port;
    }

    private static byte[] Response(int status, string body)
    {
        var bytes = Encoding.UTF8.GetBytes(body);
        var head = Encoding.ASCII.GetBytes(
            $"HTTP/1.1 {status} {(status < 400 ? "OK" : "Error")}\r\nContent-Type: text/plain; charset=utf-8\r\nContent-Length: {bytes.Length}\r\nConnection: close\r\n\r\n");
        return [.. head, .. bytes];
    }

    private async Task AcceptLoop()
    {
        while (!stop.IsCancellationRequested)
        {
            TcpClient client;
            try { client = await listener.AcceptTcpClientAsync(stop.Token); }
            catch (Exception) { return; }
            _ = Task.Run(() => Serve(client));
        }
    }

    private async Task Serve(TcpClient client)
    {
        using (client)
        {
            try
            {
                var stream = client.GetStream();
                var target = await ReadTarget(stream);
                requests.Enqueue(target);
                var path = target.Split('?')[0];
                var reply = routes.TryGetValue(path, out var route) ? await route(stop.Token) : Response(404, "not here");
                await stream.WriteAsync(reply, stop.Token);
            }
            catch (Exception)
            {
                // The client gave up (a time-out) or the server is stopping: the connection just closes.
            }
        }
    }

    /// <summary>Reads the request head and gives the target of its first line: "/getimage.php?game=flimble".</summary>
    private async Task<string> ReadTarget(NetworkStream stream)
    {
        var head = new StringBuilder();
        var buffer = new byte[1024];
        while (!head.ToString().Contains("\r\n\r\n", StringComparison.Ordinal))
        {
            var read = await stream.ReadAsync(buffer, stop.Token);
            if (read == 0) break;
            head.Append(Encoding.ASCII.GetString(buffer, 0, read));
        }
        var requestLine = head.ToString().Split("\r\n")[0].Split(' ');
        return requestLine.Length > 1 ? requestLine[1] : "";
    }

    public void Dispose()
    {
        stop.Cancel();
        listener.Stop();
    }
}
