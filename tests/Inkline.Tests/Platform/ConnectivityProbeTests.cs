/*
 * Exercises HttpWebClient against loopback servers, first by calling Get directly and then through
 * a scene whose InternetConnectivity component turns the answer into a log line. The direct tests
 * wait with Await, because answers arrive on other threads. The scene tests run frames and count
 * "Connected" and "Not Connected" lines with Said. The web client has to be set as a service
 * before the scene starts, so that the scene's probe goes through it.
 */
using Inkline.Game;
using Xunit;

namespace Inkline.Tests;

public sealed class ConnectivityProbeTests
{
    /// <summary>Waits, without a frame, for a request running on the client's threads.</summary>
    internal static void Await(IWebRequest r, int seconds = 20)
    {
        // The loop also ends at the deadline, so the assertion after it is what tells a finished
        // request from a wait that ran out.
        var until = DateTime.UtcNow.AddSeconds(seconds);
        while (!r.isDone && DateTime.UtcNow < until) Thread.Sleep(10);
        Assert.True(r.isDone, "the probe did not finish");
    }

    [Theory]
    [InlineData(LoopbackHttp.Answer.Ok, true)]
    [InlineData(LoopbackHttp.Answer.EndlessBody, true)]    // success is in the headers; the body is never read
    [InlineData(LoopbackHttp.Answer.ServerError, false)]
    public void A_success_status_means_connected_and_anything_else_not(LoopbackHttp.Answer answer, bool connected)
    {
        using var server = new LoopbackHttp(answer);
        var r = new HttpWebClient(offline: false).Get(server.url);
        Await(r);
        Assert.Equal(connected, r.error is null);
        // Looking for the status 500 in the text keeps a failure of another kind, such as a
        // refused connection, from passing for the server's answer.
        if (!connected) Assert.Contains("500", r.error);
        Assert.Equal(1, server.requestCount);
    }

    [Fact]
    public void A_closed_port_is_not_connected_and_offline_fails_at_once_without_a_request()
    {
        // Nothing answers at this address, so the error has to be set although no HTTP status ever
        // arrived.
        var refused = new HttpWebClient(offline: false).Get(LoopbackHttp.ClosedPort());
        Await(refused);
        Assert.NotNull(refused.error);

        using var server = new LoopbackHttp(LoopbackHttp.Answer.Ok);
        var offline = new HttpWebClient(offline: true).Get(server.url);
        // There is no Await here because an offline request must already be done when Get returns.
        // The server would have answered Ok, so a count of zero shows that the failure came from
        // the client itself.
        Assert.True(offline.isDone);
        Assert.NotNull(offline.error);
        Assert.Equal(0, server.requestCount);
    }

    [Fact]
    public void Each_probe_is_a_new_request()
    {
        using var server = new LoopbackHttp(LoopbackHttp.Answer.Ok);
        var web = new HttpWebClient(offline: false);
        Await(web.Get(server.url));
        Await(web.Get(server.url));
        // Both calls use one client and one address, so a remembered answer would leave this count
        // at 1.
        Assert.Equal(2, server.requestCount);
    }

    [Theory]
    [InlineData("ftp://example.com/")]
    [InlineData("file:///etc/passwd")]
    [InlineData("example.com")]
    public void Only_web_addresses_are_fetched(string url)
    {
        var r = new HttpWebClient(offline: false).Get(url);
        // Refusal happens inside Get, with no waiting. The last case, "example.com", fails because
        // it has no scheme.
        Assert.True(r.isDone);
        Assert.Contains("not an http or https address", r.error);
    }

    /// <summary>
    /// The component gets no values of its own here; the address to probe comes from the probeUrl
    /// setting.
    /// </summary>
    const string ProbeScene = """{"objects": [{"id": "c", "name": "Connectivity", "components": {"InternetConnectivity": {}}}]}""";

    static TestGame Probing(string url, TimeSpan? timeout = null)
    {
        // Only probeUrl is changed on top of the settings Unplugged returns. The real client
        // replaces the registered one before Start, and a null timeout leaves the limit to
        // HttpWebClient.
        var g = new TestGame(new Dictionary<string, string> { ["Probe"] = ProbeScene }, withTemplate: false, settings: s => GameBoot.Unplugged(s) with { probeUrl = url });
        g.runtime.services.Set<IWebClient>(new HttpWebClient(offline: false, timeout));
        return g.Start("Probe");
    }

    /// <summary>
    /// Whole lines are compared because "Not Connected" contains "Connected", and a substring
    /// search would count a failure as a success.
    /// </summary>
    static int Said(TestGame g, string line) => g.runtime.log.Lines.Count(l => l == line);

    [Fact]
    public void A_slow_page_leaves_the_frames_running_and_the_answer_comes_in_a_later_frame()
    {
        using var server = new LoopbackHttp(LoopbackHttp.Answer.Slow, TimeSpan.FromSeconds(1.5));
        using var g = Probing(server.url);
        long before = g.runtime.time.frameCount;
        // The server holds its answer back for 1.5 seconds of real time, and these 90 frames have
        // to be through before then for both counts to be zero still.
        g.Frames(90);
        Assert.Equal(before + 90, g.runtime.time.frameCount);
        Assert.Equal(0, Said(g, "Connected") + Said(g, "Not Connected"));

        var until = DateTime.UtcNow.AddSeconds(20);
        while (Said(g, "Connected") == 0 && DateTime.UtcNow < until)
        {
            // Real time must pass for the answer to arrive, and a frame must run for the scene to
            // log it, so the loop does both in turn.
            g.Frames(1);
            Thread.Sleep(5);
        }
        Assert.Equal(1, Said(g, "Connected"));
        Assert.Equal(0, Said(g, "Not Connected"));
    }

    [Fact]
    public void A_page_that_never_answers_ends_as_not_connected_at_the_clients_limit_without_holding_a_frame()
    {
        using var server = new LoopbackHttp(LoopbackHttp.Answer.Never);
        // The client gives up after half a second, far inside the test's 20 seconds, so the log
        // line can only come from the client's own limit.
        using var g = Probing(server.url, TimeSpan.FromSeconds(0.5));
        var until = DateTime.UtcNow.AddSeconds(20);
        long frames = 0;
        while (Said(g, "Not Connected") == 0 && DateTime.UtcNow < until)
        {
            g.Frames(1);
            frames++;
            Thread.Sleep(2);
        }
        Assert.Equal(1, Said(g, "Not Connected"));
        // With 2 ms sleeps, half a second has room for up to about 250 frames, while a request
        // that blocked its frame would leave only a few.
        Assert.True(frames > 10, "frames ran while the request hung");
    }

    [Fact]
    public void Offline_the_start_of_the_scene_logs_not_connected_once_and_nothing_else_happens()
    {
        // No client or probeUrl is set here, so the game runs with what TestGame gives it by
        // default.
        using var g = new TestGame(new Dictionary<string, string> { ["Probe"] = ProbeScene }, withTemplate: false).Start("Probe");
        g.Frames(120);
        Assert.Equal(1, Said(g, "Not Connected"));
        Assert.Equal(0, Said(g, "Connected"));
        Assert.Empty(g.runtime.Errors);
    }

    [Fact]
    public void A_probe_whose_scene_ended_first_has_no_reaction()
    {
        using var server = new LoopbackHttp(LoopbackHttp.Answer.Slow, TimeSpan.FromSeconds(0.5));
        using var g = new TestGame(new Dictionary<string, string> { ["Probe"] = ProbeScene, ["Other"] = """{"objects": []}""" }, withTemplate: false,
            settings: s => GameBoot.Unplugged(s) with { probeUrl = server.url });
        g.runtime.services.Set<IWebClient>(new HttpWebClient(offline: false));
        g.Start("Probe");
        g.Frames(2);
        g.runtime.scenes.LoadScene("Other");
        g.Frames(2);
        // The sleep outlasts the server's half-second delay, so the answer is due before the last
        // five frames run. If the ended scene still reacted, its line would be logged in them.
        Thread.Sleep(1500);
        g.Frames(5);
        Assert.Equal(0, Said(g, "Connected") + Said(g, "Not Connected"));
    }
}
