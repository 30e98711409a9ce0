using CardClient.Rules;
using CardClient.Shell;

namespace CardClient.Social;

// What arrives: challenges, their answers and their withdrawals, each a system message of chat.
public sealed partial class ChallengeManager
{
    /// <summary>
    /// Challenges and answers count only as direct messages from a player of the chat domain (chat hands
    /// on no other), never from a room. A challenge the chat server kept while the player was away is
    /// aged by when it was sent; one whose time is up by then is dropped.
    /// </summary>
    private void OnSystemMessage(string senderJid, string nickname, string subject, string body)
    {
        var isChallenge = subject.StartsWith(CHALLENGE_STRING, StringComparison.Ordinal);
        var isAnswer = subject.StartsWith(CHALLENGE_ACCEPTED, StringComparison.Ordinal) || subject.StartsWith(CHALLENGE_REJECTED, StringComparison.Ordinal);
        if (!isChallenge && !isAnswer)
            return;
        var profileId = ChatUtility.GetUserID(senderJid);
        if (ChatUtility.IsRoomURI(senderJid) || profileId.Length == 0 || string.Equals(profileId, OwnUserId(), StringComparison.Ordinal))
        {
            GameDebug.Warning("The challenge message '{0}' from {1} was ignored.", subject, senderJid);
            return;
        }
        var age = ChatManager.Instance is { } chat ? (float)Math.Max(0.0, (SocialTime.UtcNow - chat.SystemMessageTimeUtc).TotalSeconds) : 0f;
        var challenge = new ChallengeInfo
        {
            from = senderJid,
            to = OwnUserId(),
            name = nickname,
            timeoutSeconds = challengeTimeout,
            initTime = RealTimeNow - age,
            profileId = profileId,
        };
        if (isAnswer)
        {
            ChallengeAccepted(challenge, subject.StartsWith(CHALLENGE_ACCEPTED, StringComparison.Ordinal));
            return;
        }
        if (challenge.isExpired)
        {
            GameDebug.Info("A challenge from {0} sent {1:0} s ago has run out already.", senderJid, age);
            return;
        }
        if (incoming.Exists(c => SameProfile(c, profileId)))
            return;
        incoming.Insert(0, challenge);
        onChallengeReceivedEvent.Fire(challenge);
        MessagesManager.Instance?.PublishLocalMessage(InboxType, JsonMapper.Write(challenge));
    }

    /// <summary>The other player's answer to the player's own challenge, or the withdrawal of theirs.</summary>
    private void ChallengeAccepted(ChallengeInfo reply, bool accepted)
    {
        if (outgoing is { } own && SameProfile(own, reply.profileId))
        {
            if (accepted)
            {
                RejectAllOtherChallenges(own);
                onChallengeAcceptedEvent.Fire(own);
            }
            else
            {
                onChallengeRejectedEvent.Fire(own);
            }
            outgoing = null;
            return;
        }
        var withdrawn = incoming.Find(c => SameProfile(c, reply.profileId));
        if (withdrawn is null)
            return;
        onChallengeRejectedEvent.Fire(withdrawn);
        incoming.Remove(withdrawn);
    }
}
