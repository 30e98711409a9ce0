using System.Globalization;

namespace CardClient.LocalServer.Leases;

/// <summary>
/// The life of a server that clients started: it goes on while any client holds a lease, stops
/// <see cref="LocalServerOptions.StopAfterLastLease"/> after the last lease ended, and stops at once when the
/// client that started it has gone (<see cref="StarterGone"/>) and no other lease holds.
/// </summary>
internal sealed class LeaseWatch
{
    private static readonly TimeSpan Look = TimeSpan.FromMilliseconds(200);

    private readonly LocalGameServer _server;
    private readonly TimeSpan _stopAfter;
    private int _stopping;

    private LeaseWatch(LocalGameServer server, TimeSpan stopAfter)
    {
        _server = server;
        _stopAfter = stopAfter;
    }

    /// <summary>Watches the server's leases when its options give it a life of leases; none otherwise.</summary>
    public static LeaseWatch? Start(LocalGameServer server)
    {
        if (server.Options.StopAfterLastLease is not { } stopAfter)
            return null;
        var watch = new LeaseWatch(server, stopAfter);
        _ = watch.RunAsync();
        return watch;
    }

    /// <summary>The starter's input ended: its lease ends with it, and the server stops unless another client holds one.</summary>
    public void StarterGone()
    {
        var others = _server.Options.StarterLease is { } starter ? _server.Leases.Release(starter) : _server.Leases.Count;
        if (others == 0)
        {
            Stop("The client that started the server has gone and no other client holds a lease: stopping");
            return;
        }
        _server.Say(string.Format(CultureInfo.InvariantCulture, "The client that started the server has gone; {0} other client(s) hold a lease: going on", others));
    }

    private async Task RunAsync()
    {
        var stopping = _server.Stopping;
        try
        {
            while (!stopping.IsCancellationRequested)
            {
                await Task.Delay(Look, stopping).ConfigureAwait(false);
                if (_server.Leases.EmptyFor >= _stopAfter)
                {
                    Stop(string.Format(CultureInfo.InvariantCulture, "No client has held a lease for {0:0.#} s: stopping", _stopAfter.TotalSeconds));
                    return;
                }
            }
        }
        catch (OperationCanceledException)
        {
        }
    }

    private void Stop(string why)
    {
        if (Interlocked.Exchange(ref _stopping, 1) != 0)
            return;
        _server.Say(why);
        _ = _server.StopAsync();
    }
}
