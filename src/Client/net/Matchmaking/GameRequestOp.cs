using CardClient.Engine.Rest;
using CardClient.Engine.Web;
using CardClient.Rules;

namespace CardClient.Net;

/// <summary>Asks the game server for a match; the answer carries only a status and the matchmaking cookie.</summary>
[RestMethod(WebMethod.Post, "{$serverAddress}session/game/?param={$param}")]
[RestTimeout(10)]
public sealed class GameRequestOp : RestOperation
{
    [RestUriSegment("$serverAddress", Escape = false)] public string ServerAddress;

    /// <summary>The request's JSON; escaped into the query, so the server reads it back unchanged.</summary>
    [RestUriSegment("$param")] public string Param;

    [RestHeader("SessionID")] public string? SessionID;

    public GameRequestOp(GameRequestParams request)
    {
        ServerAddress = ServerInterface.serverAddress;
        Param = JsonMapper.Write(request);
        SessionID = AccountManager.profile?.sessionId;
    }
}
