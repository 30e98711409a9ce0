using System.Globalization;
using CardClient.Engine.Rest;

namespace CardClient.Net;

/// <summary>
/// What the two profile writes share: a JSON PUT under the game-server base address (not the profile
/// base of the reads), with the signed-in session id as the "SessionID" header, filled when made.
/// </summary>
[RestContentType("application/json")]
[RestTimeout(10)]
public abstract class AccountProfileUpdateOp : RestOperation
{
    [RestHeader("SessionID")] public string? SessionID;
    [RestUriSegment("$userid")] public string UserId;
    [RestUriSegment("$serverAddress", Escape = false)] public string ServerAdress;
    [RestBody] public string? RequestAsJson;
    [RestResponseBody] public string? ResultAsJson = null;

    protected AccountProfileUpdateOp(string userId, string json)
    {
        UserId = userId;
        RequestAsJson = json;
        SessionID = AccountManager.profile?.sessionId;
        ServerAdress = ServerInterface.serverAddress;
    }

    protected static string Decimal(int userId) => userId.ToString(CultureInfo.InvariantCulture);
}
