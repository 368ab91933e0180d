namespace Aquila.Platform;

/// <summary>A connection a web request would not or could not make (an address it may not reach, a name without one), with the reason for its error.</summary>
internal sealed class WebAddressException(string message) : Exception(message);
