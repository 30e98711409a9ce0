/*
 * Binds a challenge notice to the challenge manager and follows it until it is answered, rejected
 * or runs out. Setup picks the challenge record and starts a per-frame countdown; a tap opens a
 * yes/no popup whose buttons lead to Answer, while the manager's rejection event leads to
 * OnRejected. The countdown field doubles as the open-for-answer flag: each ending clears it, and
 * taps are ignored from then on.
 */
using System.Collections;
using CardClient.Engine;
using CardClient.Engine.UI;
using CardClient.Engine.UI.Events;
using CardClient.Shell;

namespace CardClient.Social;

/// <summary>
/// An incoming challenge: its time left as a filling image, asked about in a popup when tapped, and
/// marked "Expired", "Accepted" or "Declined" as it ends.
/// </summary>
public sealed class ChallengeMessageRow : MessagePanelRow
{
    public const string ChallengeTitle = "Challenge!";
    public const string ChallengeBody = " would like to play a casual match with you.";

    public Label? ChallengeLabel;
    public Image? CountdownTimerImage;
    public Label? ExpiredLabel;

    private ChallengeManager.ChallengeInfo? challenge;
    /// <summary>
    /// -1 stands for no popup; a handle of zero or more may belong to one that has already closed.
    /// </summary>
    private int popupHandle = -1;
    private Routine? countdown;
    private bool listening;

    public override void Setup(MessageData message)
    {
        base.Setup(message);
        if (ReadPayload<ChallengeManager.ChallengeInfo>(message) is not { } read)
            return;
        // The manager's own record of this player's challenge, when it still holds one.
        challenge = ChallengeManager.Instance?.GetRecentIncomingChallenges().Find(c => c.profileId == read.profileId) ?? read;
        // The flag keeps a second Setup on the same row from subscribing twice, and tells OnRemove
        // whether there is anything to undo.
        if (!listening && ChallengeManager.Instance is { } manager)
        {
            manager.onChallengeRejectedEvent.Subscribe(OnRejected);
            listening = true;
        }
        SetText(ChallengeLabel, (challenge.name ?? string.Empty) + " has challenged you to a match!");
        StopRoutine(countdown);
        countdown = StartRoutine(Countdown());
    }

    protected override void OnRemove()
    {
        if (listening)
            ChallengeManager.Instance?.onChallengeRejectedEvent.Unsubscribe(OnRejected);
        ClosePopup();
    }

    public override void OnPointerClick(PointerEventData e)
    {
        if (challenge is not { isExpired: false } asked || countdown is null)
            return;
        // The handle alone does not prove that the popup is still up, so the popup manager is
        // asked; this keeps repeated taps from stacking popups.
        if (popupHandle >= 0 && PopUpManager.IsPopupRequestAlive(popupHandle))
            return;
        popupHandle = PopUpManager.ShowYesNo(ChallengeTitle, (asked.name ?? string.Empty) + ChallengeBody, () => Answer(asked, true), () => Answer(asked, false));
    }

    private void Answer(ChallengeManager.ChallengeInfo asked, bool accept)
    {
        popupHandle = -1;
        StopCountdown();
        if (ChallengeManager.Instance is not { } manager)
            return;
        if (!accept)
        {
            // No mark is set on this path; "Declined" is written only by OnRejected.
            manager.AcceptOrRejectChallenge(asked, false);
            return;
        }
        manager.RejectAllOtherChallenges(asked);
        // The row says "Accepted" only when the manager reports that the acceptance went through.
        if (manager.AcceptOrRejectChallenge(asked, true))
            Mark("Accepted");
    }

    private void OnRejected(ChallengeManager.ChallengeInfo ended)
    {
        // The event concerns this row when both records share a profileId, or when the ended one's
        // profileId is the player this challenge is addressed to.
        if (challenge is null || (challenge.profileId != ended.profileId && challenge.to != ended.profileId))
            return;
        ClosePopup();
        challenge = null;
        StopCountdown();
        Mark("Declined");
    }

    private IEnumerator Countdown()
    {
        Show(ExpiredLabel?.Node, false);
        Show(CountdownTimerImage?.Node, true);
        while (challenge is { } running)
        {
            // With 15 of 60 seconds left the image is a quarter full. The lower bound on the
            // divisor keeps a timeout of zero from dividing by zero.
            var fill = Math.Clamp(running.timeRemaining / Math.Max(running.timeoutSeconds, 0.001f), 0f, 1f);
            if (fill <= 0f)
                break;
            if (CountdownTimerImage is not null)
                CountdownTimerImage.FillAmount = fill;
            yield return null;
        }
        // Reached when the time has run out; an answer or a rejection stops the routine first, so
        // "Expired" does not overwrite their marks.
        countdown = null;
        Mark("Expired");
    }

    private void StopCountdown()
    {
        StopRoutine(countdown);
        countdown = null;
    }

    private void Mark(string text)
    {
        Show(CountdownTimerImage?.Node, false);
        SetText(ExpiredLabel, text);
        Show(ExpiredLabel?.Node, true);
    }

    private void ClosePopup()
    {
        if (popupHandle >= 0)
            PopUpManager.ClosePopup(popupHandle);
        popupHandle = -1;
    }

    private static void Show(Node? node, bool shown) => node?.SetActive(shown);
}
