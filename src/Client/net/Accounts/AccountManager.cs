using CardClient.Rules;
using CardClient.Shell;

namespace CardClient.Net;

/// <summary>
/// The signed-in account for the whole client: the sign-in record that account access sends, the account
/// it returns, and the session state of "session/info". Session polling runs while an account is signed
/// in, and every counter change or restored connection refreshes the session state and the profile
/// details (<see cref="OnPlayerProfileChanged"/>). Class-wide state; main thread only.
/// </summary>
public static partial class AccountManager
{
    private sealed class State
    {
        public AccountAccess? loginInfo;
        public string? user;
        public PlayerProfile? profile;
        public ProfileInfo? profileInfo;
        public bool gsConnected;
        public readonly SafeEvent onAccountUpdate = new();
        public readonly SafeEvent onSignedOut = new();
    }

    private static readonly RunScoped<State> state = new(() => new State());

    private static State S => state.Value;

    /// <summary>The sign-in record, made by <see cref="Init"/> and reused by every sign-in.</summary>
    public static AccountAccess? loginInfo
    {
        get => S.loginInfo;
        set => S.loginInfo = value;
    }

    /// <summary>The e-mail typed on the log-in panel; cleared once e-mail access is accepted.</summary>
    public static string? user
    {
        get => S.user;
        set => S.user = value;
    }

    /// <summary>The signed-in account: an account counts as signed in exactly while one is held.</summary>
    public static PlayerProfile? profile
    {
        get => S.profile;
        set => S.profile = value;
    }

    /// <summary>The session state.</summary>
    public static ProfileInfo? profileInfo
    {
        get => S.profileInfo;
        set => S.profileInfo = value;
    }

    /// <summary>The publisher's account service has reported the player's member number.</summary>
    public static bool _gsConnected
    {
        get => S.gsConnected;
        set => S.gsConnected = value;
    }

    /// <summary>The account changed: fired after every successful refresh of the details.</summary>
    public static SafeEvent OnAccountUpdate => S.onAccountUpdate;

    /// <summary>
    /// The account was signed out: fired by every <see cref="Logout"/>, after the account is let go, so that
    /// what was kept for it (other players' profiles, for one) goes with it.
    /// </summary>
    public static SafeEvent OnSignedOut => S.onSignedOut;

    /// <summary>The access type of game-service sign-in.</summary>
    public static AccountAccessType GameService => AccountAccessType.PELLIX;

    public static bool IsLoggedIn => S.profile is not null;

    /// <summary>Makes a new sign-in record; a restored connection refreshes the account from now on.</summary>
    public static void Init()
    {
        S.loginInfo = new AccountAccess();
        PerformanceMonitor.OnConnectionRestored.Subscribe(OnPlayerProfileChanged);
    }

    /// <summary>Sign-in completion with the "session/info" reply: the session state is kept and polling starts.</summary>
    public static void Login(string json)
    {
        if (S.profileInfo is not null)
            GameDebug.Error("AccountManager: Already logged in");
        S.profileInfo = ReadRecord<ProfileInfo>(json, "session state");
        PollingManager.SessionPollSetEnable(true);
        // Once, however often the account signs in: each counter change must refresh once.
        PollingManager.RemoveSessionEventListener(OnPlayerProfileChanged);
        PollingManager.AddSessionEventListener(OnPlayerProfileChanged);
    }

    /// <summary>Signs the account out; the sign-in record, the typed e-mail and the service flag stay.</summary>
    public static void Logout()
    {
        S.profile = null;
        S.profileInfo = null;
        PollingManager.RemoveSessionEventListener(OnPlayerProfileChanged);
        PollingManager.SessionPollSetEnable(false);
        S.onSignedOut.Fire();
    }

    public static void SendAccountUpdateEvent()
    {
        if (S.onAccountUpdate.ListenerCount > 0)
            S.onAccountUpdate.Fire();
    }

    /// <summary>The record in the text, or none (logged) when the text holds none.</summary>
    private static T? ReadRecord<T>(string? json, string what) where T : class
    {
        if (JsonMapper.TryRead<T>(json ?? string.Empty, out var record, out var error))
            return record;
        GameDebug.Error("AccountManager: the {0} could not be read: {1}", what, error);
        return null;
    }
}
