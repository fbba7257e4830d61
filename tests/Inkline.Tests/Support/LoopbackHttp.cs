using System.Net;
using System.Net.Sockets;
using System.Text;

namespace Inkline.Tests;

/// <summary>
/// A tiny HTTP server on the loopback interface, for the connectivity probe: it answers every request
/// with a chosen status, slowly, with a body that never ends, or not at all.
/// </summary>
public sealed class LoopbackHttp : IDisposable
{
    public enum Answer { Ok, ServerError, Slow, EndlessBody, Never }

    readonly TcpListener listener = new(IPAddress.Loopback, 0);
    readonly CancellationTokenSource stop = new();
    readonly List<TcpClient> open = [];
    int requests;

    public LoopbackHttp(Answer answer, TimeSpan? delay = null)
    {
        this.answer = answer;
        this.delay = delay ?? TimeSpan.FromSeconds(1);
        listener.Start();
        _ = Serve();
    }

    public Answer answer { get; set; }
    readonly TimeSpan delay;
    public string url => $"http://127.0.0.1:{((IPEndPoint)listener.LocalEndpoint).Port}/probe";
    public int requestCount => Volatile.Read(ref requests);
    /// <summary>Bytes of body sent for an endless answer before the client stopped taking them.</summary>
    public long bodyBytesSent => Interlocked.Read(ref sent);
    long sent;

    /// <summary>An address on which nothing listens: a port that was just given up.</summary>
    public static string ClosedPort()
    {
        var l = new TcpListener(IPAddress.Loopback, 0);
        l.Start();
        int port = ((IPEndPoint)l.LocalEndpoint).Port;
        l.Stop();
        return $"http://127.0.0.1:{port}/probe";
    }

    async Task Serve()
    {
        while (!stop.IsCancellationRequested)
        {
            TcpClient client;
            try { client = await listener.AcceptTcpClientAsync(stop.Token); }
            catch (Exception) { return; }
            lock (open) open.Add(client);
            _ = Handle(client);
        }
    }

    async Task Handle(TcpClient client)
    {
        try
        {
            var stream = client.GetStream();
            var buffer = new byte[4096];
            var head = new StringBuilder();
            while (!head.ToString().Contains("\r\n\r\n", StringComparison.Ordinal))
            {
                int n = await stream.ReadAsync(buffer, stop.Token);
                if (n == 0) return;
                head.Append(Encoding.ASCII.GetString(buffer, 0, n));
            }
            Interlocked.Increment(ref requests);
            switch (answer)
            {
                case Answer.Never:
                    await Task.Delay(Timeout.Infinite, stop.Token);
                    return;
                case Answer.Slow:
                    await Task.Delay(delay, stop.Token);
                    await Write(stream, "200 OK", "slow but fine");
                    return;
                case Answer.ServerError:
                    await Write(stream, "500 Internal Server Error", "broken");
                    return;
                case Answer.Ok:
                    await Write(stream, "200 OK", "<html>anything</html>");
                    return;
                case Answer.EndlessBody:
                    // Claims a gigabyte and trickles it out: a client that reads the body never finishes.
                    await stream.WriteAsync(Encoding.ASCII.GetBytes("HTTP/1.1 200 OK\r\nContent-Type: application/octet-stream\r\nContent-Length: 1073741824\r\n\r\n"), stop.Token);
                    var chunk = new byte[1024];
                    while (!stop.IsCancellationRequested)
                    {
                        await stream.WriteAsync(chunk, stop.Token);
                        Interlocked.Add(ref sent, chunk.Length);
                        await Task.Delay(50, stop.Token);
                    }
                    return;
            }
        }
        catch (Exception) { }
        finally { client.Dispose(); }
    }

    Task Write(NetworkStream stream, string status, string body)
    {
        var text = $"HTTP/1.1 {status}\r\nContent-Type: text/html\r\nContent-Length: {Encoding.UTF8.GetByteCount(body)}\r\nConnection: close\r\n\r\n{body}";
        return stream.WriteAsync(Encoding.UTF8.GetBytes(text), stop.Token).AsTask();
    }

    public void Dispose()
    {
        stop.Cancel();
        listener.Stop();
        lock (open) foreach (var c in open) c.Dispose();
        stop.Dispose();
    }
}
