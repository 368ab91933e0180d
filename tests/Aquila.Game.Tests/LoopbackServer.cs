using System.Net;
using System.Net.Sockets;
using System.Text;

namespace Aquila.Game.Tests;

/// <summary>
/// A loopback HTTP server for tests: bound to 127.0.0.1 on a free port, it reads each request's
/// head (five seconds at the most) and leaves the answer to <see cref="Respond"/>. Every
/// connection ends when the server is disposed.
/// </summary>
internal abstract class LoopbackServer : IDisposable
{
    private readonly TcpListener listener = new(IPAddress.Loopback, 0);
    private int requests;

    protected LoopbackServer()
    {
        listener.Start();
        Root = $"http://127.0.0.1:{((IPEndPoint)listener.LocalEndpoint).Port}/";
        _ = Task.Run(AcceptLoop);
    }

    /// <summary>Cancelled when the server is disposed.</summary>
    protected CancellationTokenSource Stop { get; } = new();

    public string Root { get; }
    public int Requests => Volatile.Read(ref requests);

    /// <summary>Answers request number <paramref name="n"/> (1-based) whose first line is <paramref name="requestLine"/>.</summary>
    protected abstract Task Respond(NetworkStream stream, string requestLine, int n);

    private async Task AcceptLoop()
    {
        while (!Stop.IsCancellationRequested)
        {
            TcpClient client;
            try { client = await listener.AcceptTcpClientAsync(Stop.Token); }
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
            using var readLimit = CancellationTokenSource.CreateLinkedTokenSource(Stop.Token);
            readLimit.CancelAfter(TimeSpan.FromSeconds(5));
            while (got < buf.Length && !Encoding.ASCII.GetString(buf, 0, got).Contains("\r\n\r\n"))
            {
                int n = await stream.ReadAsync(buf.AsMemory(got), readLimit.Token);
                if (n == 0) return;
                got += n;
            }
            string line = Encoding.ASCII.GetString(buf, 0, got).Split("\r\n")[0];
            await Respond(stream, line, Interlocked.Increment(ref requests));
        }
        catch (Exception) { /* the client gave up or the server stops */ }
    }

    public void Dispose()
    {
        Stop.Cancel();
        listener.Stop();
    }
}
