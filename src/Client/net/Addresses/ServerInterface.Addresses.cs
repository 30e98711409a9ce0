using CardClient.Engine.Platform;
using CardClient.Engine.Web;
using CardClient.Rules;
using CardClient.Shell;
using Newtonsoft.Json;

namespace CardClient.Net;

public partial class ServerInterface
{
    public const string ServerAddressFileName = "serverAddresses.json";

    /// <summary>The server-address file has been applied; until then <see cref="Update"/> only waits for it.</summary>
    protected bool init = true;

    private static readonly RunScoped<string?> localServerAddressFile = new(() => null);

    private ServerAddressInitData? addressLoadData;

    /// <summary>
    /// The address file that the local server this client found or started serves about itself; applied
    /// over the shipped file, and what it says of chat holds: a local server without a chat server leaves
    /// chat off.
    /// </summary>
    public static string? LocalServerAddressFile
    {
        get => localServerAddressFile.Value;
        set => localServerAddressFile.Value = value;
    }
    private PendingInit? _pendingInit;

    private sealed record PendingInit(ClientPlatform Platform, ClientLanguage Language, RequestCompleted? Callback);

    /// <summary>The folder the server-address file is read from.</summary>
    public string StreamingAssetsFolder { get; set; } = StreamingAssets.Folder;

    /// <summary>
    /// Starts the client's conversation with the server. With <paramref name="useEncoded"/> the "init/"
    /// request is queued at once; without, the server-address file is read first and "init/" follows when
    /// it has been applied. The callback receives the "init/" reply.
    /// </summary>
    public void ClientInit(ClientPlatform platform, ClientLanguage language, RequestCompleted? callback, bool useEncoded)
    {
        if (useEncoded)
        {
            init = true;
            QueueInit(platform, language, callback);
            return;
        }
        init = false;
        var path = Path.Combine(StreamingAssetsFolder, ServerAddressFileName);
        if (!StreamingAssets.IsRemote(path))
        {
            SetServerAddressData(ReadAddressFile(path), platform, language, callback);
            return;
        }
        var loader = new EngineWebRequest(path);
        loader.Send();
        addressLoadData = new ServerAddressInitData { platform = platform, language = language, callback = callback, addressLoader = loader };
    }

    /// <summary>
    /// Applies the server-address file: element 0 sets every base address it names (an empty or missing
    /// one keeps the address it replaces). Whatever the file held, "init/" is queued next.
    /// </summary>
    public void SetServerAddressData(string? json, ClientPlatform platform, ClientLanguage language, RequestCompleted? callback)
    {
        var addresses = ParseAddresses(json);
        if (addresses is not null)
            Apply(addresses);
        if (LocalServerAddressFile is { } served && ParseAddresses(served) is { } local)
        {
            Apply(local);
            BaseAddresses.NoChatServer = string.IsNullOrEmpty(local.chatAddress);
        }
        BaseAddresses.SettleGame();
        init = true;
        QueueInit(platform, language, callback);
    }

    /// <summary>The compact "init/" and match-loading parameter: {"platform":"...","lang":"..."}.</summary>
    public static string GeneratePlatformLanguageParam(ClientPlatform platform, ClientLanguage language) =>
        "{\"platform\":\"" + platform + "\",\"lang\":\"" + language + "\"}";

    private void PollServerAddressFile()
    {
        if (addressLoadData?.addressLoader is not { IsDone: true } loader)
            return;
        var data = addressLoadData;
        addressLoadData = null;
        var text = loader.Error is null ? loader.Text : null;
        if (text is null)
            GameDebug.Error(LogGroup.ServerInterface, "Could not load {0}: {1}", loader.Url, loader.Error);
        loader.Dispose();
        SetServerAddressData(text, data.platform, data.language, data.callback);
    }

    // "init/" goes first: a request already on the Session channel is never replaced; "init/" waits
    // for it, and the channel refuses new requests until "init/" is queued.
    private void QueueInit(ClientPlatform platform, ClientLanguage language, RequestCompleted? callback)
    {
        _pendingInit = new PendingInit(platform, language, callback);
        QueuePendingInit();
    }

    private void QueuePendingInit()
    {
        if (_pendingInit is not { } pending || !requestChannels[(int)Channel.Session].IsIdle)
            return;
        _pendingInit = null;
        StartRequest(Channel.Session, null, GeneratePlatformLanguageParam(pending.Platform, pending.Language), pending.Callback, (int)Request.Init);
    }

    private static string? ReadAddressFile(string path)
    {
        try
        {
            return File.ReadAllText(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            GameDebug.Error(LogGroup.ServerInterface, "Could not read {0}: {1}; the built-in addresses stay", path, e.Message);
            return null;
        }
    }

    private static ServerAddressList? ParseAddresses(string? json)
    {
        if (string.IsNullOrWhiteSpace(json))
            return null;
        try
        {
            var container = JsonMapper.Read<ServerAddressesContainer>(json);
            return container?.addresses is { Length: > 0 } list ? list[0] : null;
        }
        catch (JsonException e)
        {
            GameDebug.Error(LogGroup.ServerInterface, "{0} is not valid: {1}; the built-in addresses stay", ServerAddressFileName, e.Message);
            return null;
        }
    }

    private static void Apply(ServerAddressList a)
    {
        if (BaseAddress(a.serverAddress) is { } game)
        {
            serverAddress = game;
            BaseAddresses.SetRest(QUEUE_SERVER_URI_KEY, game);
        }
        if (BaseAddress(a.profileServerAddress) is { } profile)
            profileServerAddress = profile;
        SetRest(STORE_SERVER_URI_KEY, a.storeAddress);
        SetRest(PVE_SERVER_URI_KEY, a.missionAddress);
        SetRest(LEADERBOARD_SERVER_URI_KEY, a.leaderboardAddress);
        SetRest(DEALERSHIP_SERVER_URI_KEY, a.dealershipAddress);
        if (!string.IsNullOrEmpty(a.chatAddress))
            BaseAddresses.Chat = a.chatAddress;
        if (a.chatPort is > 0 and <= ushort.MaxValue)
            BaseAddresses.ChatPort = a.chatPort;
        else if (a.chatPort != 0)
            GameDebug.Error(LogGroup.ServerInterface, "{0} names the chat port {1}, which is no port; the standard one stays", ServerAddressFileName, a.chatPort);
        if (!string.IsNullOrEmpty(a.chatMUCAddress))
            BaseAddresses.ChatRooms = a.chatMUCAddress;
        if (!string.IsNullOrEmpty(a.newsURL))
            BaseAddresses.News = a.newsURL;
        if (BaseAddress(a.webSiteAddress) is { } site)
            BaseAddresses.WebSite = site;
    }

    private static void SetRest(string key, string? address)
    {
        if (BaseAddress(address) is { } value)
            BaseAddresses.SetRest(key, value);
    }

    // Every path is appended to its base, so a base always ends in "/".
    private static string? BaseAddress(string? address) =>
        string.IsNullOrWhiteSpace(address) ? null : address.EndsWith('/') ? address : address + "/";
}
