using CardClient.Engine.Rest;
using CardClient.Engine.Web;

namespace CardClient.Net;

/// <summary>Withdraws the match request, handing back the cookie its answer set.</summary>
[RestMethod(WebMethod.Delete, "{$serverAddress}session/game/")]
[RestTimeout(10)]
public sealed class CancelGameRequestOp : RestOperation
{
    [RestUriSegment("$serverAddress", Escape = false)] public string ServerAddress;
    [RestHeader("SessionID")] public string? SessionID;

    /// <summary>The kept cookie; the empty text when there is none.</summary>
    [RestHeader("Cookie")] public string Cookie;

    public CancelGameRequestOp(string? cookie, string? sessionId)
    {
        ServerAddress = ServerInterface.serverAddress;
        SessionID = sessionId;
        Cookie = cookie ?? string.Empty;
    }
}
