using CardClient.Engine.Rest;
using CardClient.Engine.Logging;
using CardClient.Net;

namespace CardClient.PvE;

/// <summary>
/// Base of every mission-server operation: the "pve" base address, 30 s, Accept "application/json", the
/// session in the "SessionId" header and "Game" and "Player" in the query. The session and player are
/// taken when the record is made; the reply text lands in <see cref="Result"/>.
/// </summary>
[RestBaseAddress(PvEServerManager.BASE_ADDRESS_KEY)]
[RestTimeout(PvEServerManager.SERVER_TIMEOUT)]
[RestAccept(PvEServerManager.JSON_MEDIA_TYPE)]
public abstract class BaseOperation : RestOperation
{
    /// <summary>User ids of real players start here; a lower one is reported (and still sent).</summary>
    public const int MIN_PLAYER_ID = 10000;

    [RestHeader("SessionId")] public string? SessionId;
    [RestQuery] public int Game = 1;
    [RestQuery] public int Player;
    [RestResponseBody] public string? Result;

    protected BaseOperation()
    {
        SessionId = AccountManager.profile?.sessionId;
        Player = AccountManager.profile?.userId ?? 0;
        if (Player < MIN_PLAYER_ID)
            PlatformLog.Write(LogSeverity.Trace, "PvE", "BaseOperation::PlayerId is invalid");
    }

    /// <summary>Whether there is a signed-in session to send with; a record without one is never sent.</summary>
    public bool HasSession => !string.IsNullOrEmpty(SessionId);
}
