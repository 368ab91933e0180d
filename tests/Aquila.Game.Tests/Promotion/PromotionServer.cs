using System.Net.Sockets;
using System.Text;

namespace Aquila.Game.Tests.Promotion;

/// <summary>
/// A loopback HTTP server for the promotion list and its thumbnails: each path answers with a
/// reply the test chooses (a body, a redirect, no answer at all, or an endless body). Bound to
/// 127.0.0.1 on a free port; every connection ends when it is disposed.
/// </summary>
internal sealed class PromotionServer : LoopbackServer
{
    public abstract record Reply;
    public sealed record Body(byte[] Bytes, string ContentType = "application/octet-stream", int Status = 200) : Reply;
    public sealed record Redirect(string Location) : Reply;
    /// <summary>Reads the request and never answers.</summary>
    public sealed record Hang : Reply;
    /// <summary>A 200 answer without a length that streams up to <paramref name="Bytes"/> bytes until the client hangs up.</summary>
    public sealed record Endless(long Bytes) : Reply;

    private readonly Dictionary<string, Reply> routes = new();

    /// <summary>Bytes written by endless replies before the client hung up.</summary>
    public long StreamedBytes => Interlocked.Read(ref streamed);
    private long streamed;

    public PromotionServer On(string path, Reply reply)
    {
        lock (routes) routes[path] = reply;
        return this;
    }

    public PromotionServer On(string path, string text, string contentType = "application/json") =>
        On(path, new Body(Encoding.UTF8.GetBytes(text), contentType));

    public string Url(string path) => Root + path;

    protected override async Task Respond(NetworkStream stream, string requestLine, int n)
    {
        string path = requestLine.Split(' ').ElementAtOrDefault(1)?.TrimStart('/') ?? "";
        Reply? reply;
        lock (routes) routes.TryGetValue(path, out reply);
        switch (reply)
        {
            case null:
                await Write(stream, 404, "text/plain", "missing"u8.ToArray());
                break;
            case Body b:
                await Write(stream, b.Status, b.ContentType, b.Bytes);
                break;
            case Redirect r:
                await stream.WriteAsync(Encoding.ASCII.GetBytes($"HTTP/1.1 302 Found\r\nLocation: {r.Location}\r\nContent-Length: 0\r\nConnection: close\r\n\r\n"), Stop.Token);
                break;
            case Hang:
                await Task.Delay(TimeSpan.FromSeconds(30), Stop.Token);
                break;
            case Endless e:
                await stream.WriteAsync("HTTP/1.1 200 OK\r\nContent-Type: image/png\r\nConnection: close\r\n\r\n"u8.ToArray(), Stop.Token);
                var chunk = new byte[64 * 1024];
                for (long sent = 0; sent < e.Bytes && !Stop.IsCancellationRequested; sent += chunk.Length)
                {
                    await stream.WriteAsync(chunk, Stop.Token);
                    Interlocked.Add(ref streamed, chunk.Length);
                }
                break;
        }
    }

    private async Task Write(NetworkStream stream, int status, string contentType, byte[] body)
    {
        var head = Encoding.ASCII.GetBytes($"HTTP/1.1 {status} {(status == 200 ? "OK" : "Error")}\r\nContent-Type: {contentType}\r\nContent-Length: {body.Length}\r\nConnection: close\r\n\r\n");
        await stream.WriteAsync(head, Stop.Token);
        await stream.WriteAsync(body, Stop.Token);
    }
}
