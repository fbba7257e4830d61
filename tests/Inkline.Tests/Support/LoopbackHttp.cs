using System.Net;
using System.Net.Sockets;
using System.Text;

namespace Inkline.Tests;

/// <summary>
/// A tiny HTTP server on the loopback interface, for the connectivity probe: it answers every request
/// with a chosen status, slowly, with a body that never ends, or not at all. It serves on threads of its
/// own, so a busy thread pool in a parallel test run cannot keep it from answering.
/// </summary>
public sealed class LoopbackHttp : IDisposable
{
    public enum Answer { Ok, ServerError, Slow, EndlessBody, Never }

    readonly TcpListener listener = new(IPAddress.Loopback, 0);
    readonly ManualResetEventSlim stop = new();
    readonly List<TcpClient> open = [];
    readonly TimeSpan delay;
    int requests;
    long sent;

    public LoopbackHttp(Answer answer, TimeSpan? delay = null)
    {
        this.answer = answer;
        this.delay = delay ?? TimeSpan.FromSeconds(1);
        listener.Start();
        new Thread(Serve) { IsBackground = true, Name = "loopback http" }.Start();
    }

    public Answer answer { get; set; }
    public string url => $"http://127.0.0.1:{((IPEndPoint)listener.LocalEndpoint).Port}/probe";
    public int requestCount => Volatile.Read(ref requests);
    /// <summary>Bytes of body sent for an endless answer so far.</summary>
    public long bodyBytesSent => Interlocked.Read(ref sent);

    /// <summary>An address on which nothing listens: a port that was just given up.</summary>
    public static string ClosedPort()
    {
        var l = new TcpListener(IPAddress.Loopback, 0);
        l.Start();
        int port = ((IPEndPoint)l.LocalEndpoint).Port;
        l.Stop();
        return $"http://127.0.0.1:{port}/probe";
    }

    void Serve()
    {
        while (!stop.IsSet)
        {
            TcpClient client;
            try { client = listener.AcceptTcpClient(); }
            catch (Exception) { return; }
            lock (open) open.Add(client);
            new Thread(() => Handle(client)) { IsBackground = true, Name = "loopback http request" }.Start();
        }
    }

    void Handle(TcpClient client)
    {
        try
        {
            var stream = client.GetStream();
            var buffer = new byte[4096];
            var head = new StringBuilder();
            while (!head.ToString().Contains("\r\n\r\n", StringComparison.Ordinal))
            {
                int n = stream.Read(buffer);
                if (n == 0) return;
                head.Append(Encoding.ASCII.GetString(buffer, 0, n));
            }
            Interlocked.Increment(ref requests);
            switch (answer)
            {
                case Answer.Never:
                    stop.Wait();
                    return;
                case Answer.Slow:
                    if (stop.Wait(delay)) return;
                    Write(stream, "200 OK", "slow but fine");
                    return;
                case Answer.ServerError:
                    Write(stream, "500 Internal Server Error", "broken");
                    return;
                case Answer.Ok:
                    Write(stream, "200 OK", "<html>anything</html>");
                    return;
                case Answer.EndlessBody:
                    // Claims a gigabyte and trickles it out: a client that reads the body never finishes.
                    stream.Write(Encoding.ASCII.GetBytes("HTTP/1.1 200 OK\r\nContent-Type: application/octet-stream\r\nContent-Length: 1073741824\r\n\r\n"));
                    var chunk = new byte[1024];
                    while (!stop.Wait(50))
                    {
                        stream.Write(chunk);
                        Interlocked.Add(ref sent, chunk.Length);
                    }
                    return;
            }
        }
        catch (Exception) { }
        finally { client.Dispose(); }
    }

    static void Write(NetworkStream stream, string status, string body)
    {
        var text = $"HTTP/1.1 {status}\r\nContent-Type: text/html\r\nContent-Length: {Encoding.UTF8.GetByteCount(body)}\r\nConnection: close\r\n\r\n{body}";
        stream.Write(Encoding.UTF8.GetBytes(text));
    }

    public void Dispose()
    {
        stop.Set();
        listener.Stop();
        lock (open) foreach (var c in open) c.Dispose();
    }
}
