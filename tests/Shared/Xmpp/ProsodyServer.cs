using System.Diagnostics;
using System.Net;
using System.Net.Security;
using System.Net.Sockets;
using System.Security.Cryptography;
using System.Security.Cryptography.X509Certificates;

namespace CardClient.Tests.Xmpp;

/// <summary>
/// A real prosody server for the tests: started on 127.0.0.1 on a free port, from a configuration and a
/// data folder of our own in a temporary folder, with a self-signed certificate made here for its
/// STARTTLS, and test accounts registered before it starts. One per test collection; tests that need it
/// skip when prosody is not installed.
/// </summary>
public sealed class ProsodyServer : IDisposable
{
    public const string Domain = "localhost";
    public const string MucDomain = "conference.localhost";

    /// <summary>The accounts every test may use, each with the password <see cref="PasswordOf"/>.</summary>
    public static readonly string[] Users = { "41", "42", "43", "44", "45", "46", "47", "48", "49" };

    private readonly object _gate = new();
    private readonly LinkedList<string> _log = new();
    private Process? _process;
    private string? _folder;
    private byte[]? _certificateHash;

    public static string? BinaryPath { get; } = FindOnPath("prosody");
    public static string? ControlPath { get; } = FindOnPath("prosodyctl");
    public static bool IsInstalled => BinaryPath is not null && ControlPath is not null;

    public int Port { get; private set; }

    public bool IsRunning => _process is { HasExited: false };

    public static string PasswordOf(string user) => "session-" + user;

    /// <summary>Accepts exactly the certificate this fixture made; a pin for loopback tests, never "accept anything".</summary>
    public bool ValidateCertificate(object sender, X509Certificate? certificate, X509Chain? chain, SslPolicyErrors errors) =>
        certificate is not null && _certificateHash is not null
        && CryptographicOperations.FixedTimeEquals(certificate.GetCertHash(HashAlgorithmName.SHA256), _certificateHash);

    /// <summary>Starts the server the first time a test asks for it.</summary>
    public void EnsureStarted()
    {
        lock (_gate)
        {
            if (_folder is null)
                Prepare();
            if (!IsRunning)
                Start();
        }
    }

    /// <summary>Kills the server at once, as a crash would.</summary>
    public void Kill()
    {
        lock (_gate)
        {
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
        EnsureStarted();
    }

    public string LogTail()
    {
        lock (_log)
            return string.Join("\n", _log);
    }

    private void Prepare()
    {
        _folder = Path.Combine(Path.GetTempPath(), "cardclient-prosody-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(Path.Combine(_folder, "data"));
        Port = FreePort();
        WriteCertificate(_folder);
        File.WriteAllText(ConfigPath, Configuration(_folder, Port));
        foreach (var user in Users)
            Control("register", user, Domain, PasswordOf(user));
    }

    private string ConfigPath => Path.Combine(_folder!, "prosody.cfg.lua");

    private void Start()
    {
        var info = new ProcessStartInfo(BinaryPath!)
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
            WorkingDirectory = _folder!,
        };
        info.ArgumentList.Add("-F");
        info.ArgumentList.Add("--config");
        info.ArgumentList.Add(ConfigPath);
        var process = new Process { StartInfo = info };
        var mucLoaded = new ManualResetEventSlim();
        DataReceivedEventHandler onLine = (_, e) =>
        {
            if (e.Data is null)
                return;
            if (e.Data.Contains(MucDomain, StringComparison.Ordinal))
                mucLoaded.Set();
            lock (_log)
            {
                _log.AddLast(e.Data);
                while (_log.Count > 400)
                    _log.RemoveFirst();
            }
        };
        process.OutputDataReceived += onLine;
        process.ErrorDataReceived += onLine;
        process.Start();
        process.BeginOutputReadLine();
        process.BeginErrorReadLine();
        _process = process;

        var watch = Stopwatch.StartNew();
        while (!PortAccepts(Port))
        {
            if (process.HasExited || watch.Elapsed > TimeSpan.FromSeconds(20))
                throw new InvalidOperationException("prosody did not start:\n" + LogTail());
            Thread.Sleep(20);
        }
        // The port opens while the room service may still be loading.
        mucLoaded.Wait(TimeSpan.FromSeconds(3));
    }

    private void Control(params string[] args)
    {
        var info = new ProcessStartInfo(ControlPath!)
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
            WorkingDirectory = _folder!,
        };
        info.ArgumentList.Add("--config");
        info.ArgumentList.Add(ConfigPath);
        foreach (var a in args)
            info.ArgumentList.Add(a);
        using var process = Process.Start(info)!;
        var output = process.StandardOutput.ReadToEndAsync();
        var errors = process.StandardError.ReadToEndAsync();
        if (!process.WaitForExit(15000) || process.ExitCode != 0)
            throw new InvalidOperationException($"prosodyctl {string.Join(" ", args)} failed: {output.Result}{errors.Result}");
    }

    private void WriteCertificate(string folder)
    {
        using var key = RSA.Create(2048);
        var request = new CertificateRequest("CN=" + Domain, key, HashAlgorithmName.SHA256, RSASignaturePadding.Pkcs1);
        var names = new SubjectAlternativeNameBuilder();
        names.AddDnsName(Domain);
        names.AddDnsName(MucDomain);
        request.CertificateExtensions.Add(names.Build());
        request.CertificateExtensions.Add(new X509BasicConstraintsExtension(false, false, 0, true));
        request.CertificateExtensions.Add(new X509EnhancedKeyUsageExtension(
            new OidCollection { new Oid("1.3.6.1.5.5.7.3.1") }, false));
        using var certificate = request.CreateSelfSigned(DateTimeOffset.UtcNow.AddDays(-1), DateTimeOffset.UtcNow.AddDays(7));
        _certificateHash = certificate.GetCertHash(HashAlgorithmName.SHA256);
        File.WriteAllText(Path.Combine(folder, "server.crt"), certificate.ExportCertificatePem());
        File.WriteAllText(Path.Combine(folder, "server.key"), key.ExportPkcs8PrivateKeyPem());
    }

    private static string Configuration(string folder, int port) => $$"""
        -- Test server: this machine only, no server-to-server, no offline storage.
        run_as_root = true
        pidfile = "{{folder}}/prosody.pid"
        data_path = "{{folder}}/data"
        certificates = "{{folder}}"
        interfaces = { "127.0.0.1" }
        c2s_ports = { {{port}} }
        c2s_direct_tls_ports = { }
        legacy_ssl_ports = { }
        modules_enabled = { "roster", "saslauth", "tls", "disco", "vcard", "posix" }
        modules_disabled = { "s2s", "offline", "c2s_compression" }
        authentication = "internal_plain"
        storage = "internal"
        c2s_require_encryption = false
        ssl = { certificate = "{{folder}}/server.crt", key = "{{folder}}/server.key" }
        log = { { levels = { min = "info" }, to = "console" } }

        VirtualHost "{{Domain}}"

        Component "{{MucDomain}}" "muc"
            muc_room_locking = false
            restrict_room_creation = false
        """;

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

    public void Dispose()
    {
        Kill();
        if (_folder is not null && Directory.Exists(_folder))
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
