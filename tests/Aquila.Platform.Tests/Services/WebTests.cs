/*
 * Exercises web requests against real sockets on the loopback address, and the reading of JSON
 * lists from their text. Run is the common path: it starts a headless host, lets a Fetcher routine
 * yield the request, pumps frames until the routine goes on, and hands back the finished request
 * for the asserts. LoopbackServer answers through HttpListener where a well-formed answer will do,
 * while RawServer is given the answer's bytes, so a test can send a wrong length or a broken body.
 * The JSON tests share Promo as their element type.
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
            // Port 0 lets the system pick a free port, which the probe then reports. HttpListener
            // needs a concrete number in its prefix, and the probe has to stop before the listener
            // can bind the same port.
            var probe = new TcpListener(IPAddress.Loopback, 0);
            probe.Start();
            int port = ((IPEndPoint)probe.LocalEndpoint).Port;
            probe.Stop();
            Root = $"http://127.0.0.1:{port}/";
            listener.Prefixes.Add(Root);
            listener.Start();
            // Accepts in the background so that the constructor returns at once. Stopping the
            // listener makes a pending GetContextAsync throw, and that is how the loop ends on
            // disposal.
            _ = Task.Run(async () =>
            {
                while (listener.IsListening)
                {
                    HttpListenerContext ctx;
                    try { ctx = await listener.GetContextAsync(); }
                    catch (Exception) { return; }
                    // Each request gets its own task, so a slow handler does not hold up accepting
                    // the next one. Close sends the answer after the handler returns, so handlers
                    // only fill in the response.
                    _ = Task.Run(async () =>
                    {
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
        /// <summary>
        /// Set before the routine yields, so Run can read it once Finished is true.
        /// </summary>
        public WebRequest? Request;
        public bool Finished;
        public IEnumerator Fetch(string url, double timeout, int max)
        {
            Request = WebRequest.Get(url, TimeSpan.FromSeconds(timeout), max);
            yield return Request;
            Finished = true;
        }
    }

    /// <summary>
    /// Runs one request to its end and returns it. The build callback assigns f, so f may be used
    /// only after the scene is built. The 15 s limit lies well above the default timeout of 5 s, so
    /// a request gets to report its own timeout before the wait gives up. The host is disposed on
    /// return; callers read the request afterwards.
    /// </summary>
    private static WebRequest Run(string url, double timeout = 5, int max = 1024)
    {
        Fetcher f = null!;
        using var host = TestHosts.Make(_ => f = new SceneObject("F").AddComponent<Fetcher>());
        host.Start();
        f.StartRoutine(f.Fetch(url, timeout, max));
        host.FrameTime = 0.01;
        Assert.True(SpinUntil(host, () => f.Finished, 15));
        return f.Request!;
    }

    /// <summary>
    /// Pumps frames until the condition holds, measured in wall-clock time because sockets answer
    /// in real time, not in frame time. The condition is tested first, so one that already holds
    /// returns true without running a frame.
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
            // The first object carries a field Promo lacks, and the second spells its key "Name"
            // and has no link; both must still be read.
            var body = "[{\"name\":\"Falcon\",\"link\":\"https://example.org/f\",\"extra\":1},{\"Name\":\"Owl\"}]"u8.ToArray();
            await ctx.Response.OutputStream.WriteAsync(body);
        });
        var r = Run(server.Root + "list");
        Assert.True(r.Succeeded, r.Error);
        Assert.Equal(200, r.StatusCode);
        Assert.Equal(new DateTime(2026, 12, 31, 23, 59, 30, DateTimeKind.Utc), r.Date);
        // The server sent "Date"; the lookup in lower case shows that header names match
        // regardless of case.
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
        // The handler waits 3 s, ten times the 0.3 s timeout, so the answer cannot win the race.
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

        // A file address is refused inside Get itself: the request is done at once, with no host
        // and no frame.
        var bad = WebRequest.Get("file:///etc/passwd");
        Assert.True(bad.IsDone);
        Assert.False(bad.Succeeded);

        // Takes a free port and lets it go again, leaving an address where no listener of this
        // test answers.
        var probe = new TcpListener(IPAddress.Loopback, 0);
        probe.Start();
        int port = ((IPEndPoint)probe.LocalEndpoint).Port;
        probe.Stop();
        Assert.False(Run($"http://127.0.0.1:{port}/").Succeeded);
    }

    private static byte[] Answer(string statusLine, string headers, byte[] body) => RawServer.Answer(statusLine, headers, body);

    private static byte[] Gzip(byte[] data)
    {
        using var ms = new MemoryStream();
        // The inner using must end before ToArray, because the gzip stream writes its last block
        // and trailer when disposed. ToArray still works on the memory stream that this closes.
        using (var z = new System.IO.Compression.GZipStream(ms, System.IO.Compression.CompressionLevel.SmallestSize)) z.Write(data);
        return ms.ToArray();
    }

    /// <summary>
    /// Sent as the body for the gzip, br and deflate cases alike; each expects decoding to fail.
    /// </summary>
    private static readonly byte[] Garbage = [0x1f, 0x8b, 0x08, 0x00, 0xde, 0xad, 0xbe, 0xef, 0x00, 0x01, 0x02, 0x03, 0xff, 0xfe, 0x10, 0x20, 0x30, 0x40, 0x50, 0x60];

    [Theory]
    [InlineData("gzip", "cannot be read or decoded")]
    [InlineData("br", "cannot be read or decoded")]
    [InlineData("deflate", "cannot be read or decoded")]
    [InlineData("gzip bomb", "the answer is larger than 1024 bytes")]
    [InlineData("lying length", "cannot be read or decoded")]
    [InlineData("file", "redirected to a file address")]
    [InlineData("loop", "more than 5 redirects")]
    [InlineData("error page with a date", "the server answered 500")]
    public void Every_failure_ends_the_request_as_failed_with_its_reason_and_no_trusted_date(string fault, string reason)
    {
        // The fault's name picks the answer, and the error page falls to the default arm. The bomb
        // unpacks to 1,048,576 bytes, 1024 times Run's default limit. The lying length promises
        // 900 bytes and sends 5. The loop never leaves: "/" has length 1 and leads to /again1,
        // whose length 7 leads to /again7, which then points to itself.
        using var server = new RawServer(path => fault switch
        {
            "gzip bomb" => Answer("200 OK", "Date: Thu, 01 Jan 2026 08:00:00 GMT\r\nContent-Encoding: gzip\r\n", Gzip(new byte[1 << 20])),
            "lying length" => "HTTP/1.1 200 OK\r\nDate: Thu, 01 Jan 2026 08:00:00 GMT\r\nContent-Length: 900\r\nConnection: close\r\n\r\nshort"u8.ToArray(),
            "gzip" or "br" or "deflate" => Answer("200 OK", $"Date: Thu, 01 Jan 2026 08:00:00 GMT\r\nContent-Encoding: {fault}\r\n", Garbage),
            "file" => Answer("302 Found", "Location: file:///etc/passwd\r\n", []),
            "loop" => Answer("302 Found", $"Location: /again{path.Length}\r\n", []),
            _ => Answer("500 Internal Server Error", "Date: Thu, 01 Jan 2026 08:00:00 GMT\r\n", "oops"u8.ToArray()),
        });
        var r = Run(server.Root);
        Assert.False(r.Succeeded);
        // All cases but the two redirects send a valid Date header, so null here shows that a
        // failed request does not pass it on.
        Assert.Null(r.Date);
        Assert.Contains(reason, r.Error);
    }

    [Fact]
    public void Redirects_between_web_addresses_are_followed()
    {
        // Only the root redirects, and its Location is a bare path that has to be resolved against
        // the server's address.
        using var server = new RawServer(path => path == "/"
            ? Answer("301 Moved Permanently", "Location: /here\r\n", [])
            : Answer("200 OK", "Date: Thu, 01 Jan 2026 08:00:00 GMT\r\n", "ok"u8.ToArray()));
        var r = Run(server.Root);
        Assert.True(r.Succeeded, r.Error);
        Assert.Equal("ok", r.Text);
        Assert.NotNull(r.Date);
    }

    [Fact]
    public void Server_text_in_an_error_is_escaped_and_cut_short()
    {
        // An escape character and a non-ASCII letter test the escaping, expected as \x1B and \xE9;
        // the 500 letters after them force the cut.
        string reasonPhrase = "Bad\u001b[31m\u00e9" + new string('x', 500);
        using var server = new RawServer(_ => Answer("503 " + reasonPhrase, "", []));
        var r = Run(server.Root);
        Assert.False(r.Succeeded);
        Assert.StartsWith("the server answered 503 Bad\\x1B[31m\\xE9xxx", r.Error);
        Assert.EndsWith("...", r.Error);
        Assert.True(r.Error!.Length < 200, r.Error);
        // Only the printable ASCII range, space to tilde, may appear in the message.
        Assert.DoesNotContain(r.Error, c => c < ' ' || c > '~');
    }

    /// <summary>
    /// The last two are valid JSON but not arrays. A refusal still yields an empty list, so callers
    /// can loop over it without a null check.
    /// </summary>
    [Theory]
    [InlineData("not json")]
    [InlineData("{\"a\":1}")]
    [InlineData("null")]
    public void Malformed_lists_are_refused_with_a_reason(string json)
    {
        Assert.False(JsonReader.TryReadArray<Promo>(json, out var items, out string? error));
        Assert.Empty(items);
        Assert.False(string.IsNullOrEmpty(error));
    }
}
