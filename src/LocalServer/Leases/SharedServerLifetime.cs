using System.Runtime.InteropServices;

namespace CardClient.LocalServer.Leases;

/// <summary>
/// The host's life for a server that several clients share. Ctrl+C in the terminal of the client that
/// started it reaches the server too (it is in that client's process group); it ignores that and stops on
/// its leases instead, so the other clients keep their server. A termination signal still stops it.
/// </summary>
internal sealed class SharedServerLifetime(IHostApplicationLifetime lifetime) : IHostLifetime, IDisposable
{
    private readonly List<PosixSignalRegistration> _signals = new();

    public Task WaitForStartAsync(CancellationToken cancellationToken)
    {
        _signals.Add(PosixSignalRegistration.Create(PosixSignal.SIGINT, static context => context.Cancel = true));
        _signals.Add(PosixSignalRegistration.Create(PosixSignal.SIGTERM, context =>
        {
            context.Cancel = true;
            lifetime.StopApplication();
        }));
        return Task.CompletedTask;
    }

    public Task StopAsync(CancellationToken cancellationToken) => Task.CompletedTask;

    public void Dispose()
    {
        foreach (var signal in _signals)
            signal.Dispose();
        _signals.Clear();
    }
}
