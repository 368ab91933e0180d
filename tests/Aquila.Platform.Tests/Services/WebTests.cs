/*
 * Exercises WebRequest over real loopback HTTP, and JsonReader on the text it returns. A
 * networking test starts a LoopbackServer whose handler shapes the response, then calls Run, which
 * starts a Fetcher routine in a headless host and pumps frames until the routine resumes after its
 * yield. Run disposes the host before returning, so assertions read a finished request. The
 * malformed-list cases need neither server nor host.
 */
using System.Collections;
using System.Net;
using System.Net.Sockets;

namespace Aquila.Platform.Tests.Services;

public class WebTests
{
    /// <summary>A loopback server answering each path with a handler; stops when disposed.</summary>
    private sealed class LoopbackServer : IDisposable
    {
        private readonly HttpListener listener = new();
        public string Root { get; }

        public LoopbackServer(Func<HttpListenerContext, Task> handle)
        {
            // HttpListener needs a definite port in its prefix, so a socket bound to port 0
            // obtains a free one from the system. The probe is stopped first, because the listener
            // then takes the same port.
            var probe = new TcpListener(IPAddress.Loopback, 0);
            probe.Start();
            int port = ((IPEndPoint)probe.LocalEndpoint).Port;
            probe.Stop();
            Root = $"http://127.0.0.1:{port}/";
            listener.Prefixes.Add(Root);
            listener.Start();
            _ = Task.Run(async () =>
            {
                // Stopping the listener makes the pending GetContextAsync throw, and the catch
                // ends the loop. Each request gets its own task, so a slow handler does not hold
                // up the next accept.
                while (listener.IsListening)
                {
                    HttpListenerContext ctx;
                    try { ctx = await listener.GetContextAsync(); }
                    catch (Exception) { return; }
                    _ = Task.Run(async () =>
                    {
                        // Close sends the response, so a handler only fills in status, headers and
                        // body.
                        try { await handle(ctx); ctx.Response.Close(); }
                        catch (Exception) { /* client went away */ }
                    });
                }
            });
        }

        public void Dispose() { listener.Stop(); listener.Close(); }
    }

    private sealed class Fetcher : Behaviour
    {
        public WebRequest? Request;
        public bool Finished;
        public IEnumerator Fetch(string url, double timeout, int max)
        {
            Request = WebRequest.Get(url, TimeSpan.FromSeconds(timeout), max);
            yield return Request;
            Finished = true;
        }
    }

    private static WebRequest Run(string url, double timeout = 5, int max = 1024)
    {
        // The build callback assigns f, so it must have run by the time Start returns and the
        // routine is started on it.
        Fetcher f = null!;
        using var host = TestHosts.Make(_ => f = new SceneObject("F").AddComponent<Fetcher>());
        host.Start();
        f.StartRoutine(f.Fetch(url, timeout, max));
        host.FrameTime = 0.01;
        // The 15 second limit exceeds the default request timeout of 5, so a request can end by
        // its own timeout first, and a hang fails here instead of blocking the run.
        Assert.True(SpinUntil(host, () => f.Finished, 15));
        return f.Request!;
    }

    /// <summary>
    /// Measures real time, because the network does not follow the host's frame time. The condition
    /// is tested before each frame, and the short sleep leaves background work time to progress.
    /// </summary>
    private static bool SpinUntil(Aquila.Platform.Hosting.HeadlessHost host, Func<bool> cond, double seconds)
    {
        var sw = System.Diagnostics.Stopwatch.StartNew();
        while (!cond())
        {
            if (sw.Elapsed.TotalSeconds > seconds) return false;
            host.RunFrame();
            Thread.Sleep(2);
        }
        return true;
    }

    [Fact]
    public void A_routine_awaits_the_answer_with_its_body_and_date_header()
    {
        using var server = new LoopbackServer(async ctx =>
        {
            ctx.Response.Headers["Date"] = "Thu, 31 Dec 2026 23:59:30 GMT";
            // The data also tests tolerance: "extra" has no matching field, and the second item
            // spells "Name" with a capital and omits the link.
            var body = "[{\"name\":\"Falcon\",\"link\":\"https://example.org/f\",\"extra\":1},{\"Name\":\"Owl\"}]"u8.ToArray();
            await ctx.Response.OutputStream.WriteAsync(body);
        });
        var r = Run(server.Root + "list");
        Assert.True(r.Succeeded, r.Error);
        Assert.Equal(200, r.StatusCode);
        Assert.Equal(new DateTime(2026, 12, 31, 23, 59, 30, DateTimeKind.Utc), r.Date);
        Assert.Equal("Thu, 31 Dec 2026 23:59:30 GMT", r.Headers["date"]);
        Assert.True(JsonReader.TryReadArray<Promo>(r.Text, out var items, out _));
        Assert.Equal(new[] { "Falcon", "Owl" }, items.Select(i => i.name));
        Assert.Equal("https://example.org/f", items[0].link);
    }

    public sealed class Promo
    {
        public string name = "";
        public string link = "";
    }

    [Fact]
    public void Timeouts_refusals_oversize_answers_errors_and_bad_addresses_finish_with_a_reason()
    {
        // The handler waits 3 seconds, ten times the client's limit of 0.3, so the timeout decides
        // the result.
        using var slow = new LoopbackServer(async ctx => await Task.Delay(3000));
        var t = Run(slow.Root, timeout: 0.3);
        Assert.False(t.Succeeded);
        Assert.Contains("no answer within", t.Error);

        using var big = new LoopbackServer(async ctx => await ctx.Response.OutputStream.WriteAsync(new byte[5000]));
        Assert.Contains("larger than", Run(big.Root, max: 1000).Error);

        using var missing = new LoopbackServer(ctx => { ctx.Response.StatusCode = 404; return Task.CompletedTask; });
        var m = Run(missing.Root);
        Assert.False(m.Succeeded);
        Assert.Equal(404, m.StatusCode);

        // A scheme other than HTTP is refused inside Get: the request is done at once, with no
        // host or frame to drive it.
        var bad = WebRequest.Get("file:///etc/passwd");
        Assert.True(bad.IsDone);
        Assert.False(bad.Succeeded);

        // Taking a port and releasing it gives an address where nothing listens, so the connection
        // is refused.
        var probe = new TcpListener(IPAddress.Loopback, 0);
        probe.Start();
        int port = ((IPEndPoint)probe.LocalEndpoint).Port;
        probe.Stop();
        Assert.False(Run($"http://127.0.0.1:{port}/").Succeeded);
    }

    [Theory]
    [InlineData("not json")]
    [InlineData("{\"a\":1}")]
    [InlineData("null")]
    public void Malformed_lists_are_refused_with_a_reason(string json)
    {
        // The cases are unparsable text, an object in place of an array, and a JSON null. Each
        // must still give an empty list, not null, along with an error text.
        Assert.False(JsonReader.TryReadArray<Promo>(json, out var items, out string? error));
        Assert.Empty(items);
        Assert.False(string.IsNullOrEmpty(error));
    }
}
