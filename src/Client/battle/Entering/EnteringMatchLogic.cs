using System.Collections;
using CardClient.Engine;
using CardClient.Net;
using CardClient.Shell;

namespace CardClient.Battle;

/// <summary>
/// The matchmaking screen's steps, on real time: it waits for the server to name the running match in the
/// session state, has the shell load that match 2 s later, shows the opponent for 3 s once it is loaded and
/// switches to the battle. With no match after 20 s the request is withdrawn on the server before the
/// player is told and sent back to the main screen; a match that is found but does not load within 20 s
/// is reported as such and the main screen follows, from where it is entered again.
/// </summary>
public sealed class EnteringMatchLogic : Component
{
    public enum Process : byte
    {
        waitForGameRequest = 0,
        showMatchInfo = 1,
        waitForGameDataToLoad = 2,
        showOpponentInfo = 3,
        waitToAdvanceToGameplay = 4,
        waitForCancelResponse = 5,
        leaving = 6,
    }

    public const float SECS_TO_SHOW_MATCH_INFO = 2.0f;
    public const float SECS_STUCK_IN_MATCHMAKING = 20.0f;
    public const float SECS_TO_SHOW_OPPONENT_INFO = 3.0f;
    public const string MatchMakingTimeoutTitle = "Matchmaking timeout";
    public const string MatchMakingTimeoutBody = "No match was found. Please try again later.";
    public const string MatchLoadTimeoutBody = "A match was found but it could not be loaded. Please try again.";

    /// <summary>Seconds after leaving before the session state is asked for again.</summary>
    public const float ProfileRefreshDelay = 5.0f;

    /// <summary>Seconds a notice waits for the main screen before it is shown wherever the player is.</summary>
    public const float NoticeWaitLimit = 30.0f;

    public Node? CancelMatchmaking;

    private float timeMatchWasRequested = -10f;
    private float timeMatchWasReceived = -10f;
    private Process currentProcess;
    private bool timedOut;

    public Process CurrentProcess => currentProcess;

    /// <summary>The time-out has withdrawn the match request and waits for the server's answer.</summary>
    public bool IsTimedOut => timedOut;

    private float Now => (float)World!.Runtime.Clock.RealtimeSinceStartup;

    /// <summary>The running match's id of the session state; none while the session state is unknown.</summary>
    private static string? CurrentGameId => AccountManager.profileInfo?.currentGameInstance;

    /// <summary>Not none, not empty, and neither "-1" nor "0".</summary>
    public static bool IsRealId(string? id) =>
        !string.IsNullOrEmpty(id) && id != ProfileInfo.gameRequestPending && id != ProfileInfo.zeroGameActiveString;

    private readonly Action onCancel;

    public EnteringMatchLogic() => onCancel = OnCancelMatchmaking;

    protected override void OnBegin()
    {
        timeMatchWasRequested = Now;
        CancelMatchmaking?.GetComponent<Engine.UI.Button>()?.OnClick.AddListener(onCancel);
    }

    protected override void OnRemove() => CancelMatchmaking?.GetComponent<Engine.UI.Button>()?.OnClick.RemoveListener(onCancel);

    protected override void Tick()
    {
        var id = CurrentGameId;
        switch (currentProcess)
        {
            case Process.leaving:
            case Process.waitToAdvanceToGameplay:
                break;
            case Process.waitForGameRequest:
                if (AccountManager.profileInfo is null)
                    break;
                if (IsRealId(id))
                {
                    timeMatchWasReceived = Now;
                    currentProcess = Process.showMatchInfo;
                    break;
                }
                // An empty id (no request known to the server) is not timed out.
                if (id is ProfileInfo.gameRequestPending or ProfileInfo.zeroGameActiveString && Now > timeMatchWasRequested + SECS_STUCK_IN_MATCHMAKING)
                    TimeOutMatchmaking();
                break;
            case Process.showMatchInfo:
                if (Now > timeMatchWasReceived + SECS_TO_SHOW_MATCH_INFO && id is not null)
                {
                    GameShell.LoadGame(id);
                    currentProcess = Process.waitForGameDataToLoad;
                }
                break;
            case Process.waitForGameDataToLoad:
                if (GameShell.theGame is not null)
                {
                    currentProcess = Process.showOpponentInfo;
                    timeMatchWasReceived = Now;
                }
                CheckLoadTimeout();
                break;
            case Process.showOpponentInfo:
                if (Now > timeMatchWasReceived + SECS_TO_SHOW_OPPONENT_INFO)
                {
                    UIStateManager.Instance.SetState(UIState.State.Game);
                    currentProcess = Process.waitToAdvanceToGameplay;
                    break;
                }
                CheckLoadTimeout();
                break;
            case Process.waitForCancelResponse:
                // A match found before the cancellation came back is played.
                if (IsRealId(id))
                {
                    timeMatchWasReceived = Now;
                    currentProcess = Process.showMatchInfo;
                }
                break;
        }
    }

    /// <summary>
    /// No match in time: the request is withdrawn on the server first, so that the player is not pulled
    /// into a match after being told there is none; the popup and the way back follow the answer.
    /// </summary>
    private void TimeOutMatchmaking()
    {
        GetComponent<EnteringMatchScreen>()?.HideCancelButton();
        timedOut = true;
        currentProcess = Process.waitForCancelResponse;
        if (!ServerInterfaceSource.Get().CancelGameRequest(CancelRequestDone))
            CancelRequestDone(0, string.Empty);
    }

    /// <summary>A match that does not load within the time: the player hears so, and the main screen follows.</summary>
    private void CheckLoadTimeout()
    {
        if (Now <= timeMatchWasReceived + SECS_STUCK_IN_MATCHMAKING)
            return;
        GameDebug.Error("The match {0} was found but did not load within {1} s", CurrentGameId, SECS_STUCK_IN_MATCHMAKING);
        Leave();
        TellOnMainScreen(MatchLoadTimeoutBody);
    }

    /// <summary>The cancel button: the request is withdrawn on the server.</summary>
    public void OnCancelMatchmaking()
    {
        currentProcess = Process.waitForCancelResponse;
        if (!ServerInterfaceSource.Get().CancelGameRequest(CancelRequestDone))
            CancelRequestDone(0, string.Empty);
    }

    public void CancelRequestDone(short status, string? body)
    {
        if (IsDestroyed || currentProcess != Process.waitForCancelResponse)
            return;
        if (timedOut)
        {
            timedOut = false;
            // The request is gone (or the server no longer knows it); unless a match came first, there is none.
            if (IsRealId(CurrentGameId))
                return;
            LeaveMatchMaking();
            TellOnMainScreen(MatchMakingTimeoutBody);
            return;
        }
        if (status is >= 200 and <= 299)
        {
            LeaveMatchMaking();
            return;
        }
        currentProcess = Process.waitForGameRequest;
        CancelMatchmaking?.SetActive(true);
    }

    /// <summary>Back to the main screen; refused while a match is being shown or one is named.</summary>
    public void LeaveMatchMaking()
    {
        if (currentProcess is >= Process.showMatchInfo and <= Process.waitToAdvanceToGameplay || IsRealId(CurrentGameId))
            return;
        if (AccountManager.profileInfo is { } info)
            info.currentGameInstance = ProfileInfo.noGameActive;
        Leave();
    }

    private void Leave()
    {
        currentProcess = Process.leaving;
        UIStateManager.Instance.SetState(UIState.State.Main);
        TimerManager.Instance.AddTimer(ProfileRefreshDelay, RefreshAccountProfile);
    }

    public static void RefreshAccountProfile(object? data, string? tag) => AccountManager.OnPlayerProfileChanged();

    /// <summary>
    /// The time-out's popup, once the main screen is up: the main screen drops the popups of the screen
    /// before it, and this one must be read. It waits at most <see cref="NoticeWaitLimit"/> seconds.
    /// </summary>
    private void TellOnMainScreen(string body) => World!.Runtime.Routines.Start(TellWhenMainScreenIsUp(World.Runtime, body));

    private static IEnumerator TellWhenMainScreenIsUp(EngineRuntime runtime, string body)
    {
        var deadline = runtime.Clock.RealtimeSinceStartup + NoticeWaitLimit;
        while (!IsMainScreenUp() && runtime.Clock.RealtimeSinceStartup < deadline)
            yield return null;
        if (!IsMainScreenUp())
            GameDebug.Warning("The main screen did not come up within {0} s: the matchmaking notice is shown now", NoticeWaitLimit);
        PopUpManager.ShowOk(MatchMakingTimeoutTitle, body, null);
    }

    private static bool IsMainScreenUp()
    {
        var states = UIStateManager.Instance;
        return states.CurrentState is { StateType: UIState.State.Main, IsLoaded: true } && states.NextState is null && states.TransitionState is null;
    }
}
