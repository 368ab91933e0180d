using System.Net;
using System.Net.Sockets;
using System.Text;

namespace Aquila.Game.Tests.Promotion;

/// <summary>
/// A loopback HTTP server for the promotion list and its thumbnails: each path answers with a
/// reply the test chooses (a body, a redirect, no answer at all, or an endless body). Bound to
/// 127.0.0.1 on a free port; every connection ends when it is disposed.
/// </summary>
internal sealed class PromotionServer : IDisposable
{
    public abstract record Reply;
    public sealed record Body(byte[] Bytes, string ContentType = "application/octet-stream", int Status = 200) : Reply;
    public sealed record Redirect(string Location) : Reply;
    /// <summary>Reads the request and never answers.</summary>
    public sealed record Hang : Reply;
    /// <summary>A 200 answer without a length that streams up to <paramref name="Bytes"/> bytes until the client hangs up.</summary>
    public sealed record Endless(long Bytes) : Reply;

    private readonly TcpListener listener = new(IPAddress.Loopback, 0);
    private readonly CancellationTokenSource stop = new();
    private readonly Dictionary<string, Reply> routes = new();
    private int requests;

    public PromotionServer()
    {
        listener.Start();
        Root = $"http://127.0.0.1:{((IPEndPoint)listener.LocalEndpoint).Port}/";
        _ = Task.Run(AcceptLoop);
    }

    public string Root { get; }
    public int Requests => Volatile.Read(ref requests);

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
        using var _ = client;
        try
        {
            var stream = client.GetStream();
            var buf = new byte[8192];
            int got = 0;
            using var readLimit = CancellationTokenSource.CreateLinkedTokenSource(stop.Token);
            readLimit.CancelAfter(TimeSpan.FromSeconds(5));
            while (got < buf.Length && !Encoding.ASCII.GetString(buf, 0, got).Contains("\r\n\r\n"))
            {
                int n = await stream.ReadAsync(buf.AsMemory(got), readLimit.Token);
                if (n == 0) return;
                got += n;
            }
            Interlocked.Increment(ref requests);
            string line = Encoding.ASCII.GetString(buf, 0, got).Split("\r\n")[0];
            string path = line.Split(' ').ElementAtOrDefault(1)?.TrimStart('/') ?? "";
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
                    await stream.WriteAsync(Encoding.ASCII.GetBytes($"HTTP/1.1 302 Found\r\nLocation: {r.Location}\r\nContent-Length: 0\r\nConnection: close\r\n\r\n"), stop.Token);
                    break;
                case Hang:
                    await Task.Delay(TimeSpan.FromSeconds(30), stop.Token);
                    break;
                case Endless e:
                    await stream.WriteAsync("HTTP/1.1 200 OK\r\nContent-Type: image/png\r\nConnection: close\r\n\r\n"u8.ToArray(), stop.Token);
                    var chunk = new byte[64 * 1024];
                    for (long sent = 0; sent < e.Bytes && !stop.IsCancellationRequested; sent += chunk.Length)
                    {
                        await stream.WriteAsync(chunk, stop.Token);
                        Interlocked.Add(ref streamed, chunk.Length);
                    }
                    break;
            }
        }
        catch (Exception) { /* the client gave up or the server stops */ }
    }

    private async Task Write(NetworkStream stream, int status, string contentType, byte[] body)
    {
        var head = Encoding.ASCII.GetBytes($"HTTP/1.1 {status} {(status == 200 ? "OK" : "Error")}\r\nContent-Type: {contentType}\r\nContent-Length: {body.Length}\r\nConnection: close\r\n\r\n");
        await stream.WriteAsync(head, stop.Token);
        await stream.WriteAsync(body, stop.Token);
    }

    public void Dispose()
    {
        stop.Cancel();
        listener.Stop();
    }
}
