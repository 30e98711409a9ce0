using System.Globalization;
using System.Text;
using CardClient.Engine.Web;
using CardClient.Shell;

namespace CardClient.Net;

/// <summary>
/// The client of the game server's HTTP interface. Three channels each carry at most one request: a
/// request operation queues it (or answers false while the channel is busy), the next per-frame
/// <see cref="Update"/> sends it from the endpoint table, and a later one hands the status and body to the
/// caller's callback and frees the channel. Main thread only.
/// </summary>
public partial class ServerInterface
{
    public const string STORE_SERVER_URI_KEY = "store";
    public const string PVE_SERVER_URI_KEY = "pve";
    public const string QUEUE_SERVER_URI_KEY = "queue";
    public const string LEADERBOARD_SERVER_URI_KEY = "leaderboard";
    public const string DEALERSHIP_SERVER_URI_KEY = "dealship";

    /// <summary>Where requests go until the server-address file says otherwise: a game server on this machine.</summary>
    public const string DefaultServerAddress = "http://127.0.0.1:8080/";

    public const string SessionHeader = "sessionId";

    private const string FormContentType = "application/x-www-form-urlencoded";

    /// <summary>How long a channel request may take before its callback hears status 0, unless set otherwise.</summary>
    public static readonly TimeSpan DefaultRequestTimeout = TimeSpan.FromSeconds(30);

    private static readonly RunScoped<TimeSpan> requestTimeout = new(() => DefaultRequestTimeout);

    protected readonly Dictionary<string, string> requestHeaders = new(StringComparer.Ordinal);
    protected readonly RequestChannelInfo[] requestChannels =
    {
        new((int)Request.NumRequests),
        new((int)RequestSessionPolling.NumRequests),
        new((int)RequestGamePolling.NumRequests),
    };
    private readonly ApiConfigInfo[][] apiConfigInfos = BuildEndpointTable();

    /// <summary>The game-server base address, ending in "/".</summary>
    public static string serverAddress
    {
        get => BaseAddresses.Game;
        set => BaseAddresses.Game = value;
    }

    /// <summary>The profile-server base address, ending in "/".</summary>
    public static string profileServerAddress
    {
        get => BaseAddresses.Profile;
        set => BaseAddresses.Profile = value;
    }

    /// <summary>
    /// How long a channel request may take: a server that holds it past this ends it with status 0 and
    /// frees the channel. The callers' own waits and retries are their own.
    /// </summary>
    public static TimeSpan RequestTimeout
    {
        get => requestTimeout.Value;
        set => requestTimeout.Value = value;
    }

    /// <summary>Called after a request has been sent, with its channel.</summary>
    public event Action<Channel, RequestChannelInfo>? RequestStartedEvent;

    /// <summary>Called after a request's callback, while the channel still holds it.</summary>
    public event Action<Channel, RequestChannelInfo>? RequestCompletedEvent;

    /// <summary>The signed-in account and the current match, as the net layer sees them.</summary>
    protected static IServerSession Session => ServerSession.Current;

    /// <summary>The request kind queued or in flight on the channel, or the channel's idle value.</summary>
    public int GetActiveChannelRequestType(Channel channel) => requestChannels[(int)channel].requestToSend;

    /// <summary>True while the Session channel holds a request (or waits for the server-address file).</summary>
    public virtual bool IsBusy() => !IsChannelFree(Channel.Session);

    /// <summary>The game-server base address; the port is not applied (every service shares the address).</summary>
    public StringBuilder GetServerAddress(int port) => new(serverAddress);

    /// <summary>The per-frame step: sends queued requests and completes finished ones, channel by channel.</summary>
    public virtual void Update()
    {
        if (!init)
        {
            PollServerAddressFile();
            return;
        }
        QueuePendingInit();
        for (var i = 0; i < (int)Channel.NumChannels; i++)
        {
            var info = requestChannels[i];
            if (info.requestInflight is null)
            {
                SetupNextHttpRequest(i, info);
                continue;
            }
            if (!info.requestInflight.IsDone)
                continue;
            var channel = (Channel)i;
            if (info.requestCallback is not null)
                ProcessHttpResponseAndInvokeCallback(channel, info);
            FireRequestCompletedNotification(channel, info);
            CleanupPostResponse(info);
        }
    }

    /// <summary>Stores a request on the channel without checking it: callers check that it is free.</summary>
    public void StartRequest(Channel channel, string? addressId, string? parameter, RequestCompleted? callback, int kind, string? targetId = null)
    {
        GameDebug.Trace(LogGroup.ServerInterface, "Starting Server Request - {0}: [{1}] [{2}] [{3}]",
            channel, KindName(channel, kind), addressId, LoggedParameter(channel, kind, parameter));
        var info = requestChannels[(int)channel];
        info.addressId = addressId;
        info.targetId = targetId;
        info.requestParams = parameter;
        info.requestCallback = callback;
        info.requestToSend = kind;
    }

    /// <summary>Builds and sends the channel's queued request, if it holds one that has not been sent.</summary>
    protected void SetupNextHttpRequest(int channelIndex, RequestChannelInfo channel)
    {
        if (channel.IsIdle)
            return;
        var entry = apiConfigInfos[channelIndex][channel.requestToSend];
        var session = Session;
        if (entry.requiresSession && !session.IsSignedIn)
        {
            DropUnsignedRequest((Channel)channelIndex, channel);
            return;
        }
        if (IsDotSegment(channel.addressId) || IsDotSegment(channel.targetId))
        {
            RefuseDotSegment((Channel)channelIndex, channel);
            return;
        }

        var url = new StringBuilder(UsesProfileServer(channel.requestToSend) ? profileServerAddress : serverAddress);
        if (session.IsSignedIn)
        {
            // Ids typed or received are escaped, so they cannot change the path or the query.
            url.Append(string.Format(CultureInfo.InvariantCulture, entry.endpoint,
                session.UserId, entry.addOn ?? string.Empty, WebEscape.Escape(channel.addressId), WebEscape.Escape(channel.targetId)));
        }
        else
        {
            url.Append(entry.endpoint);
        }
        if (entry.addressId && !string.IsNullOrEmpty(channel.addressId))
            url.Append(WebEscape.Escape(channel.addressId));

        if (entry.requiresSession)
            requestHeaders[SessionHeader] = session.SessionId ?? string.Empty;
        else
            requestHeaders.Remove(SessionHeader);

        string? body = null;
        if (channel.requestParams is { } parameter)
        {
            // Escaped in the body too, so "&", "+" and "%" in the JSON survive the server's form decoder.
            if (entry.isGet)
                url.Append("?param=").Append(WebEscape.Escape(parameter));
            else
                body = "param=" + WebEscape.Escape(parameter);
        }

        var address = url.ToString();
        GameDebug.Log(LogGroup.ServerInterface, default, RoutineLevel((Channel)channelIndex), "{0}", "Sending Request to Channel " + channelIndex + ":  " + address);
        var request = new EngineWebRequest(address, entry.isGet ? WebMethod.Get : WebMethod.Post) { Timeout = RequestTimeout };
        foreach (var (name, value) in requestHeaders)
            request.SetRequestHeader(name, value);
        if (body is not null)
            request.SetBody(body, FormContentType);
        request.Send();
        channel.requestInflight = request;

        Notify(RequestStartedEvent, (Channel)channelIndex, channel, "Caught exception attempting to notify of a new network request:\n{0}");
        channel.requestParams = null;
        channel.addressId = null;
        channel.targetId = null;
    }

    /// <summary>Hands the finished request's status and body (or error text) to the channel's callback.</summary>
    protected void ProcessHttpResponseAndInvokeCallback(Channel channel, RequestChannelInfo info)
    {
        var request = info.requestInflight!;
        var body = string.IsNullOrEmpty(request.Error) ? null : request.Error;
        if (request.ResponseHeaders.Count > 0 && request.DownloadedBytes > 0)
            body = request.Text;
        var status = unchecked((short)request.ResponseCode);
        var kind = KindName(channel, info.requestToSend);

        if (status == ServerRequestStatusCode.OK)
        {
            GameDebug.Trace(LogGroup.ServerInterface, "Server Request Completed - {0} : [{1}] [{2}] [{3}]",
                channel, kind, info.addressId, info.targetId);
        }
        else
        {
            var level = channel == Channel.Session ? LogLevel.Critical : LogLevel.Error;
            GameDebug.Log(LogGroup.ServerInterface, default, level, "Server Request Failed - {0} : [{1}] [{2}] [{3}] - Status {4}\n{5}",
                channel, kind, info.addressId, info.targetId, status, body);
        }

        try
        {
            info.requestCallback?.Invoke(status, body);
        }
        catch (Exception e)
        {
            GameDebug.Error(LogGroup.ServerInterface, "{0}",
                "ProcessHttpResponseAndInvokeCallback error: callback threw an exception :  " + e.Message + "\n" + e.StackTrace);
        }
        info.requestCallback = null;
    }

    // Polls run several times a second for as long as the client is signed in: only their failures belong
    // in the default log. Other requests keep one line each, when they are sent.
    private static LogLevel RoutineLevel(Channel channel) =>
        channel is Channel.SessionPolling or Channel.GamePolling ? LogLevel.Trace : LogLevel.Info;

    protected void FireRequestCompletedNotification(Channel channel, RequestChannelInfo info) =>
        Notify(RequestCompletedEvent, channel, info, "Caught exception attempting to notify of a completed network request:\n{0}");

    /// <summary>Disposes the finished request and frees the channel.</summary>
    protected static void CleanupPostResponse(RequestChannelInfo info)
    {
        info.requestInflight?.Dispose();
        info.requestInflight = null;
        info.requestToSend = info.defaultRequest;
    }

    /// <summary>A channel accepts a request when it holds none; the Session channel also waits for "init/".</summary>
    protected bool IsChannelFree(Channel channel) =>
        requestChannels[(int)channel].IsIdle && (channel != Channel.Session || (init && _pendingInit is null));

    /// <summary>The request operations' common step: refuse on a busy channel, else queue.</summary>
    protected bool TryStartRequest(Channel channel, int kind, string? addressId, string? parameter, RequestCompleted? callback, string? targetId = null)
    {
        if (!IsChannelFree(channel))
        {
            if (channel == Channel.Session)
                GameDebug.Warning(LogGroup.ServerInterface, "Server Channel Session is busy...");
            return false;
        }
        StartRequest(channel, addressId, parameter, callback, kind, targetId);
        return true;
    }

    // A session request met while nobody is signed in: never sent, no callback, the channel is free again.
    private void DropUnsignedRequest(Channel channel, RequestChannelInfo info)
    {
        GameDebug.Warning(LogGroup.ServerInterface, "Dropped Server Request - {0}: [{1}] needs a signed-in account",
            channel, KindName(channel, info.requestToSend));
        requestHeaders.Remove(SessionHeader);
        info.requestParams = null;
        info.addressId = null;
        info.targetId = null;
        info.requestCallback = null;
        info.requestToSend = info.defaultRequest;
    }

    // "." and ".." survive escaping, and the address class drops them as dot segments: the request would
    // reach another endpoint (an e-mail of ".." posts the sign-in record to "virtu/").
    private static bool IsDotSegment(string? id) => id is "." or "..";

    // Never sent: the callback hears status 0 while the channel still holds the request, then it is free.
    private static void RefuseDotSegment(Channel channel, RequestChannelInfo info)
    {
        GameDebug.Error(LogGroup.ServerInterface, "Refused Server Request - {0}: [{1}] [{2}] [{3}] - an id of \".\" or \"..\" would change the address",
            channel, KindName(channel, info.requestToSend), info.addressId, info.targetId);
        try
        {
            info.requestCallback?.Invoke(0, "Refused: an id of \".\" or \"..\"");
        }
        catch (Exception e)
        {
            GameDebug.Error(LogGroup.ServerInterface, "{0}", "RefuseDotSegment error: callback threw an exception :  " + e.Message + "\n" + e.StackTrace);
        }
        info.requestParams = null;
        info.addressId = null;
        info.targetId = null;
        info.requestCallback = null;
        info.requestToSend = info.defaultRequest;
    }

    private static void Notify(Action<Channel, RequestChannelInfo>? listeners, Channel channel, RequestChannelInfo info, string failure)
    {
        if (listeners is null)
            return;
        foreach (var listener in listeners.GetInvocationList().Cast<Action<Channel, RequestChannelInfo>>())
        {
            try
            {
                listener(channel, info);
            }
            catch (Exception e)
            {
                GameDebug.Error(LogGroup.ServerInterface, failure, e);
            }
        }
    }

    /// <summary>The enumerator name of the kind in its channel's enumeration; the number for an unknown channel.</summary>
    protected static string KindName(Channel channel, int kind) => channel switch
    {
        Channel.Session => ((Request)kind).ToString(),
        Channel.SessionPolling => ((RequestSessionPolling)kind).ToString(),
        Channel.GamePolling => ((RequestGamePolling)kind).ToString(),
        _ => kind.ToString(CultureInfo.InvariantCulture),
    };

    // Sign-in records carry the player's credentials: never written to the log.
    private static string? LoggedParameter(Channel channel, int kind, string? parameter) =>
        channel == Channel.Session && kind is (int)Request.AcctAccess or (int)Request.GuestAccess && parameter is not null
            ? "(sign-in record)"
            : parameter;
}
