using System.Collections;
using CardClient.Engine;
using CardClient.Engine.Rest;
using CardClient.Shell;

namespace CardClient.Net;

// Matchmaking: one match request and one cancellation at a time, each a routine around its REST
// operation. Which match the server starts is learnt later from the session state.
public partial class ServerInterface
{
    public const string MatchRequestRunning = "A match request is running already";
    public const string MatchCancelRunning = "A match cancellation is running already";

    /// <summary>The running match-request routine; none when idle.</summary>
    public Routine? gameRequestPending;

    /// <summary>The running cancellation routine; none when idle.</summary>
    public Routine? cancelGameRequestPending;

    /// <summary>The cookie of the last successful match request; none after a failure or a cancellation.</summary>
    private string? _matchmakingCookie;

    /// <summary>
    /// Starts a match request; its callback gets the answer's status and the empty text. While one runs
    /// the call is refused: it answers false and its callback hears status 0 at once.
    /// </summary>
    public bool RequestGame(GameRequestParams request, RequestCompleted? callback)
    {
        if (gameRequestPending is { IsDone: false })
            return Refuse(MatchRequestRunning, callback);
        gameRequestPending = EngineRuntime.Current.Routines.Start(RequestGameRoutine(request, callback));
        return true;
    }

    /// <summary>
    /// Withdraws the match request with the kept cookie; its callback gets the answer's status and the
    /// empty text. While a cancellation runs the call is refused as <see cref="RequestGame"/> is.
    /// A running match request is not stopped.
    /// </summary>
    public bool CancelGameRequest(RequestCompleted? callback)
    {
        if (cancelGameRequestPending is { IsDone: false })
            return Refuse(MatchCancelRunning, callback);
        cancelGameRequestPending = EngineRuntime.Current.Routines.Start(CancelGameRequestRoutine(callback));
        return true;
    }

    protected IEnumerator RequestGameRoutine(GameRequestParams request, RequestCompleted? callback)
    {
        var op = new GameRequestOp(request);
        var succeeded = false;
        RestResponse? response = null;
        op.Send((_, _) => succeeded = true, (_, _) => succeeded = false, (_, r) => response = r);
        while (response is null)
            yield return null;

        _matchmakingCookie = succeeded ? response.GetHeader("set-cookie") : null;
        gameRequestPending = null;
        Answer(callback, response, "RequestGame");
    }

    protected IEnumerator CancelGameRequestRoutine(RequestCompleted? callback)
    {
        var op = new CancelGameRequestOp(_matchmakingCookie, Session.SessionId);
        RestResponse? response = null;
        op.Send(null, null, (_, r) => response = r);
        while (response is null)
            yield return null;

        cancelGameRequestPending = null;
        _matchmakingCookie = null;
        Answer(callback, response, "CancelGameRequest");
    }

    private static bool Refuse(string why, RequestCompleted? callback)
    {
        GameDebug.Warning(LogGroup.ServerInterface, "{0}", why);
        Invoke(callback, 0, why, why);
        return false;
    }

    private static void Answer(RequestCompleted? callback, RestResponse response, string what) =>
        Invoke(callback, unchecked((short)response.StatusCode), string.Empty, what);

    private static void Invoke(RequestCompleted? callback, short status, string body, string what)
    {
        try
        {
            callback?.Invoke(status, body);
        }
        catch (Exception e)
        {
            GameDebug.Error(LogGroup.ServerInterface, "{0} callback threw an exception: {1}", what, e);
        }
    }
}
