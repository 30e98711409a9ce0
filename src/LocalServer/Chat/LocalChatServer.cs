namespace CardClient.LocalServer.Chat;

/// <summary>
/// The local server's chat: its own prosody on 127.0.0.1 when Debian's prosody is installed (a free port,
/// its configuration and accounts in the chat folder, the world room and the guild rooms), a chat account
/// for each member as they sign in (the user id, with the session id as password), stopped with the
/// server. Without prosody it says so once and the served address file names no chat server.
/// </summary>
public sealed class LocalChatServer : IDisposable
{
    public const string ChatDomain = "127.0.0.1";
    public const string RoomDomain = "conference.127.0.0.1";

    private static readonly TimeSpan StartWait = TimeSpan.FromSeconds(25);

    private readonly ProsodyHost? _host;
    private readonly string? _temporaryFolder;
    private readonly Task<bool> _started;

    private LocalChatServer(ProsodyHost? host, string? temporaryFolder, Task<bool> started)
    {
        _host = host;
        _temporaryFolder = temporaryFolder;
        _started = started;
    }

    /// <summary>A chat server that is not there.</summary>
    public static LocalChatServer Off { get; } = new(null, null, Task.FromResult(false));

    /// <summary>Starts prosody in the background when it is installed; <paramref name="say"/> hears one line either way.</summary>
    /// <param name="folder">Where prosody's files go; none: a temporary folder that goes with the server.</param>
    public static LocalChatServer Start(string? folder, Action<string> say)
    {
        if (!ProsodyHost.IsInstalled)
        {
            say("No chat server: prosody is not installed (apt-get install prosody), so the client's chat is off");
            return Off;
        }
        var temporary = folder is null ? Path.Combine(Path.GetTempPath(), "cardclient-chat-" + Guid.NewGuid().ToString("N")) : null;
        var host = new ProsodyHost(new ProsodyHostOptions
        {
            Folder = folder ?? temporary!,
            Domain = ChatDomain,
            RoomDomain = RoomDomain,
            HashedPasswords = true,
            Log = say,
        });
        var started = Task.Run(() =>
        {
            try
            {
                host.Start();
                say($"Chat server (prosody) on 127.0.0.1:{host.Port}");
                return true;
            }
            catch (Exception e) when (e is InvalidOperationException or IOException or UnauthorizedAccessException or System.ComponentModel.Win32Exception)
            {
                say("No chat server: prosody did not start: " + e.Message);
                return false;
            }
        });
        return new LocalChatServer(host, temporary, started);
    }

    /// <summary>The chat server's port; 0 when there is none.</summary>
    public int Port => _host?.Port ?? 0;

    /// <summary>True once prosody takes connections; false without one (after a bounded wait while it starts).</summary>
    public async Task<bool> ReadyAsync(CancellationToken cancel = default)
    {
        if (_host is null)
            return false;
        var finished = await Task.WhenAny(_started, Task.Delay(StartWait, cancel)).ConfigureAwait(false);
        return finished == _started && _started.Result;
    }

    /// <summary>The member's chat account, with the session id as its password; false when there is no chat server.</summary>
    public async Task<bool> SetAccountAsync(int userId, string sessionId, CancellationToken cancel = default)
    {
        if (!await ReadyAsync(cancel).ConfigureAwait(false))
            return false;
        return await _host!.SetAccountAsync(userId.ToString(System.Globalization.CultureInfo.InvariantCulture), sessionId, cancel).ConfigureAwait(false);
    }

    public void Dispose()
    {
        if (_host is null)
            return;
        try
        {
            _started.Wait(StartWait);
        }
        catch (AggregateException)
        {
        }
        _host.Dispose();
        if (_temporaryFolder is not null && Directory.Exists(_temporaryFolder))
        {
            try
            {
                Directory.Delete(_temporaryFolder, recursive: true);
            }
            catch (IOException)
            {
            }
        }
    }
}
