namespace Aquila.Platform;

/// <summary>
/// Where an IP address leads, as far as a web request cares: out to the internet, or to this
/// machine or the networks around it, which a server's redirect must not reach.
/// </summary>
internal enum AddressScope
{
    /// <summary>Anything not named below.</summary>
    Public,
    /// <summary>127.0.0.0/8 and ::1: this machine.</summary>
    Loopback,
    /// <summary>169.254.0.0/16 and fe80::/10, where cloud metadata services answer.</summary>
    LinkLocal,
    /// <summary>10/8, 172.16/12, 192.168/16, the carrier-grade NAT range 100.64/10, fc00::/7 and the old fec0::/10.</summary>
    Private,
    /// <summary>0.0.0.0/8 and ::, which a connection takes to mean this machine.</summary>
    Unspecified,
}
