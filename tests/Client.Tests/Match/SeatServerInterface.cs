using CardClient.Match;
using CardClient.Net;

namespace CardClient.Tests.Match;

/// <summary>
/// The signed-in state of a second player in the same test process: its own account, session and match.
/// The net layer's session is process-wide, so <see cref="SeatServerInterface"/> makes this one current
/// only while it sends and completes requests.
/// </summary>
internal sealed class SeatSession(int userId, string sessionId) : IServerSession
{
    public ClientMatch? Match { get; set; }

    public bool IsSignedIn => true;
    public int UserId => userId;
    public string? SessionId => sessionId;
    public AccountAccess? LoginInfo => null;
    public int? UserChangeCounter => null;
    public string? CurrentGameInstanceId => Match?.Game.gameState?.gameInstanceId;
    public int GameChangeCounter => Match?.Game.gameChangeCounter ?? 0;

    public void StoreUserChangeCounter(int counter)
    {
    }

    public void StoreGameChangeCounter(int counter)
    {
        if (Match is not null)
            Match.Game.gameChangeCounter = counter;
    }

    public void UnauthorizedError() => throw new InvalidOperationException("the second player was signed out");
}

/// <summary>A server interface of its own for the second player, sending as that player's session.</summary>
internal sealed class SeatServerInterface(IServerSession session) : ServerInterface
{
    public override void Update()
    {
        var previous = ServerSession.Current;
        ServerSession.Current = session;
        try
        {
            base.Update();
        }
        finally
        {
            ServerSession.Current = previous;
        }
    }
}
