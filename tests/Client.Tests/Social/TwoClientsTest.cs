using CardClient.LocalServer;
using CardClient.LocalServer.Chat;
using CardClient.Tests.Battle.Road;
using CardClient.Tests.Support;

namespace CardClient.Tests.Social;

/// <summary>
/// Base of the tests of two running clients, each in a process of its own, signed in as guests of two
/// devices on one local server with its chat server. Skipped where prosody or the client peer is missing.
/// </summary>
public abstract class TwoClientsTest : IDisposable
{
    private readonly string _folder = Path.Combine(Path.GetTempPath(), "cardclient-e2e-" + Guid.NewGuid().ToString("N"));
    private readonly List<PeerProcess> _peers = new();

    protected LocalGameServer? Server { get; private set; }

    /// <summary>The local server with its chat server, and the two clients A and B started on it.</summary>
    internal (PeerProcess A, PeerProcess B) StartTwoClients()
    {
        Skip.If(!ProsodyHost.IsInstalled, "prosody is not installed (apt-get install prosody): the two-client test is skipped");
        Skip.If(!File.Exists(PeerProcess.Dll()), "the client peer is not built: " + PeerProcess.Dll());
        Server = LocalGameServer.StartAsync(new LocalServerOptions { Chat = true }).GetAwaiter().GetResult();
        var addresses = Path.Combine(_folder, "addresses");
        Directory.CreateDirectory(addresses);
        LocalServerPlayer.WriteAddresses(addresses, Server.BaseAddress);
        var resources = Path.Combine(_folder, "resources");
        LocalServerPlayer.Resources(Server, resources);
        PeerProcess Start(string name)
        {
            // Both are players who have been here before: no guide covers their menus.
            MenuGuidesDone.InDataFolder(Path.Combine(_folder, name));
            var peer = new PeerProcess(name, PeerProcess.Dll(), addresses, Path.Combine(_folder, name), "device-" + name, "180", resources);
            _peers.Add(peer);
            return peer;
        }
        return (Start("A"), Start("B"));
    }

    public void Dispose()
    {
        foreach (var peer in _peers)
            peer.Dispose();
        Server?.Dispose();
        if (Directory.Exists(_folder))
        {
            try
            {
                Directory.Delete(_folder, recursive: true);
            }
            catch (IOException)
            {
            }
        }
        GC.SuppressFinalize(this);
    }
}
