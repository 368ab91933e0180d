/*
 * A loopback RawServer answers "/" with a redirect and other paths with "ok", and Fetch sends a
 * request to it through a Network, whose resolver and connector stand in for DNS and the real
 * network. Where a request began decides which addresses its redirects may reach. The tests judge
 * that from the request's result, from the connections the client asked for, and from those the
 * server received. The last theory checks the sorting of addresses into scopes by itself, with no
 * request.
 */
using System.Collections.Concurrent;
using System.Net;
using System.Net.Sockets;

namespace Aquila.Platform.Tests.Services;

/// <summary>
/// Redirects into this machine and the networks around it. Nothing here leaves the loopback
/// interface: host names resolve through a table, and the connector records every connection
/// asked of it, opens those to 127.0.0.1, takes the one made-up public address to the loopback
/// test server, and refuses the rest without touching the network.
/// </summary>
public class WebAddressTests
{
    /// <summary>A documentation address (TEST-NET-3) standing for a server on the internet.</summary>
    private static readonly IPAddress Public = IPAddress.Parse("203.0.113.7");

    /// <summary>
    /// Fixed answers for the resolver. "rebind.test" is not among them because its answer changes
    /// and Resolve handles it first.
    /// </summary>
    private static readonly Dictionary<string, IPAddress> Names = new()
    {
        ["public.test"] = Public,
        ["metadata.test"] = IPAddress.Parse("169.254.169.254"),
        ["inside.test"] = IPAddress.Parse("10.1.2.3"),
        ["localhost.test"] = IPAddress.Loopback,
    };

    /// <summary>
    /// Each test makes its own, since the recorded attempts and the count of lookups carry over
    /// from one request to the next. It owns the WebNetwork and disposes it.
    /// </summary>
    private sealed class Network : IDisposable
    {
        /// <summary>
        /// A concurrent queue, because connections may be opened on other threads than the test's.
        /// It keeps the order in which they were asked for.
        /// </summary>
        public readonly ConcurrentQueue<IPEndPoint> Attempts = new();
        public readonly WebNetwork Web;
        private int rebindLookups;

        public Network(int serverPort)
        {
            Web = new WebNetwork(Resolve, async (endpoint, token) =>
            {
                // Recorded before the address is swapped or refused, so Attempts shows what the
                // client chose. An address missing here was turned down before the connector was
                // called.
                Attempts.Enqueue(endpoint);
                if (endpoint.Address.Equals(Public)) endpoint = new IPEndPoint(IPAddress.Loopback, serverPort);
                if (!IPAddress.IsLoopback(endpoint.Address)) throw new SocketException((int)SocketError.ConnectionRefused);
                return await WebNetwork.ConnectSocketAsync(endpoint, token);
            });
        }

        /// <summary>
        /// Increment returns the new count, so lookups 1 and 2 of "rebind.test" give the public
        /// address and the third, made for the redirect, gives 127.0.0.1.
        /// </summary>
        private Task<IPAddress[]> Resolve(string host, CancellationToken token)
        {
            // "rebind.test" answers public for the request's start and its first connection, and loopback after.
            if (host == "rebind.test") return Task.FromResult<IPAddress[]>([Interlocked.Increment(ref rebindLookups) <= 2 ? Public : IPAddress.Loopback]);
            // An unknown name throws the same kind of socket error as a failed DNS lookup.
            return Names.TryGetValue(host, out var a) ? Task.FromResult<IPAddress[]>([a]) : throw new SocketException((int)SocketError.HostNotFound);
        }

        public void Dispose() => Web.Dispose();
    }

    /// <summary>
    /// The request may take 5 s and the wait 10 s, so a stuck request ends by its own limit first
    /// and the test can still read its error.
    /// </summary>
    private static WebRequest Fetch(string url, WebNetwork network)
    {
        var r = WebRequest.Get(url, TimeSpan.FromSeconds(5), 1024, network);
        Assert.True(SpinWait.SpinUntil(() => r.IsDone, TimeSpan.FromSeconds(10)), url);
        return r;
    }

    /// <summary>
    /// Each row gives the host the request begins at, the redirect's target and a part of the
    /// expected refusal, with null meaning the redirect is followed. "{port}" is filled in when the
    /// server answers. The ::ffff: rows hold an IPv4 address inside an IPv6 one and must be judged
    /// by the inner address, or they would be a way round the rules.
    /// </summary>
    public static TheoryData<string, string, string?> Redirects => new()
    {
        // Begun on this machine: its own addresses stay reachable, the metadata service and the networks around it do not.
        { "127.0.0.1", "http://127.0.0.1:{port}/here", null },
        { "127.0.0.1", "http://localhost.test:{port}/here", null },
        { "127.0.0.1", "http://169.254.169.254/latest/meta-data/", "169.254.169.254 is a link-local address, which a request that began at this machine's loopback address may not reach" },
        { "127.0.0.1", "http://metadata.test/latest/meta-data/", "'metadata.test' at 169.254.169.254 is a link-local address" },
        { "127.0.0.1", "http://[::ffff:169.254.169.254]/", "is a link-local address" },
        { "127.0.0.1", "http://[fe80::1]/", "is a link-local address" },
        { "127.0.0.1", "http://10.0.0.1/", "is a private network address" },
        { "127.0.0.1", "http://[fd00::1]/", "is a private network address" },
        { "127.0.0.1", "http://0.0.0.0:{port}/here", "is an unspecified address" },
        // Begun on the internet: nothing inside.
        { "public.test", "http://public.test:{port}/here", null },
        { "public.test", "http://127.0.0.1:{port}/here", "127.0.0.1 is this machine's loopback address, which a request that began at a public address may not reach" },
        { "public.test", "http://localhost.test:{port}/here", "'localhost.test' at 127.0.0.1 is this machine's loopback address" },
        { "public.test", "http://[::1]:{port}/here", "is this machine's loopback address" },
        { "public.test", "http://[::ffff:127.0.0.1]:{port}/here", "is this machine's loopback address" },
        { "public.test", "http://inside.test/", "'inside.test' at 10.1.2.3 is a private network address" },
        { "public.test", "http://metadata.test/", "is a link-local address" },
        { "public.test", "http://100.64.0.1/", "is a private network address" },
        // The name is looked up again as each hop connects: an answer that changes after a first look is caught.
        { "rebind.test", "http://rebind.test:{port}/here", "'rebind.test' at 127.0.0.1 is this machine's loopback address" },
    };

    [Theory]
    [MemberData(nameof(Redirects))]
    public void Redirects_into_this_machine_or_its_networks_are_refused_before_connecting_unless_the_request_began_there(string start, string location, string? refusal)
    {
        // The answer needs the server's port, which is known only once the server exists. The
        // lambda captures the variable and reads it when a request comes, so setting it before
        // Fetch is early enough.
        int port = 0;
        using var server = new RawServer(path => path == "/"
            ? RawServer.Answer("302 Found", $"Location: {location.Replace("{port}", port.ToString(System.Globalization.CultureInfo.InvariantCulture))}\r\n", [])
            : RawServer.Answer("200 OK", "", "ok"u8.ToArray()));
        port = server.Port;
        using var network = new Network(server.Port);

        var r = Fetch($"http://{start}:{server.Port}/", network.Web);

        if (refusal is null)
        {
            Assert.True(r.Succeeded, r.Error);
            Assert.Equal("ok", r.Text);
            // One connection for the redirect and one for its target.
            Assert.Equal(2, server.Connections);
            return;
        }
        Assert.False(r.Succeeded);
        // The status is still that of the redirect, the last answer received before the refusal.
        Assert.Equal(302, r.StatusCode);
        Assert.Contains(refusal, r.Error);
        // The first hop connected; the refused one never asked for a connection.
        var first = Assert.Single(network.Attempts);
        // For "public.test" and "rebind.test" the recorded address is the public one, although the
        // socket went to the loopback server.
        Assert.Equal(start == "127.0.0.1" ? IPAddress.Loopback : Public, first.Address);
        Assert.Equal(1, server.Connections);
    }

    [Fact]
    public void A_connection_kept_open_for_a_request_that_began_on_this_machine_is_not_lent_to_one_that_began_outside()
    {
        int port = 0;
        // Both answers leave the connection open, so the client has an idle one to reuse. Without
        // that the test would prove nothing.
        using var server = new RawServer(path => path == "/"
            ? RawServer.Answer("302 Found", $"Location: http://127.0.0.1:{port}/here\r\n", [], close: false)
            : RawServer.Answer("200 OK", "", "ok"u8.ToArray(), close: false), keepAlive: true);
        port = server.Port;
        using var network = new Network(port);

        Assert.True(Fetch($"http://127.0.0.1:{port}/here", network.Web).Succeeded);
        Assert.True(Fetch($"http://127.0.0.1:{port}/here", network.Web).Succeeded);
        Assert.Equal(1, server.Connections);   // the second request came over the first one's connection

        // The redirect leads to the same address and port as the idle connection. Reusing it would
        // open nothing new, so a check made only while connecting would not see this hop.
        var r = Fetch($"http://public.test:{port}/", network.Web);
        Assert.False(r.Succeeded);
        Assert.Contains("127.0.0.1 is this machine's loopback address", r.Error);
        // Three requests, two attempts: the second request reused the loopback connection, the
        // third asked for the public address, and its refused redirect asked for none.
        Assert.Equal(new[] { IPAddress.Loopback, Public }, network.Attempts.Select(a => a.Address));
    }

    [Fact]
    public void A_name_that_resolves_nowhere_fails_with_its_reason_and_no_connection()
    {
        // The port does not matter, because a name that fails to resolve never gets as far as the
        // connector.
        using var network = new Network(9);
        var r = Fetch("http://nowhere.test/", network.Web);
        Assert.False(r.Succeeded);
        Assert.StartsWith("'nowhere.test' cannot be resolved", r.Error);
        Assert.Empty(network.Attempts);
    }

    [Theory]
    [InlineData("8.8.8.8", "Public")]
    [InlineData("0.0.0.0", "Unspecified")]
    [InlineData("0.255.255.255", "Unspecified")]
    [InlineData("1.0.0.0", "Public")]
    [InlineData("9.255.255.255", "Public")]
    [InlineData("10.0.0.0", "Private")]
    [InlineData("10.255.255.255", "Private")]
    [InlineData("11.0.0.0", "Public")]
    [InlineData("100.63.255.255", "Public")]
    [InlineData("100.64.0.0", "Private")]
    [InlineData("100.127.255.255", "Private")]
    [InlineData("100.128.0.0", "Public")]
    [InlineData("126.255.255.255", "Public")]
    [InlineData("127.0.0.1", "Loopback")]
    [InlineData("127.255.255.254", "Loopback")]
    [InlineData("128.0.0.0", "Public")]
    [InlineData("169.253.255.255", "Public")]
    [InlineData("169.254.169.254", "LinkLocal")]
    [InlineData("169.255.0.0", "Public")]
    [InlineData("172.15.255.255", "Public")]
    [InlineData("172.16.0.0", "Private")]
    [InlineData("172.31.255.255", "Private")]
    [InlineData("172.32.0.0", "Public")]
    [InlineData("192.167.255.255", "Public")]
    [InlineData("192.168.1.1", "Private")]
    [InlineData("192.169.0.0", "Public")]
    [InlineData("::", "Unspecified")]
    [InlineData("::1", "Loopback")]
    [InlineData("::2", "Public")]
    [InlineData("fe80::1", "LinkLocal")]
    [InlineData("febf:ffff::1", "LinkLocal")]
    [InlineData("fe7f::1", "Public")]
    [InlineData("fec0::1", "Private")]
    [InlineData("fbff::1", "Public")]
    [InlineData("fc00::1", "Private")]
    [InlineData("fdff:ffff::1", "Private")]
    [InlineData("2001:db8::1", "Public")]
    [InlineData("::ffff:127.0.0.1", "Loopback")]
    [InlineData("::ffff:169.254.169.254", "LinkLocal")]
    [InlineData("::ffff:10.0.0.1", "Private")]
    [InlineData("::ffff:0.0.0.0", "Unspecified")]
    [InlineData("::ffff:8.8.8.8", "Public")]
    public void Addresses_are_placed_at_the_edges_of_their_ranges(string address, string scope) =>
        Assert.Equal(scope, WebNetwork.ScopeOf(IPAddress.Parse(address)).ToString());
}
