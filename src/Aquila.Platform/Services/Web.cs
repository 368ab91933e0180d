using System.Net;
using System.Net.Http.Headers;
using System.Text;

namespace Aquila.Platform;

/// <summary>
/// An HTTP GET running off the main thread, awaited by a routine (`yield return request;`).
/// Results are read on the main thread after it is done. Time-limited and size-limited; only
/// http and https addresses are fetched.
/// </summary>
public sealed class WebRequest : IWaitCondition
{
    private static readonly HttpClient Client = CreateClient();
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

    private static HttpClient CreateClient()
    {
        var handler = new SocketsHttpHandler
        {
            AllowAutoRedirect = true,
            MaxAutomaticRedirections = 5,
            PooledConnectionLifetime = TimeSpan.FromMinutes(2),
            AutomaticDecompression = DecompressionMethods.All,
        };
        var c = new HttpClient(handler) { Timeout = Timeout.InfiniteTimeSpan };
        c.DefaultRequestHeaders.UserAgent.Add(new ProductInfoHeaderValue("Aquila", "1.0"));
        return c;
    }

    public const int DefaultMaxBytes = 8 * 1024 * 1024;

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

    /// <summary>The response's Date header as universal time, when present and valid.</summary>
    public DateTime? Date { get; private set; }

    /// <summary>Starts a GET at once; a bad address finishes at once with an error.</summary>
    public static WebRequest Get(string url, TimeSpan? timeout = null, int maxBytes = DefaultMaxBytes)
    {
        var r = new WebRequest(url);
        if (!Uri.TryCreate(url, UriKind.Absolute, out var uri) || uri.Scheme is not ("http" or "https"))
        {
            r.Finish(false, 0, $"'{url}' is not an http or https address");
            return r;
        }
        var limit = timeout ?? TimeSpan.FromSeconds(10);
        r.counted = true;
        Interlocked.Increment(ref inFlight);
        _ = Task.Run(() => r.RunAsync(uri, limit, maxBytes));
        return r;
    }

    private async Task RunAsync(Uri uri, TimeSpan timeout, int maxBytes)
    {
        using var cts = new CancellationTokenSource(timeout);
        try
        {
            using var resp = await Client.GetAsync(uri, HttpCompletionOption.ResponseHeadersRead, cts.Token).ConfigureAwait(false);
            var headers = new Dictionary<string, string>(StringComparer.OrdinalIgnoreCase);
            foreach (var h in resp.Headers) headers[h.Key.ToLowerInvariant()] = string.Join(", ", h.Value);
            foreach (var h in resp.Content.Headers) headers[h.Key.ToLowerInvariant()] = string.Join(", ", h.Value);
            Headers = headers;
            Date = resp.Headers.Date?.UtcDateTime;
            long? len = resp.Content.Headers.ContentLength;
            if (len > maxBytes) { Finish(false, (int)resp.StatusCode, $"the answer is larger than {maxBytes} bytes"); return; }
            await using var stream = await resp.Content.ReadAsStreamAsync(cts.Token).ConfigureAwait(false);
            using var ms = new MemoryStream();
            var buf = new byte[16384];
            int n;
            while ((n = await stream.ReadAsync(buf, cts.Token).ConfigureAwait(false)) > 0)
            {
                if (ms.Length + n > maxBytes) { Finish(false, (int)resp.StatusCode, $"the answer is larger than {maxBytes} bytes"); return; }
                ms.Write(buf, 0, n);
            }
            Bytes = ms.ToArray();
            bool ok = resp.IsSuccessStatusCode;
            Finish(ok, (int)resp.StatusCode, ok ? null : $"the server answered {(int)resp.StatusCode} {resp.ReasonPhrase}");
        }
        catch (OperationCanceledException)
        {
            Finish(false, 0, $"no answer within {timeout.TotalSeconds:0.#} s");
        }
        catch (HttpRequestException ex)
        {
            Finish(false, 0, ex.Message);
        }
        catch (IOException ex)
        {
            Finish(false, 0, ex.Message);
        }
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
