using System.Net;

namespace CardClient.Net.AccountSdk;

/// <summary>
/// Which service addresses the SDK talks to. The request key ships inside every client, so the ciphers
/// hide nothing from whoever listens: only TLS protects the token and the password. An address must use
/// https; plain http is allowed for a loopback address only (the local stand-in service).
/// </summary>
public static class PellixAddress
{
    public const string RefusedText = "The account service address must use https (plain http is allowed only for a loopback address).";

    /// <summary>True for an absolute https address, or an http address of a loopback host.</summary>
    public static bool IsAllowed(string? address)
    {
        if (string.IsNullOrWhiteSpace(address) || !Uri.TryCreate(address, UriKind.Absolute, out var uri))
            return false;
        if (uri.Scheme == Uri.UriSchemeHttps)
            return true;
        return uri.Scheme == Uri.UriSchemeHttp && IsLoopback(uri);
    }

    private static bool IsLoopback(Uri uri)
    {
        if (string.Equals(uri.Host, "localhost", StringComparison.OrdinalIgnoreCase))
            return true;
        return IPAddress.TryParse(uri.IdnHost.Trim('[', ']'), out var ip) && IPAddress.IsLoopback(ip);
    }
}
