/*
 * Resolves the address's host to its IP addresses and tries a TCP connect to each in turn,
 * stopping at the first that accepts. No data is sent, so a true answer says only that the port is
 * open.
 */
using System.Net;
using System.Net.Sockets;

namespace CardClient.Launch;

/// <summary>Whether something accepts connections at an address's host and port.</summary>
public static class LocalServerProbe
{
    /// <summary>How long one probe may take; a loopback address answers or refuses at once.</summary>
    public static readonly TimeSpan Bound = TimeSpan.FromSeconds(1);

    public static bool Answers(Uri address) => Answers(address, Bound);

    public static bool Answers(Uri address, TimeSpan bound)
    {
        IPAddress[] candidates;
        try
        {
            // An IP literal skips the name lookup, which the bound does not cover.
            candidates = IPAddress.TryParse(address.DnsSafeHost, out var ip) ? [ip] : Dns.GetHostAddresses(address.DnsSafeHost);
        }
        catch (SocketException)
        {
            return false;
        }
        foreach (var candidate in candidates)
        {
            // Each candidate gets the full bound: two silent addresses at 1 s take about 2 s.
            if (Connects(new IPEndPoint(candidate, address.Port), bound))
                return true;
        }
        return false;
    }

    private static bool Connects(IPEndPoint endPoint, TimeSpan bound)
    {
        using var socket = new Socket(endPoint.AddressFamily, SocketType.Stream, ProtocolType.Tcp);
        try
        {
            var pending = socket.BeginConnect(endPoint, null, null);
            if (!pending.AsyncWaitHandle.WaitOne(bound))
                return false;
            // The wait also ends when the connect is refused; EndConnect then throws, which gives
            // false.
            socket.EndConnect(pending);
            return true;
        }
        catch (SocketException)
        {
            return false;
        }
    }
}
