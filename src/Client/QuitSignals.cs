using System.Runtime.InteropServices;
using CardClient.Engine.Logging;
using CardClient.Engine.Platform;

namespace CardClient;

/// <summary>
/// Ctrl+C and the system's request to end (SIGTERM) quit the client as closing its window does: the frame
/// loop ends, the store is saved, the local server's lease is let go. A second signal ends the process at once.
/// </summary>
public sealed class QuitSignals : IDisposable
{
    private readonly List<PosixSignalRegistration> _registrations = new();
    private int _received;

    private QuitSignals(IDeviceServices device)
    {
        foreach (var signal in new[] { PosixSignal.SIGINT, PosixSignal.SIGTERM })
        {
            _registrations.Add(PosixSignalRegistration.Create(signal, context =>
            {
                if (Interlocked.Increment(ref _received) > 1)
                    return;
                context.Cancel = true;
                PlatformLog.Info($"{context.Signal} received: quitting", "Client");
                device.Quit();
            }));
        }
    }

    public static QuitSignals Watch(IDeviceServices device) => new(device);

    public void Dispose()
    {
        foreach (var registration in _registrations)
            registration.Dispose();
        _registrations.Clear();
    }
}
