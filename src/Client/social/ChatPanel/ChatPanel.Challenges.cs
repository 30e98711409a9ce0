using CardClient.Engine.UI;
using CardClient.Shell;

namespace CardClient.Social;

// The question about an incoming challenge: one popup at a time, never about the player's own challenge.
public sealed partial class ChatPanel
{
    public const string ChallengeTitle = "Challenge!";
    public const string ChallengeBody = " would like to play a casual match with you.";

    private ChallengeManager? challenges;
    private int challengePopupHandle = -1;
    private ChallengeManager.ChallengeInfo? popupChallenge;

    /// <summary>The challenge the popup asks about; none when no popup is up.</summary>
    public ChallengeManager.ChallengeInfo? PopupChallenge => popupChallenge;

    private void ListenToChallenges()
    {
        challenges = ChallengeManager.Instance;
        if (challenges is null)
            return;
        challenges.onChallengeReceivedEvent.Subscribe(ChallengeManager_onChallengeReceivedEvent);
        challenges.onChallengeRejectedEvent.Subscribe(ChallengeManager_onChallengeRejectedEvent);
    }

    private void StopListeningToChallenges()
    {
        if (challenges is null)
            return;
        challenges.onChallengeReceivedEvent.Unsubscribe(ChallengeManager_onChallengeReceivedEvent);
        challenges.onChallengeRejectedEvent.Unsubscribe(ChallengeManager_onChallengeRejectedEvent);
        challenges = null;
    }

    /// <summary>
    /// Asks about a challenge with time left from another player, unless the popup still asks about an
    /// earlier one (that one still waits in the challenge manager's list).
    /// </summary>
    public void ChallengeManager_onChallengeReceivedEvent(ChallengeManager.ChallengeInfo challenge)
    {
        if (challengePopupHandle != -1 && PopUpManager.IsPopupRequestAlive(challengePopupHandle))
            return;
        if (challenge.timeRemaining <= 0f || IsOwnChallenge(challenge))
            return;
        popupChallenge = challenge;
        var name = Label.EscapeMarkup(challenge.name);
        challengePopupHandle = PopUpManager.ShowYesNo(ChallengeTitle, name + ChallengeBody, () => AnswerChallenge(challenge, true), () => AnswerChallenge(challenge, false));
    }

    /// <summary>A withdrawn or timed-out challenge takes its popup with it.</summary>
    public void ChallengeManager_onChallengeRejectedEvent(ChallengeManager.ChallengeInfo challenge)
    {
        if (popupChallenge is not { } asked)
            return;
        if (asked.profileId != challenge.profileId && asked.to != challenge.profileId)
            return;
        PopUpManager.ClosePopup(challengePopupHandle);
        challengePopupHandle = -1;
        popupChallenge = null;
    }

    // Only a challenge whose sender is exactly the player: "12" is not "123".
    private bool IsOwnChallenge(ChallengeManager.ChallengeInfo challenge) =>
        localUserId.Length > 0 && ChatUtility.GetUserID(challenge.from ?? string.Empty) == localUserId;

    private void AnswerChallenge(ChallengeManager.ChallengeInfo challenge, bool accept)
    {
        challengePopupHandle = -1;
        popupChallenge = null;
        if (ChallengeManager.Instance is not { } manager)
            return;
        if (accept)
            manager.RejectAllOtherChallenges(challenge);
        manager.AcceptOrRejectChallenge(challenge, accept);
    }
}
