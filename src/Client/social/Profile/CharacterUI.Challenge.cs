/*
 * Issues a challenge through ChallengeManager and follows it until an outcome arrives.
 * ChallengeButtonPressed hands the issued challenge to ShowOutgoingChallenge, which stores it,
 * starts the CountDown routine and subscribes to the manager's accepted and rejected events. The
 * stored outgoingChallenge is the shared state: the countdown runs and the event handlers react
 * only while it is set. Withdrawal, timeout, acceptance and the dialog's deactivation all end in
 * HideOutgoingChallenge, while a decline leaves the panel open.
 */
using System.Collections;
using System.Globalization;
using CardClient.Engine;
using CardClient.Engine.UI;
using static CardClient.Social.SocialDialog;

namespace CardClient.Social;

// The challenge of the shown player: issued here, then a waiting panel that counts its time down until
// it is accepted, declined, withdrawn or timed out.
public sealed partial class CharacterUI
{
    public const string WaitingFormat = "Waiting for {0} to respond to your challenge...";
    public const string DeclinedFormat = "{0} declined your challenge.";

    [NotSerialized]
    public ChallengeManager.ChallengeInfo? outgoingChallenge;

    private Routine? challengeUpdateRoutine;
    /// <summary>
    /// The manager instance subscribed to, kept so that unsubscribing reaches that same instance.
    /// </summary>
    private ChallengeManager? _challengeEvents;

    /// <summary>Usable while the challenge manager allows another challenge; only its usability changes touch it.</summary>
    private void UpdateChallengeButton()
    {
        if (ChallengeButton is null || !ChallengeButton.Node.ActiveInHierarchy)
            return;
        var usable = ChallengeManager.Instance?.CanChallenge() ?? false;
        // OnActivate resets _challengeUsable to null, which equals neither true nor false, so the
        // first check after opening sets the button.
        if (_challengeUsable == usable)
            return;
        _challengeUsable = usable;
        ChallengeButton.Interactable = usable;
        SetOpacity(ChallengeButton.Node, usable);
    }

    public void ChallengeButtonPressed()
    {
        if (ChallengeManager.Instance is not { } challenges)
            return;
        // Chat knows players by their user id.
        var target = playerDetails?.userId.ToString(CultureInfo.InvariantCulture) ?? ShownUserId;
        challenges.IssueChallengeToProfileId(target);
        // Success is read from the manager's state right after the call: its outgoing challenge
        // must be for this target, otherwise the invalid sound plays.
        if (challenges.OutgoingChallenge is { } issued && issued.profileId == target)
        {
            SocialSounds.Play(SocialSounds.Press);
            ShowOutgoingChallenge(issued);
        }
        else
        {
            SocialSounds.Play(SocialSounds.Invalid);
        }
    }

    public void CancelChallengeButtonPressed()
    {
        SocialSounds.Play(SocialSounds.Back);
        // After a decline nothing is kept, so the button then only closes the panel.
        if (outgoingChallenge is { } kept)
            ChallengeManager.Instance?.CancelChallenge(kept);
        HideOutgoingChallenge();
    }

    private void ShowOutgoingChallenge(ChallengeManager.ChallengeInfo challenge)
    {
        // Must come before the assignment because it clears outgoingChallenge; it also ends any
        // earlier countdown and subscriptions.
        HideOutgoingChallenge();
        outgoingChallenge = challenge;
        Show(OutgoingChallengePanel, true);
        SetText(OutgoingChallengeLabel, string.Format(CultureInfo.InvariantCulture, WaitingFormat, Label.EscapeMarkup(playerDetails?.displayName)));
        challengeUpdateRoutine = StartRoutine(CountDown());
        _challengeEvents = ChallengeManager.Instance;
        _challengeEvents?.onChallengeAcceptedEvent.Subscribe(OnChallengeAccepted);
        _challengeEvents?.onChallengeRejectedEvent.Subscribe(OnChallengeRejected);
    }

    private void HideOutgoingChallenge()
    {
        StopRoutine(challengeUpdateRoutine);
        challengeUpdateRoutine = null;
        Show(OutgoingChallengePanel, false);
        outgoingChallenge = null;
        _challengeEvents?.onChallengeAcceptedEvent.Unsubscribe(OnChallengeAccepted);
        _challengeEvents?.onChallengeRejectedEvent.Unsubscribe(OnChallengeRejected);
        _challengeEvents = null;
    }

    private IEnumerator CountDown()
    {
        while (outgoingChallenge is { } kept && kept.timeRemaining > 0f)
        {
            // With 15 s left of 60 the fill is 0.25.
            if (OutgoingChallengeTimerImage is not null)
                OutgoingChallengeTimerImage.FillAmount = Math.Clamp(kept.timeRemaining / kept.timeoutSeconds, 0f, 1f);
            yield return null;
        }
        // Cleared first so that HideOutgoingChallenge does not stop the routine it is being called
        // from.
        challengeUpdateRoutine = null;
        HideOutgoingChallenge();
    }

    /// <summary>
    /// Matches by profile id, so answers about another player, or with nothing kept, are ignored.
    /// </summary>
    private bool IsKept(ChallengeManager.ChallengeInfo challenge) => outgoingChallenge is { } kept && kept.profileId == challenge.profileId;

    private void OnChallengeAccepted(ChallengeManager.ChallengeInfo challenge)
    {
        if (!IsKept(challenge))
            return;
        SocialSounds.Play(SocialSounds.Press);
        HideOutgoingChallenge();
        Close();
    }

    /// <summary>The panel stays with the word that the player declined.</summary>
    private void OnChallengeRejected(ChallengeManager.ChallengeInfo challenge)
    {
        if (!IsKept(challenge))
            return;
        SocialSounds.Play(SocialSounds.Press);
        StopRoutine(challengeUpdateRoutine);
        challengeUpdateRoutine = null;
        SetText(OutgoingChallengeLabel, string.Format(CultureInfo.InvariantCulture, DeclinedFormat, Label.EscapeMarkup(playerDetails?.displayName)));
        if (OutgoingChallengeTimerImage is not null)
            OutgoingChallengeTimerImage.FillAmount = 0f;
        // Later answers now fail IsKept; _challengeEvents stays set so that HideOutgoingChallenge
        // can still drop the accepted subscription.
        outgoingChallenge = null;
        _challengeEvents?.onChallengeRejectedEvent.Unsubscribe(OnChallengeRejected);
    }
}
