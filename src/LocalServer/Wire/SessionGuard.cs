using CardClient.LocalServer.State;

namespace CardClient.LocalServer.Wire;

/// <summary>Session routes answer 401 unless the "sessionId" header names a live session.</summary>
internal static class SessionGuard
{
    public const string Header = "sessionId";

    public static PlayerSession? Find(HttpRequest request, GameServerState state) =>
        state.FindSession(request.Headers[Header].ToString());

    public static IResult Unauthorized() => Results.StatusCode(StatusCodes.Status401Unauthorized);
}
