using System.Net.Security;
using System.Security.Cryptography.X509Certificates;
using CardClient.LocalServer.Chat;

namespace CardClient.Tests.Xmpp;

/// <summary>
/// The chat tests' prosody: the local server's own <see cref="ProsodyHost"/> in a temporary folder, with
/// STARTTLS over a certificate made here (which the tests pin) and the test accounts set once it runs.
/// One per test collection; tests that need it skip when prosody is not installed.
/// </summary>
public sealed class ProsodyServer : IDisposable
{
    public const string Domain = "localhost";
    public const string MucDomain = "conference.localhost";

    /// <summary>The accounts every test may use, each with the password <see cref="PasswordOf"/>.</summary>
    public static readonly string[] Users = { "41", "42", "43", "44", "45", "46", "47", "48", "49" };

    private readonly object _gate = new();
    private readonly string _folder = Path.Combine(Path.GetTempPath(), "cardclient-prosody-" + Guid.NewGuid().ToString("N"));
    private readonly ProsodyHost _host;
    private bool _accountsSet;

    public ProsodyServer() =>
        _host = new ProsodyHost(new ProsodyHostOptions { Folder = _folder, Domain = Domain, RoomDomain = MucDomain, Tls = true });

    public static bool IsInstalled => ProsodyHost.IsInstalled;

    public int Port => _host.Port;

    public bool IsRunning => _host.IsRunning;

    public static string PasswordOf(string user) => "session-" + user;

    /// <summary>Accepts exactly the certificate the server was given.</summary>
    public bool ValidateCertificate(object sender, X509Certificate? certificate, X509Chain? chain, SslPolicyErrors errors) =>
        _host.ValidateCertificate(sender, certificate, chain, errors);

    /// <summary>Starts the server the first time a test asks for it, and after <see cref="Kill"/>.</summary>
    public void EnsureStarted()
    {
        lock (_gate)
        {
            _host.Start();
            if (_accountsSet)
                return;
            foreach (var user in Users)
            {
                if (!_host.SetAccountAsync(user, PasswordOf(user)).GetAwaiter().GetResult())
                    throw new InvalidOperationException($"The test account {user} could not be set:\n{_host.LogTail()}");
            }
            _accountsSet = true;
        }
    }

    /// <summary>Kills the server at once, as a crash would.</summary>
    public void Kill() => _host.Kill();

    /// <summary>Starts it again on the same port, with the same accounts.</summary>
    public void Restart() => _host.Restart();

    public string LogTail() => _host.LogTail();

    public void Dispose()
    {
        _host.Dispose();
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
    }
}
