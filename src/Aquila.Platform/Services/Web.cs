using System.Text;

namespace Aquila.Platform;

/// <summary>
/// An HTTP GET running off the main thread, awaited by a routine (`yield return request;`).
/// Results are read on the main thread after it is done. Time-limited and size-limited; only
/// http and https addresses are fetched, redirects are followed up to <see cref="MaxRedirects"/>
/// times, and never into this machine or the networks around it unless the request began there
/// (see <see cref="WebNetwork"/>).
/// </summary>
public sealed class WebRequest : IWaitCondition
{
    private static int inFlight;
    private volatile bool done;
    private bool counted;

    /// <summary>Requests of this process started and not finished yet.</summary>
    public static int InFlight => Volatile.Read(ref inFlight);

    /// <summary>
    /// Blocks until no request is in flight or the timeout passes (each request ends by its own
    /// time limit). Headless tools use it so frames do not race ahead of a real network answer.
    /// </summary>
    public static bool WaitForAll(TimeSpan timeout) => InFlight == 0 || SpinWait.SpinUntil(() => InFlight == 0, timeout);

    public const int DefaultMaxBytes = 8 * 1024 * 1024;
    public const int MaxRedirects = 5;
    /// <summary>Longest piece of server text (a status reason, a header) put into an error.</summary>
    public const int MaxQuotedChars = 120;

    private WebRequest(string url) => Url = url;

    public string Url { get; }
    public bool IsDone => done;
    public bool KeepWaiting => !done;

    /// <summary>True when an answer with a success status arrived in full.</summary>
    public bool Succeeded { get; private set; }
    public int StatusCode { get; private set; }
    /// <summary>Why it failed (timeout, refused, too large, bad address, status), for logs and screens.</summary>
    public string? Error { get; private set; }
    public byte[] Bytes { get; private set; } = Array.Empty<byte>();
    public string Text => Encoding.UTF8.GetString(Bytes);

    /// <summary>Response headers by lower-case name ("date", "content-type").</summary>
    public IReadOnlyDictionary<string, string> Headers { get; private set; } = new Dictionary<string, string>();

    /// <summary>The response's Date header as universal time, when the request succeeded and it is valid.</summary>
    public DateTime? Date { get; private set; }

    /// <summary>Starts a GET at once; a bad address finishes at once with an error.</summary>
    public static WebRequest Get(string url, TimeSpan? timeout = null, int maxBytes = DefaultMaxBytes) => Get(url, timeout, maxBytes, WebNetwork.Default);

    /// <summary>As above, resolving and connecting through <paramref name="network"/>.</summary>
    internal static WebRequest Get(string url, TimeSpan? timeout, int maxBytes, WebNetwork network)
    {
        var r = new WebRequest(url);
        if (!Uri.TryCreate(url, UriKind.Absolute, out var uri) || uri.Scheme is not ("http" or "https"))
        {
            r.Finish(false, 0, $"'{Printable(url)}' is not an http or https address");
            return r;
        }
        var limit = timeout ?? TimeSpan.FromSeconds(10);
        r.counted = true;
        Interlocked.Increment(ref inFlight);
        _ = Task.Run(() => r.RunAsync(uri, limit, maxBytes, network));
        return r;
    }

    private async Task RunAsync(Uri uri, TimeSpan timeout, int maxBytes, WebNetwork network)
    {
        using var cts = new CancellationTokenSource(timeout);
        try
        {
            await FetchAsync(uri, maxBytes, network, cts.Token).ConfigureAwait(false);
        }
        catch (OperationCanceledException)
        {
            Finish(false, StatusCode, $"no answer within {timeout.TotalSeconds:0.#} s");
        }
        catch (Exception ex) when (AddressFailure(ex) is { } failure)
        {
            Finish(false, StatusCode, failure.Message);
        }
        catch (Exception ex)
        {
            // Whatever goes wrong (a refused connection, a body that does not decompress, a broken
            // header), the request ends as failed with its reason: a waiting routine never hangs.
            Finish(false, StatusCode, Reason(ex));
        }
    }

    private async Task FetchAsync(Uri uri, int maxBytes, WebNetwork network, CancellationToken token)
    {
        // Every hop is held to the scope of the first address (checked again as each hop connects).
        var client = network.ClientFor(await network.ScopeOfHostAsync(uri.IdnHost, token).ConfigureAwait(false));
        for (int hop = 0; ; hop++)
        {
            using var resp = await client.GetAsync(uri, HttpCompletionOption.ResponseHeadersRead, token).ConfigureAwait(false);
            StatusCode = (int)resp.StatusCode;
            var headers = new Dictionary<string, string>(StringComparer.OrdinalIgnoreCase);
            foreach (var h in resp.Headers) headers[h.Key.ToLowerInvariant()] = string.Join(", ", h.Value);
            foreach (var h in resp.Content.Headers) headers[h.Key.ToLowerInvariant()] = string.Join(", ", h.Value);
            Headers = headers;

            if (StatusCode is >= 300 and < 400 && resp.Headers.Location is { } location)
            {
                var next = location.IsAbsoluteUri ? location : new Uri(uri, location);
                if (next.Scheme is not ("http" or "https"))
                {
                    Finish(false, StatusCode, $"the server redirected to a {Printable(next.Scheme)} address, which is not followed");
                    return;
                }
                if (hop >= MaxRedirects)
                {
                    Finish(false, StatusCode, $"more than {MaxRedirects} redirects");
                    return;
                }
                uri = next;
                continue;
            }

            long? len = resp.Content.Headers.ContentLength;
            if (len > maxBytes) { Finish(false, StatusCode, $"the answer is larger than {maxBytes} bytes"); return; }
            await using var stream = await resp.Content.ReadAsStreamAsync(token).ConfigureAwait(false);
            using var ms = new MemoryStream();
            var buf = new byte[16384];
            int n;
            while (true)
            {
                try { n = await stream.ReadAsync(buf, token).ConfigureAwait(false); }
                catch (Exception ex) when (ex is not OperationCanceledException)
                {
                    // Cut off, or compressed data that does not decompress.
                    Finish(false, StatusCode, $"the answer's body cannot be read or decoded ({Reason(ex)})");
                    return;
                }
                if (n == 0) break;
                if (ms.Length + n > maxBytes) { Finish(false, StatusCode, $"the answer is larger than {maxBytes} bytes"); return; }
                ms.Write(buf, 0, n);
            }
            Bytes = ms.ToArray();
            bool ok = resp.IsSuccessStatusCode;
            if (ok) Date = resp.Headers.Date?.UtcDateTime;
            Finish(ok, StatusCode, ok ? null : $"the server answered {StatusCode} {Printable(resp.ReasonPhrase)}".TrimEnd());
            return;
        }
    }

    /// <summary>The connection the network would not or could not make behind a failure, if that is what it was.</summary>
    private static WebAddressException? AddressFailure(Exception? ex)
    {
        for (; ex is not null; ex = ex.InnerException)
            if (ex is WebAddressException found) return found;
        return null;
    }

    private static string Reason(Exception ex) => ex switch
    {
        HttpRequestException { InnerException: { } inner } when inner is not HttpRequestException => Printable(ex.Message + " (" + inner.Message + ")"),
        _ => Printable(ex.Message),
    };

    /// <summary>
    /// Text that came from outside, safe for a log line or a screen: control and non-ASCII
    /// characters escaped, cut at <paramref name="max"/> characters.
    /// </summary>
    public static string Printable(string? text, int max = MaxQuotedChars)
    {
        if (string.IsNullOrEmpty(text)) return "";
        var sb = new StringBuilder(Math.Min(text.Length, max) + 8);
        foreach (char c in text)
        {
            if (sb.Length >= max) { sb.Append("..."); break; }
            if (c is >= ' ' and <= '~') sb.Append(c);
            else if (c <= 0xFF) sb.Append("\\x").Append(((int)c).ToString("X2", System.Globalization.CultureInfo.InvariantCulture));
            else sb.Append("\\u").Append(((int)c).ToString("X4", System.Globalization.CultureInfo.InvariantCulture));
        }
        return sb.ToString();
    }

    private void Finish(bool ok, int status, string? error)
    {
        Succeeded = ok;
        StatusCode = status;
        Error = error;
        done = true;
        if (counted) { counted = false; Interlocked.Decrement(ref inFlight); }
    }
}
