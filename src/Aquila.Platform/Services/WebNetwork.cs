using System.Net;
using System.Net.Http.Headers;
using System.Net.Sockets;

namespace Aquila.Platform;

/// <summary>
/// How web requests reach servers. A request keeps, for all its hops, the scope of the address it
/// began at (<see cref="AddressScope"/>); each hop's connection is made here, after resolving the
/// host name, only to addresses that are public or of that same scope. So a redirect from the
/// internet to this machine, the local network or the cloud metadata address is refused before
/// any connection to it is tried, even behind a host name that resolves there, while a server on
/// this machine may still redirect to itself. Each scope has its own HTTP client, so a pooled
/// connection is only ever reused under the rule it was made under. Connections are direct (no
/// proxy, which would connect on our behalf) and HTTP/1.1 or 2 (HTTP/3 does not connect here).
/// </summary>
internal sealed class WebNetwork : IDisposable
{
    /// <summary>The addresses of a host name.</summary>
    public delegate Task<IPAddress[]> Resolver(string host, CancellationToken token);
    /// <summary>Opens a connection to an address already allowed.</summary>
    public delegate Task<Stream> Connector(IPEndPoint endpoint, CancellationToken token);

    public static readonly WebNetwork Default = new(Dns.GetHostAddressesAsync, ConnectSocketAsync);

    private readonly Resolver resolve;
    private readonly Connector connect;
    private readonly HttpClient?[] clients = new HttpClient?[Enum.GetValues<AddressScope>().Length];

    public WebNetwork(Resolver resolve, Connector connect)
    {
        this.resolve = resolve;
        this.connect = connect;
    }

    /// <summary>A plain TCP connection.</summary>
    public static async Task<Stream> ConnectSocketAsync(IPEndPoint endpoint, CancellationToken token)
    {
        var socket = new Socket(endpoint.AddressFamily, SocketType.Stream, ProtocolType.Tcp) { NoDelay = true };
        try
        {
            await socket.ConnectAsync(endpoint, token).ConfigureAwait(false);
            return new NetworkStream(socket, ownsSocket: true);
        }
        catch
        {
            socket.Dispose();
            throw;
        }
    }

    /// <summary>Where an address leads; an IPv4 address written as IPv6 counts as itself.</summary>
    public static AddressScope ScopeOf(IPAddress address)
    {
        if (address.IsIPv4MappedToIPv6) address = address.MapToIPv4();
        Span<byte> b = stackalloc byte[16];
        address.TryWriteBytes(b, out int length);
        if (length == 4)
            return b[0] switch
            {
                0 => AddressScope.Unspecified,
                127 => AddressScope.Loopback,
                10 => AddressScope.Private,
                169 when b[1] == 254 => AddressScope.LinkLocal,
                172 when (b[1] & 0xF0) == 16 => AddressScope.Private,
                192 when b[1] == 168 => AddressScope.Private,
                100 when (b[1] & 0xC0) == 64 => AddressScope.Private,
                _ => AddressScope.Public,
            };
        if (b[..15].IndexOfAnyExcept((byte)0) < 0) return b[15] switch { 0 => AddressScope.Unspecified, 1 => AddressScope.Loopback, _ => AddressScope.Public };
        if (b[0] == 0xFE && (b[1] & 0xC0) == 0x80) return AddressScope.LinkLocal;
        if (b[0] == 0xFE && (b[1] & 0xC0) == 0xC0) return AddressScope.Private;
        if ((b[0] & 0xFE) == 0xFC) return AddressScope.Private;
        return AddressScope.Public;
    }

    private static string Describe(AddressScope scope) => scope switch
    {
        AddressScope.Loopback => "this machine's loopback address",
        AddressScope.LinkLocal => "a link-local address",
        AddressScope.Private => "a private network address",
        AddressScope.Unspecified => "an unspecified address",
        _ => "a public address",
    };

    /// <summary>The scope of the address a request to <paramref name="host"/> begins at (the first the name resolves to).</summary>
    public async Task<AddressScope> ScopeOfHostAsync(string host, CancellationToken token)
    {
        var addresses = await ResolveAsync(host, token).ConfigureAwait(false);
        return ScopeOf(addresses[0]);
    }

    private async Task<IPAddress[]> ResolveAsync(string host, CancellationToken token)
    {
        string bare = host.StartsWith('[') && host.EndsWith(']') ? host[1..^1] : host;
        if (IPAddress.TryParse(bare, out var literal)) return [literal];
        IPAddress[] addresses;
        try { addresses = await resolve(bare, token).ConfigureAwait(false); }
        catch (SocketException ex) { throw new WebAddressException($"'{WebRequest.Printable(bare)}' cannot be resolved ({WebRequest.Printable(ex.Message)})"); }
        if (addresses.Length == 0) throw new WebAddressException($"'{WebRequest.Printable(bare)}' has no address");
        return addresses;
    }

    /// <summary>The client for requests that began at an address of <paramref name="scope"/>.</summary>
    public HttpClient ClientFor(AddressScope scope)
    {
        lock (clients)
            return clients[(int)scope] ??= CreateClient(scope);
    }

    private HttpClient CreateClient(AddressScope begun)
    {
        var handler = new SocketsHttpHandler
        {
            // Redirects are followed by hand, so that only http and https targets are fetched.
            AllowAutoRedirect = false,
            UseProxy = false,
            PooledConnectionLifetime = TimeSpan.FromMinutes(2),
            AutomaticDecompression = DecompressionMethods.All,
            ConnectCallback = (context, token) => ConnectAsync(context.DnsEndPoint, begun, token),
        };
        var c = new HttpClient(handler)
        {
            Timeout = Timeout.InfiniteTimeSpan,
            DefaultRequestVersion = HttpVersion.Version11,
            DefaultVersionPolicy = HttpVersionPolicy.RequestVersionOrLower,
        };
        c.DefaultRequestHeaders.UserAgent.Add(new ProductInfoHeaderValue("Aquila", "1.0"));
        return c;
    }

    /// <summary>Resolves the host now, at connect time, and connects to the first allowed address that answers.</summary>
    private async ValueTask<Stream> ConnectAsync(DnsEndPoint target, AddressScope begun, CancellationToken token)
    {
        var addresses = await ResolveAsync(target.Host, token).ConfigureAwait(false);
        Exception? last = null;
        foreach (var address in addresses)
        {
            var scope = ScopeOf(address);
            if (scope != AddressScope.Public && scope != begun)
            {
                string where = IPAddress.TryParse(target.Host.Trim('[', ']'), out _) ? address.ToString() : $"'{WebRequest.Printable(target.Host)}' at {address}";
                last = new WebAddressException($"{where} is {Describe(scope)}, which a request that began at {Describe(begun)} may not reach");
                continue;
            }
            try
            {
                var ip = address.IsIPv4MappedToIPv6 ? address.MapToIPv4() : address;
                return await connect(new IPEndPoint(ip, target.Port), token).ConfigureAwait(false);
            }
            catch (Exception ex) when (ex is not OperationCanceledException)
            {
                last = ex;
            }
        }
        throw last!;
    }

    public void Dispose()
    {
        lock (clients)
            for (int i = 0; i < clients.Length; i++)
            {
                clients[i]?.Dispose();
                clients[i] = null;
            }
    }
}
