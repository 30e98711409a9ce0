using CardClient.Engine.Web;

namespace CardClient.Net;

/// <summary>The server-address file "serverAddresses.json": only element 0 of <see cref="addresses"/> is used.</summary>
public sealed class ServerAddressesContainer
{
    public ServerAddressList[]? addresses;
}

/// <summary>One set of base addresses; a missing key leaves its field empty.</summary>
public sealed class ServerAddressList
{
    public string? serverAddress;
    public string? storeAddress;
    public string? profileServerAddress;
    public string? missionAddress;
    public string? chatAddress;

    /// <summary>The chat server's port on the chat domain; 0 (or none) is the standard client port, 5222.</summary>
    public int chatPort;
    public string? chatMUCAddress;
    public string? leaderboardAddress;
    public string? dealershipAddress;
    public string? newsURL;

    /// <summary>The publisher's web site (its help and update pages).</summary>
    public string? webSiteAddress;
}

/// <summary>A pending download of the server-address file (a packed application) and what follows it.</summary>
public sealed class ServerAddressInitData
{
    public ClientPlatform platform;
    public ClientLanguage language;
    public ServerInterface.RequestCompleted? callback;
    public EngineWebRequest? addressLoader;
}
