using CardClient.Net;
using CardClient.Rules;
using CardClient.Shell;

namespace CardClient.Social;

/// <summary>
/// Casual-match challenges between players, spoken as chat system messages: issuing, receiving,
/// accepting (the others declined), declining, withdrawing and the time-outs, with at most one challenge
/// of the player's own and at most five sent in 25 s. Nothing is kept across runs. Main thread only.
/// </summary>
public sealed partial class ChallengeManager : SingletonComponent<ChallengeManager>
{
    public const int MAX_EXPIRED_CHALLENGES_TO_KEEP = 30;
    public const string CHALLENGE_STRING = ":::CHALLENGED:::";
    public const string CHALLENGE_ACCEPTED = ":::CHALLENGE_ACCEPTED:::";
    public const string CHALLENGE_REJECTED = ":::CHALLENGE_REJECTED:::";
    public const string InboxType = "challenge";

    private const int _maxOutgoingChallengeAttempts = 5;
    private const float _outgoingChallengeSpamTime = 25.0f;

    /// <summary>Seconds a challenge waits for its answer.</summary>
    public float challengeTimeout = 25f;

    /// <summary>The per-frame step runs on every this many frames.</summary>
    public int challengeUpdateFrequency = 5;

    private readonly List<ChallengeInfo> incoming = new(5);
    private readonly List<ChallengeInfo> expired = new();
    private readonly Queue<double> sendTimes = new(5);
    private ChallengeInfo? outgoing;
    private bool started;
    private bool listening;

    public readonly SafeEvent<ChallengeInfo> onChallengeIssuedEvent = new();
    public readonly SafeEvent<ChallengeInfo> onChallengeReceivedEvent = new();

    /// <summary>Declined, withdrawn or timed out.</summary>
    public readonly SafeEvent<ChallengeInfo> onChallengeRejectedEvent = new();

    public readonly SafeEvent<ChallengeInfo> onChallengeAcceptedEvent = new();

    /// <summary>The engine's real time since start-up, the clock of every challenge.</summary>
    public static float RealTimeNow => (float)(Instance?.World?.Runtime.Clock.RealtimeSinceStartup ?? 0.0);

    public ChallengeInfo? OutgoingChallenge => outgoing;

    public bool HasAvailableChallenges => incoming.Count > 0;

    /// <summary>The incoming challenges, newest first, then the expired ones, newest first.</summary>
    public List<ChallengeInfo> GetRecentIncomingChallenges() => incoming.Concat(expired).ToList();

    /// <summary>Fewer than five challenges were sent in the last 25 s.</summary>
    public bool CanChallenge() => sendTimes.Count < _maxOutgoingChallengeAttempts;

    protected override void OnBegin()
    {
        started = true;
        Listen();
    }

    protected override void OnActivate()
    {
        if (started)
            Listen();
    }

    protected override void OnDeactivate()
    {
        if (!listening)
            return;
        listening = false;
        ChatManager.Instance?.onSystemMessageEvent.Unsubscribe(OnSystemMessage);
    }

    private void Listen()
    {
        if (listening)
            return;
        if (ChatManager.Instance is not { } chat)
        {
            GameDebug.Warning("ChallengeManager: there is no chat, so no challenge can be heard.");
            return;
        }
        listening = true;
        chat.onSystemMessageEvent.Subscribe(OnSystemMessage);
    }

    /// <summary>Challenges the player with that user id.</summary>
    public bool IssueChallengeToProfileId(string? userId)
    {
        var own = OwnUserId();
        if (string.IsNullOrEmpty(userId) || string.Equals(userId, own, StringComparison.Ordinal))
        {
            GameDebug.Warning("A challenge needs another player's user id, not \"{0}\".", userId);
            return false;
        }
        var now = RealTimeNow;
        return IssueChallenge(new ChallengeInfo
        {
            from = ChatUtility.GetUserURI(own),
            to = ChatUtility.GetUserURI(userId),
            name = AccountManager.profile?.name,
            timeoutSeconds = challengeTimeout,
            initTime = now,
            profileId = userId,
        });
    }

    /// <summary>Sends the challenge; refused while one of the player's own waits or after five sends in 25 s.</summary>
    public bool IssueChallenge(ChallengeInfo? challenge)
    {
        if (challenge is null || outgoing is not null || !CanChallenge())
            return false;
        outgoing = challenge;
        if (!SendSystemMessage(challenge.to, CHALLENGE_STRING))
        {
            outgoing = null;
            return false;
        }
        challenge.timeoutSeconds = challengeTimeout;
        challenge.initTime = RealTimeNow;
        onChallengeIssuedEvent.Fire(challenge);
        sendTimes.Enqueue(RealTimeNow);
        return true;
    }

    public bool AcceptChallenge(ChallengeInfo challenge)
    {
        RejectAllOtherChallenges(challenge);
        return AcceptOrRejectChallenge(challenge, true);
    }

    public bool RejectChallenge(ChallengeInfo challenge) => AcceptOrRejectChallenge(challenge, false);

    /// <summary>Answers an incoming challenge; nothing changes when the answer could not be sent.</summary>
    public bool AcceptOrRejectChallenge(ChallengeInfo challenge, bool accept)
    {
        if (!SendSystemMessage(challenge.from, (accept ? CHALLENGE_ACCEPTED : CHALLENGE_REJECTED) + challenge.profileId))
            return false;
        (accept ? onChallengeAcceptedEvent : onChallengeRejectedEvent).Fire(challenge);
        Forget(challenge.profileId);
        return true;
    }

    /// <summary>Withdraws the player's own challenge; nothing changes when the withdrawal could not be sent.</summary>
    public bool CancelChallenge(ChallengeInfo challenge)
    {
        if (!SendSystemMessage(challenge.to, CHALLENGE_REJECTED + challenge.profileId))
            return false;
        onChallengeRejectedEvent.Fire(challenge);
        Forget(challenge.profileId);
        return true;
    }

    /// <summary>Declines every other player's challenge and withdraws the player's own to another player.</summary>
    public void RejectAllOtherChallenges(ChallengeInfo keep)
    {
        for (var i = incoming.Count - 1; i >= 0; i--)
        {
            if (i >= incoming.Count || SameProfile(incoming[i], keep.profileId))
                continue;
            var other = incoming[i];
            AcceptOrRejectChallenge(other, false);
            incoming.Remove(other);
        }
        if (outgoing is { } own && !SameProfile(own, keep.profileId))
        {
            CancelChallenge(own);
            outgoing = null;
        }
    }

    /// <summary>
    /// At sign-out, while chat is still there: the player's own challenge is withdrawn and every incoming
    /// one declined; nothing of this player's challenges is left for the next.
    /// </summary>
    public void Logout()
    {
        if (outgoing is { } own && !CancelChallenge(own))
        {
            outgoing = null;
            onChallengeRejectedEvent.Fire(own);
        }
        for (var i = incoming.Count - 1; i >= 0; i--)
        {
            if (i >= incoming.Count)
                continue;
            var challenge = incoming[i];
            AcceptOrRejectChallenge(challenge, false);
            incoming.Remove(challenge);
        }
        expired.Clear();
    }

    protected override void Tick()
    {
        if (challengeUpdateFrequency > 1 && World!.Runtime.Clock.FrameCount % challengeUpdateFrequency != 0)
            return;
        if (outgoing is { isExpired: true } timedOut)
        {
            outgoing = null;
            onChallengeRejectedEvent.Fire(timedOut);
        }
        for (var i = incoming.Count - 1; i >= 0; i--)
        {
            var challenge = incoming[i];
            if (!challenge.isExpired)
                continue;
            incoming.RemoveAt(i);
            expired.Insert(0, challenge);
            if (expired.Count > MAX_EXPIRED_CHALLENGES_TO_KEEP)
                expired.RemoveRange(MAX_EXPIRED_CHALLENGES_TO_KEEP, expired.Count - MAX_EXPIRED_CHALLENGES_TO_KEEP);
        }
        if (sendTimes.Count > 0 && sendTimes.Peek() + _outgoingChallengeSpamTime < RealTimeNow)
            sendTimes.Dequeue();
    }

    private static bool SameProfile(ChallengeInfo challenge, string? profileId) =>
        string.Equals(challenge.profileId, profileId, StringComparison.Ordinal);

    private void Forget(string? profileId)
    {
        incoming.RemoveAll(c => SameProfile(c, profileId));
        if (outgoing is not null && SameProfile(outgoing, profileId))
            outgoing = null;
    }

    private static bool SendSystemMessage(string? address, string subject) =>
        ChatManager.Instance is { } chat && chat.SendDirectMessage(address, subject, string.Empty);

    private static string OwnUserId() => AccountManager.profile?.userId.ToString(System.Globalization.CultureInfo.InvariantCulture) ?? string.Empty;
}
