using Inkline.Engine;

namespace Inkline.Game;

/// <summary>One probe request: done once the request has finished; <see cref="error"/> is null when it succeeded.</summary>
public sealed class ProbeRequest : IWebRequest
{
    volatile bool done;
    string? failure;

    public bool isDone => done;

    /// <summary>Why the request failed (possibly an empty text), or null when it succeeded. Read once done.</summary>
    public string? error => done ? failure : null;

    internal void Finish(string? why)
    {
        failure = why;
        done = true;
    }

    public static ProbeRequest Connected()
    {
        var r = new ProbeRequest();
        r.Finish(null);
        return r;
    }

    public static ProbeRequest Failed(string why)
    {
        var r = new ProbeRequest();
        r.Finish(why);
        return r;
    }
}

/// <summary>
/// A real HTTP GET of the configured page. The request runs on the HTTP client's own threads; the game's
/// routine waits on it without holding a frame. Only the status line and headers are read: the body is
/// never downloaded, whatever its size. A success status means connected; anything else, including a
/// refused connection or a request that takes longer than <see cref="Timeout"/>, means not connected.
/// </summary>
public sealed class HttpWebClient : IWebClient
{
    /// <summary>The client's limit for a probe. A desktop client's usual 100 s would leave the loading
    /// indicator up for well over a minute on a network that swallows packets.</summary>
    public static readonly TimeSpan Timeout = TimeSpan.FromSeconds(10);

    // One client for the process, as the platform recommends; a probe never reuses a cached answer.
    static readonly HttpClient client = new(new SocketsHttpHandler
    {
        PooledConnectionLifetime = TimeSpan.FromMinutes(1),
        ConnectTimeout = Timeout,
        AllowAutoRedirect = true,
    })
    { Timeout = System.Threading.Timeout.InfiniteTimeSpan };

    readonly bool offline;
    readonly TimeSpan limit;
    readonly List<Task> running = [];

    /// <param name="offline">Every request fails at once without touching the network.</param>
    /// <param name="timeout">The client's limit; <see cref="Timeout"/> unless a test needs a shorter one.</param>
    public HttpWebClient(bool offline, TimeSpan? timeout = null)
    {
        this.offline = offline;
        limit = timeout ?? Timeout;
    }

    /// <summary>
    /// Waits until every probe sent so far has finished (each ends within the client's limit). Only the
    /// headless host calls this, between frames, so that a scripted run sees the network answer in the
    /// same frame however fast the machine runs it; the window and the tests never wait.
    /// </summary>
    public void WaitForRunning()
    {
        Task[] now;
        lock (running)
        {
            running.RemoveAll(t => t.IsCompleted);
            now = [.. running];
        }
        if (now.Length > 0) Task.WaitAll(now);
    }

    /// <summary>A GET of <paramref name="url"/>; anything but an http(s) address fails at once, unfetched.</summary>
    public IWebRequest Get(string url)
    {
        if (!PlatformSettings.IsWebAddress(url)) return ProbeRequest.Failed($"not an http or https address: '{url}'");
        if (offline) return ProbeRequest.Failed("offline");
        var request = new ProbeRequest();
        var task = Run(request, new Uri(url));
        lock (running) running.Add(task);
        return request;
    }

    async Task Run(ProbeRequest request, Uri address)
    {
        using var timeout = new CancellationTokenSource(limit);
        try
        {
            using var message = new HttpRequestMessage(HttpMethod.Get, address);
            message.Headers.CacheControl = new System.Net.Http.Headers.CacheControlHeaderValue { NoCache = true };
            // Headers only: the response is disposed without its body being read.
            using var response = await client.SendAsync(message, HttpCompletionOption.ResponseHeadersRead, timeout.Token).ConfigureAwait(false);
            request.Finish(response.IsSuccessStatusCode ? null : $"HTTP/{response.Version} {(int)response.StatusCode} {response.ReasonPhrase}");
        }
        catch (OperationCanceledException)
        {
            request.Finish($"no answer within {limit.TotalSeconds:0.#} s");
        }
        catch (Exception e)
        {
            // Whatever went wrong, the routine waiting on this must hear of it: not connected.
            request.Finish(e.Message);
        }
    }
}
