using System.Net;
using System.Net.Sockets;
using System.Text;

namespace Aquila.Platform.Tests.Services;

/// <summary>
/// A loopback server that answers each request with the raw bytes (status line, headers, body)
/// its function gives for the request's path, and counts the connections it accepts. A
/// connection serves one request, or every request that comes over it with <c>keepAlive</c>.
/// </summary>
internal sealed class RawServer : IDisposable
{
    private readonly TcpListener listener = new(IPAddress.Loopback, 0);
    private int connections;

    public RawServer(Func<string, byte[]> answer, bool keepAlive = false)
    {
        listener.Start();
        Port = ((IPEndPoint)listener.LocalEndpoint).Port;
        Root = $"http://127.0.0.1:{Port}/";
        _ = Task.Run(async () =>
        {
            while (true)
            {
                TcpClient client;
                try { client = await listener.AcceptTcpClientAsync(); }
                catch (Exception) { return; }
                Interlocked.Increment(ref connections);
                _ = Task.Run(async () =>
                {
                    using var _ = client;
                    try
                    {
                        var stream = client.GetStream();
                        do
                        {
                            var buf = new byte[8192];
                            int got = 0;
                            while (got < buf.Length && !Encoding.ASCII.GetString(buf, 0, got).Contains("\r\n\r\n"))
                            {
                                int n = await stream.ReadAsync(buf.AsMemory(got));
                                if (n == 0) return;
                                got += n;
                            }
                            string path = Encoding.ASCII.GetString(buf, 0, got).Split(' ')[1];
                            await stream.WriteAsync(answer(path));
                        }
                        while (keepAlive);
                    }
                    catch (Exception) { /* the client went away */ }
                });
            }
        });
    }

    public int Port { get; }
    public string Root { get; }
    public int Connections => Volatile.Read(ref connections);

    public static byte[] Answer(string statusLine, string headers, byte[] body, bool close = true) =>
        [.. Encoding.Latin1.GetBytes($"HTTP/1.1 {statusLine}\r\n{headers}Content-Length: {body.Length}\r\n{(close ? "Connection: close\r\n" : "")}\r\n"), .. body];

    public void Dispose() => listener.Stop();
}
