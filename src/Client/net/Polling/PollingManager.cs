using CardClient.Engine;
using CardClient.Shell;
using Newtonsoft.Json;
using Newtonsoft.Json.Linq;

namespace CardClient.Net;

/// <summary>
/// Polls the game server's change counters, the session's (while signed in) and the current match's
/// (while a match screen runs), and tells the listeners when one differs from the counter the client
/// holds. The state is class-wide: it outlives the component, which only steps it.
/// </summary>
public sealed class PollingManager : Component
{
    public delegate void SessionEventListener();

    public delegate void GameEventListener();

    public const string pollingKey = "changeCounter";

    /// <summary>Time after an answer before the next poll of that kind.</summary>
    public const float PollInterval = 0.2f;

    private static readonly RunScoped<PollState> state = new(() => new PollState());

    private sealed class PollState
    {
        public readonly SafeEvent sessionListeners = new();
        public readonly SafeEvent gameListeners = new();
        public bool enableSessionPolling;
        public bool enableGamePolling;
        public bool sessionPollingActive;
        public bool gamePollingActive;
        public float _sessionPollTimer;
        public float _gamePollTimer;
    }

    private static PollState S => state.Value;

    public static bool IsSessionPollingEnabled => S.enableSessionPolling;
    public static bool IsGamePollingEnabled => S.enableGamePolling;
    public static bool IsSessionPollInTheAir => S.sessionPollingActive;
    public static bool IsGamePollInTheAir => S.gamePollingActive;

    public static void SessionPollSetEnable(bool enable) => S.enableSessionPolling = enable;

    public static void GamePollSetEnable(bool enable) => S.enableGamePolling = enable;

    // Listeners are kept once each, so a second sign-in never doubles the refresh.
    public static void AddSessionEventListener(SessionEventListener listener) => S.sessionListeners.Subscribe(AsAction(listener));

    public static void RemoveSessionEventListener(SessionEventListener listener) => S.sessionListeners.Unsubscribe(AsAction(listener));

    public static void AddGameEventListener(GameEventListener listener) => S.gameListeners.Subscribe(AsAction(listener));

    public static void RemoveGameEventListener(GameEventListener listener) => S.gameListeners.Unsubscribe(AsAction(listener));

    // The same method on the same object makes an equal action, whichever delegate carried it.
    private static Action AsAction(Delegate listener) => listener.Target is null
        ? (Action)Delegate.CreateDelegate(typeof(Action), listener.Method)
        : (Action)Delegate.CreateDelegate(typeof(Action), listener.Target, listener.Method);

    protected override void Tick()
    {
        var s = S;
        var delta = World!.Runtime.Clock.DeltaTime;
        if (s.enableSessionPolling && !s.sessionPollingActive)
        {
            s._sessionPollTimer -= delta;
            if (s._sessionPollTimer <= 0f && ServerInterfaceSource.Get().SessionPoll(OnSessionPollComplete))
            {
                s.sessionPollingActive = true;
                s._sessionPollTimer = PollInterval;
            }
        }
        if (s.enableGamePolling && !s.gamePollingActive)
        {
            s._gamePollTimer -= delta;
            if (s._gamePollTimer <= 0f && ServerInterfaceSource.Get().GamePoll(OnGamePollComplete))
            {
                s.gamePollingActive = true;
                s._gamePollTimer = PollInterval;
            }
        }
    }

    private static void OnSessionPollComplete(short status, string? body)
    {
        try
        {
            var session = ServerSession.Current;
            Answer(status, body, session, session.UserChangeCounter, session.StoreUserChangeCounter, S.sessionListeners);
        }
        finally
        {
            // Also when the body cannot be read or the session state is gone: polling goes on.
            S.sessionPollingActive = false;
        }
    }

    private static void OnGamePollComplete(short status, string? body)
    {
        try
        {
            var session = ServerSession.Current;
            var held = session.CurrentGameInstanceId is null ? (int?)null : session.GameChangeCounter;
            Answer(status, body, session, held, session.StoreGameChangeCounter, S.gameListeners);
        }
        finally
        {
            S.gamePollingActive = false;
        }
    }

    /// <summary>A new counter is stored and told to the listeners; nothing is compared while none is held.</summary>
    private static void Answer(short status, string? body, IServerSession session, int? held, Action<int> store, SafeEvent listeners)
    {
        if (status == ServerRequestStatusCode.OK)
        {
            if (held is { } current && ReadCounter(body) is { } counter && counter != current)
            {
                store(counter);
                listeners.Fire();
            }
        }
        else if (status == ServerRequestStatusCode.UNAUTHORIZED && session.IsSignedIn)
        {
            // A poll still in the air at a sign-out must not sign out a second time.
            session.UnauthorizedError();
        }
    }

    private static int? ReadCounter(string? body)
    {
        if (string.IsNullOrWhiteSpace(body))
            return null;
        try
        {
            return JObject.Parse(body)[pollingKey] is { Type: JTokenType.Integer } token ? token.Value<int>() : null;
        }
        catch (Exception e) when (e is JsonException or OverflowException or InvalidCastException)
        {
            GameDebug.Warning(LogGroup.ServerInterface, "Poll answer could not be read: {0}", e.Message);
            return null;
        }
    }
}
