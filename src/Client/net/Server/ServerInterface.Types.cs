using CardClient.Engine.Web;

namespace CardClient.Net;

public partial class ServerInterface
{
    /// <summary>The request channels; each carries at most one request at a time.</summary>
    public enum Channel : byte
    {
        Session = 0,
        SessionPolling = 1,
        GamePolling = 2,
        NumChannels = 3,
    }

    /// <summary>Request kinds of the Session channel; <see cref="NumRequests"/> is its idle value.</summary>
    public enum Request : byte
    {
        Init = 0,
        PlayerInfoAccess = 1,
        BundleURIs = 2,
        RulesetURI = 3,
        InventoryGet = 4,
        DropshipGet = 5,
        DropshipSave = 6,
        LeaderboardGet = 7,
        LoadGame = 8,
        GameEventLogGet = 9,
        GameEventLogUpdate = 10,
        AcctAccess = 11,
        GuestAccess = 12,
        CardUpgrade = 13,
        AcctDetails = 14,
        PublicAcctDetails = 15,
        BoosterPacksGet = 16,
        BoosterPackOpen = 17,
        Dropships = 18,
        CombinedInventory = 19,
        RetireForCredits = 20,
        RetireForXP = 21,
        ApplyXPBoost = 22,
        NumRequests = 23,
    }

    /// <summary>Request kinds of the SessionPolling channel; <see cref="NumRequests"/> is its idle value.</summary>
    public enum RequestSessionPolling : byte
    {
        SessionChanged = 0,
        NumRequests = 1,
    }

    /// <summary>Request kinds of the GamePolling channel; <see cref="NumRequests"/> is its idle value.</summary>
    public enum RequestGamePolling : byte
    {
        GameChanged = 0,
        NumRequests = 1,
    }

    /// <summary>The result of a request: the HTTP status (0 when no response arrived) and the body text.</summary>
    public delegate void RequestCompleted(short status, string? body);

    /// <summary>
    /// One endpoint: its path (with the placeholders "{0}" user id, "{1}" add-on, "{2}" address id, "{3}"
    /// target id), GET or POST, whether it needs the session, whether the address id is appended.
    /// </summary>
    public readonly record struct ApiConfigInfo(string endpoint, bool isGet, bool requiresSession, bool addressId, string? addOn = null);

    /// <summary>One channel: the request queued or in flight, and what it carries until it is sent.</summary>
    public sealed class RequestChannelInfo
    {
        public RequestChannelInfo(int idle)
        {
            defaultRequest = idle;
            requestToSend = idle;
        }

        public int defaultRequest;
        public int requestToSend;
        public string? requestParams;
        public string? addressId;
        public string? targetId;
        public RequestCompleted? requestCallback;
        public EngineWebRequest? requestInflight;

        public bool IsIdle => requestToSend == defaultRequest;
    }
}
