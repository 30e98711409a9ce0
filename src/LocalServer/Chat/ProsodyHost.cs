using System.Diagnostics;
using System.Net;
using System.Net.Security;
using System.Net.Sockets;
using System.Security.Cryptography;
using System.Security.Cryptography.X509Certificates;

namespace CardClient.LocalServer.Chat;

/// <summary>How a <see cref="ProsodyHost"/> is set up.</summary>
public sealed class ProsodyHostOptions
{
    /// <summary>Where its configuration, data and certificate go; made when missing.</summary>
    public required string Folder { get; init; }

    /// <summary>The chat domain: players are user id @ this.</summary>
    public string Domain { get; init; } = "localhost";

    /// <summary>The domain of the multi-user rooms.</summary>
    public string RoomDomain { get; init; } = "conference.localhost";

    /// <summary>The client port; 0 takes a free one.</summary>
    public int Port { get; init; }

    /// <summary>
    /// Offer STARTTLS with a self-signed certificate made for the two domains (callers pin it with
    /// <see cref="ProsodyHost.ValidateCertificate"/>). Without it the stream stays in the clear, which the
    /// chat client allows to this machine only, and sign-in goes by SCRAM.
    /// </summary>
    public bool Tls { get; init; }

    /// <summary>Passwords are kept only as salted SCRAM digests (prosody's "internal_hashed"), never in the clear.</summary>
    public bool HashedPasswords { get; init; }

    /// <summary>Where its log lines go besides the host's own tail; none keeps them to the tail.</summary>
    public Action<string>? Log { get; init; }
}

/// <summary>
/// A prosody chat server of our own: started on 127.0.0.1 from a configuration and a data folder of its
/// own (never the system's service), with the multi-user room service, and accounts set through its admin
/// socket while it runs. Used by the local server for the running client, and by the chat tests.
/// </summary>
public sealed class ProsodyHost : IDisposable
{
    private static readonly TimeSpan StartLimit = TimeSpan.FromSeconds(20);

    private readonly ProsodyHostOptions _options;
    private readonly object _gate = new();
    private readonly LinkedList<string> _log = new();
    private Process? _process;
    private ProsodyAdmin? _admin;
    private byte[]? _certificateHash;
    private bool _prepared;

    public ProsodyHost(ProsodyHostOptions options)
    {
        _options = options;
        Port = options.Port > 0 ? options.Port : PortOfBefore(options.Folder) ?? FreePort();
    }

    public static string? BinaryPath { get; } = FindOnPath("prosody");

    /// <summary>Debian's prosody is on this machine.</summary>
    public static bool IsInstalled => BinaryPath is not null;

    public int Port { get; }

    public string Domain => _options.Domain;

    public string RoomDomain => _options.RoomDomain;

    public string Folder => _options.Folder;

    public bool IsRunning
    {
        get { lock (_gate) return _process is { HasExited: false }; }
    }

    private string ConfigPath => Path.Combine(Folder, "prosody.cfg.lua");

    private string DataPath => Path.Combine(Folder, "data");

    private string SocketPath => Path.Combine(Folder, "prosody.sock");

    /// <summary>Accepts exactly the certificate this host made; a pin for this machine's server, never "accept anything".</summary>
    public bool ValidateCertificate(object sender, X509Certificate? certificate, X509Chain? chain, SslPolicyErrors errors) =>
        certificate is not null && _certificateHash is not null
        && CryptographicOperations.FixedTimeEquals(certificate.GetCertHash(HashAlgorithmName.SHA256), _certificateHash);

    /// <summary>Starts the server unless it runs; returns once it takes connections and its room service is up.</summary>
    public void Start()
    {
        lock (_gate)
        {
            if (_process is { HasExited: false })
                return;
            if (!IsInstalled)
                throw new InvalidOperationException("prosody is not installed (apt-get install prosody)");
            if (!_prepared)
                Prepare();
            Launch();
            _admin?.Dispose();
            _admin = new ProsodyAdmin(SocketPath);
        }
    }

    /// <summary>
    /// Makes the account, or gives an existing one this password. Waits a bounded time for the server;
    /// false (with the reason in the log) when it could not be done.
    /// </summary>
    public async Task<bool> SetAccountAsync(string user, string password, CancellationToken cancel = default)
    {
        ProsodyAdmin? admin;
        lock (_gate)
            admin = _admin;
        if (admin is null || !IsRunning)
        {
            Say($"chat account {user} not set: the chat server is not running");
            return false;
        }
        var jid = user + "@" + Domain;
        try
        {
            var created = await admin.RunAsync($"user:create({ProsodyAdmin.Quote(jid)}, {ProsodyAdmin.Quote(password)})", cancel).ConfigureAwait(false);
            if (created.Ok)
                return true;
            var changed = await admin.RunAsync($"user:password({ProsodyAdmin.Quote(jid)}, {ProsodyAdmin.Quote(password)})", cancel).ConfigureAwait(false);
            if (!changed.Ok)
                Say($"chat account {user} not set: {created.Text}; {changed.Text}");
            return changed.Ok;
        }
        catch (Exception e) when (e is IOException or SocketException or TimeoutException or InvalidDataException or ArgumentException)
        {
            Say($"chat account {user} not set: {e.Message}");
            return false;
        }
    }

    /// <summary>Kills the server at once, as a crash would.</summary>
    public void Kill()
    {
        lock (_gate)
        {
            _admin?.Dispose();
            _admin = null;
            if (_process is null)
                return;
            try
            {
                _process.Kill(entireProcessTree: true);
            }
            catch (InvalidOperationException)
            {
            }
            _process.WaitForExit(5000);
            _process.Dispose();
            _process = null;
        }
    }

    /// <summary>Starts it again on the same port, with the same accounts.</summary>
    public void Restart()
    {
        Kill();
        Start();
    }

    public string LogTail()
    {
        lock (_log)
            return string.Join("\n", _log);
    }

    public void Dispose() => Kill();

    private void Prepare()
    {
        Directory.CreateDirectory(DataPath);
        if (_options.Tls)
            WriteCertificate();
        File.WriteAllText(ConfigPath, Configuration());
        File.WriteAllText(Path.Combine(Folder, PortFileName), Port.ToString(System.Globalization.CultureInfo.InvariantCulture));
        _prepared = true;
    }

    private void Launch()
    {
        // prosody runs under a small shell that ends it when its input ends: the input is held by this
        // process, so prosody goes with it however it goes (a kill included), and the shell ends with prosody.
        var info = new ProcessStartInfo("/bin/sh")
        {
            RedirectStandardInput = true,
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
            WorkingDirectory = Folder,
        };
        info.ArgumentList.Add("-c");
        // A list run in the background reads nothing unless told: the watcher takes the shell's input by number.
        info.ArgumentList.Add("exec 3<&0; \"$0\" -F --config \"$1\" < /dev/null & p=$!; (cat <&3 > /dev/null; kill $p 2> /dev/null) & wait $p");
        info.ArgumentList.Add(BinaryPath!);
        info.ArgumentList.Add(ConfigPath);
        var process = new Process { StartInfo = info };
        var roomsUp = new ManualResetEventSlim();
        DataReceivedEventHandler onLine = (_, e) =>
        {
            if (e.Data is null)
                return;
            if (e.Data.Contains(RoomDomain, StringComparison.Ordinal))
                roomsUp.Set();
            Keep(e.Data);
        };
        process.OutputDataReceived += onLine;
        process.ErrorDataReceived += onLine;
        process.Start();
        process.BeginOutputReadLine();
        process.BeginErrorReadLine();
        _process = process;

        var watch = Stopwatch.StartNew();
        while (!PortAccepts(Port) || !File.Exists(SocketPath))
        {
            if (process.HasExited || watch.Elapsed > StartLimit)
            {
                Kill();
                throw new InvalidOperationException("prosody did not start:\n" + LogTail());
            }
            Thread.Sleep(20);
        }
        // The port opens while the room service may still be loading.
        roomsUp.Wait(TimeSpan.FromSeconds(3));
    }

    private void Keep(string line)
    {
        lock (_log)
        {
            _log.AddLast(line);
            while (_log.Count > 400)
                _log.RemoveFirst();
        }
    }

    private void Say(string line)
    {
        Keep(line);
        _options.Log?.Invoke(line);
    }

    private void WriteCertificate()
    {
        using var key = RSA.Create(2048);
        var request = new CertificateRequest("CN=" + Domain, key, HashAlgorithmName.SHA256, RSASignaturePadding.Pkcs1);
        var names = new SubjectAlternativeNameBuilder();
        names.AddDnsName(Domain);
        names.AddDnsName(RoomDomain);
        request.CertificateExtensions.Add(names.Build());
        request.CertificateExtensions.Add(new X509BasicConstraintsExtension(false, false, 0, true));
        request.CertificateExtensions.Add(new X509EnhancedKeyUsageExtension(new OidCollection { new Oid("1.3.6.1.5.5.7.3.1") }, false));
        using var certificate = request.CreateSelfSigned(DateTimeOffset.UtcNow.AddDays(-1), DateTimeOffset.UtcNow.AddDays(7));
        _certificateHash = certificate.GetCertHash(HashAlgorithmName.SHA256);
        File.WriteAllText(Path.Combine(Folder, "server.crt"), certificate.ExportCertificatePem());
        File.WriteAllText(Path.Combine(Folder, "server.key"), key.ExportPkcs8PrivateKeyPem());
    }

    private string Configuration()
    {
        var folder = Folder;
        var tls = _options.Tls
            ? $"modules_enabled = {{ \"roster\", \"saslauth\", \"tls\", \"disco\", \"vcard\", \"posix\", \"admin_socket\", \"admin_shell\" }}\nssl = {{ certificate = \"{folder}/server.crt\", key = \"{folder}/server.key\" }}"
            : "modules_enabled = { \"roster\", \"saslauth\", \"disco\", \"vcard\", \"posix\", \"admin_socket\", \"admin_shell\" }";
        return $$"""
            -- This machine only: no server-to-server, no offline storage; accounts through the admin socket.
            run_as_root = true
            pidfile = "{{folder}}/prosody.pid"
            data_path = "{{folder}}/data"
            admin_socket = "{{folder}}/prosody.sock"
            certificates = "{{folder}}"
            interfaces = { "127.0.0.1" }
            c2s_ports = { {{Port}} }
            c2s_direct_tls_ports = { }
            legacy_ssl_ports = { }
            {{tls}}
            modules_disabled = { "s2s", "offline", "c2s_compression" }
            authentication = "{{(_options.HashedPasswords ? "internal_hashed" : "internal_plain")}}"
            storage = "internal"
            c2s_require_encryption = false
            log = { { levels = { min = "info" }, to = "console" } }

            VirtualHost "{{Domain}}"

            Component "{{RoomDomain}}" "muc"
                muc_room_locking = false
                restrict_room_creation = false
            """;
    }

    /// <summary>
    /// The port the server of this folder had before, when it is free again: a server started anew (after a
    /// restart of the local server) keeps the port its clients were told of.
    /// </summary>
    private static int? PortOfBefore(string folder)
    {
        try
        {
            var text = File.Exists(Path.Combine(folder, PortFileName)) ? File.ReadAllText(Path.Combine(folder, PortFileName)).Trim() : null;
            if (!int.TryParse(text, System.Globalization.NumberStyles.None, System.Globalization.CultureInfo.InvariantCulture, out var port) || port is < 1024 or > 65535)
                return null;
            var listener = new TcpListener(IPAddress.Loopback, port);
            listener.Start();
            listener.Stop();
            return port;
        }
        catch (Exception e) when (e is IOException or SocketException or UnauthorizedAccessException)
        {
            return null;
        }
    }

    private const string PortFileName = "port";

    private static int FreePort()
    {
        var listener = new TcpListener(IPAddress.Loopback, 0);
        listener.Start();
        var port = ((IPEndPoint)listener.LocalEndpoint).Port;
        listener.Stop();
        return port;
    }

    private static bool PortAccepts(int port)
    {
        try
        {
            using var probe = new TcpClient();
            probe.Connect(IPAddress.Loopback, port);
            return true;
        }
        catch (SocketException)
        {
            return false;
        }
    }

    private static string? FindOnPath(string name)
    {
        foreach (var dir in (Environment.GetEnvironmentVariable("PATH") ?? string.Empty).Split(Path.PathSeparator))
        {
            var candidate = Path.Combine(dir, name);
            if (dir.Length > 0 && File.Exists(candidate))
                return candidate;
        }
        return null;
    }
}
