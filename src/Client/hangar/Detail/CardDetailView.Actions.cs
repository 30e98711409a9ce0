/*
 * Carries out what the player may do with the copy in front of the carousel: retire it for credits
 * or into another copy's XP, boost it, revive it or promote it. Retirement and boosts first pass
 * Refused, which relies on the flags left by the last Evaluate; then a popup or picker takes the
 * player's choice, and the request goes out through HangarMain. Revival goes through HangarLinks
 * instead. Success callbacks change the local card and redraw, while failures leave the card's
 * data as it was. Retirement for XP takes two steps, with _selectedForRetire holding the giving
 * copy while the player flips to the receiver.
 */
using CardClient.Engine;
using CardClient.Fx;
using CardClient.Net;
using CardClient.Pieces;
using CardClient.Rules;
using CardClient.Shell;

namespace CardClient.Hangar;

// The detail view's actions: retirement for credits or for XP, XP boosts, revival and promotion.
public sealed partial class CardDetailView
{
    public const string RetireTitleKey = "Hangar:Confirmation_Retire_Title";
    public const string RetireCasualtyKey = "Hangar:Confirmation_Retire_CasualtyFailure";
    public const string RetireOnMissionKey = "Hangar:Confirmation_Retire_OnMissionFailure";
    public const string XPBoostTitleKey = "Hangar:Confirmation_XPBoost_Title";
    public const string XPBoostCasualtyKey = "Hangar:Confirmation_XPBoost_CasualtyFailure";
    public const string XPBoostOnMissionKey = "Hangar:Confirmation_XPBoost_OnMissionFailure";
    public const string ReviveTitleKey = "Hangar:Confirmation_CardRevive_Title";
    public const string ReviveCannotAffordKey = "Hangar:Confirmation_CardRevive_CannotAfford";
    public const string ReviveBodyKey = "Hangar:Confirmation_CardRevive_Body";
    public const string RetireMessage = "Are you sure you want to retire this card?";
    public const string RetireForXPMessage = "Please confirm that you are ready to proceed with retirement and apply XP to the selected card.";
    public const string NoXPBoostsMessage = "You have no XP Boosts to apply.\n\nThese appear as rewards from missions, and occasionally in Booster Packs.  Would you like to visit the Black Market Store now to make a purchase?";
    public const string XPBoostFailedText = "XP Boost could not be applied.\nPlease try again later.";
    public const string ReviveFailedText = "Card could not be revived!  Please try again later.";
    public const float CreditsCountUpSeconds = 1f;

    public static readonly Color RetireColor = new(1f, 0f, 0f, 1f);
    public static readonly Color SelectedGlow = new(1f, 0.92156863f, 0.015686275f, 1f);

    // A casualty or a card away on a mission is refused with the popup of its case.
    private bool Refused(string titleKey, string casualtyKey, string onMissionKey)
    {
        // Both flags were set by UsedInPvE during the last Evaluate, so they describe the card
        // evaluated then. A copy with both set gets the casualty text.
        if (!_casualty && !_onMission)
            return false;
        PopUpManager.ShowOk(Loc.UITexts(titleKey), Loc.UITexts(_casualty ? casualtyKey : onMissionKey), null);
        return true;
    }

    /// <summary>
    /// Left and right are positions, not yes and no: retirement has its go-ahead on the left, while
    /// the question about missing boosts has NO there and the store on the right. Without a popup
    /// nothing is asked and neither callback runs.
    /// </summary>
    private void Confirm(string message, string left, Action onLeft, Action? onRight, string header = "RETIRE", string right = "CANCEL", bool redLeft = true)
    {
        if (ConfirmationPopup is not { } popup)
            return;
        popup.SetText(header, message, left, right);
        popup.SetButtonColors(redLeft ? RetireColor : null, null);
        popup.SetCallbacks(onLeft, onRight, null);
        popup.Show();
    }

    public void ConfirmRetireForCredits()
    {
        if (Refused(RetireTitleKey, RetireCasualtyKey, RetireOnMissionKey))
            return;
        // The callback below keeps this piece and card, so the copy retired is the one in front
        // when the question was asked, whatever the carousel shows at the answer.
        if (CurrentPiece is not { } piece || piece.GetCard() is not { } card)
            return;
        Confirm(RetireMessage, "RETIRE", () => RetireForCredits(piece, card), null);
    }

    private void RetireForCredits(TokenView piece, Card card) =>
        HangarMain.Instance?.RetireCardForCredits(card.instanceId, credits =>
        {
            GameDebug.Info("I got {0} credits!", credits);
            // Locked before the balance moves and unlocked after the change is announced, so the
            // view takes up the new total at the unlock, with the count-up time given there.
            CreditsView?.LockUpdates();
            // Credits go to the first game profile; a missing account, an empty list or a null
            // first entry fails the pattern and adds nothing.
            if (AccountManager.profile?.details?.gameProfiles is [{ } profile, ..])
                profile.credits += credits;
            AccountManager.OnPlayerProfileChanged();
            CreditsView?.UnlockUpdates(CreditsCountUpSeconds);
            // Must precede the count below: taking out the last copy brings it to 0, and the view
            // then goes back. A missing carousel also counts as 0.
            RemoveCopy(piece);
            if ((Carousel?.CardCount ?? 0) == 0)
                HangarMain.Instance?.BackButtonClicked();
        }, () => GameDebug.Error("RetireForCreditsFailed"));

    // A copy that is gone for good: out of the carousel, its piece back to the pool.
    private void RemoveCopy(TokenView piece)
    {
        if (Carousel is null)
            return;
        // Read before anything is extracted, because the current copy and the others leave by
        // different calls. A copy retired for XP is usually not in front, as the receiver is.
        var current = ReferenceEquals(Carousel.GetCurrentToken(), piece);
        if (current)
            Carousel.ExtractCurrentCard();
        else
            Carousel.ExtractCard(piece.Node);
        TokenPool.Instance?.DestroyToken(piece);
        // Of two copies one is now left, so there is nothing to flip to.
        if (Carousel.CardCount <= 1)
            ShowNavigation(false);
        Carousel.Refresh();
    }

    public void BeginRetireForXP()
    {
        if (Refused(RetireTitleKey, RetireCasualtyKey, RetireOnMissionKey) || CurrentPiece is not { } piece)
            return;
        // This field is what puts the view into selecting mode, so it is set before Evaluate,
        // which then swaps the retire buttons for apply and cancel.
        _selectedForRetire = piece;
        piece.EnableCardGlow(SelectedGlow);
        Evaluate(piece.GetCard());
    }

    public void ConfirmRetireForXP()
    {
        // The receiver is whichever copy the player has flipped to by now; the marked copy cannot
        // receive its own XP.
        if (_selectedForRetire is not { } retired || CurrentPiece is not { } target || ReferenceEquals(retired, target))
            return;
        Confirm(RetireForXPMessage, "APPLY XP", () => RetireForXP(retired, target), CancelRetireForXP);
    }

    private void RetireForXP(TokenView retired, TokenView target)
    {
        if (retired.GetCard() is not { } from || target.GetCard() is not { } to)
            return;
        HangarMain.Instance?.RetireCardForXP(from.instanceId, to.instanceId, xp =>
        {
            // The amount is the one handed to the callback, not XpIfRetired: a receiver at 30 that
            // is given 45 stands at 75.
            to.xp += xp;
            PromotionTrack?.SetCard(to, false);
            retired.DisableCardGlow();
            // Cleared before the removal, so that a later Evaluate no longer sees a selection and
            // the field does not hold on to a piece returned to the pool.
            _selectedForRetire = null;
            RemoveCopy(retired);
        }, CancelRetireForXP);
    }

    /// <summary>
    /// Serves the cancel button, the popup's right button, a failed request and Hide alike. The
    /// closing Evaluate brings back the normal buttons for the copy in front.
    /// </summary>
    public void CancelRetireForXP()
    {
        _selectedForRetire?.DisableCardGlow();
        _selectedForRetire = null;
        Evaluate(CurrentCard);
    }

    public void XPBoostButtonClicked()
    {
        // Evaluate keeps the boost button visible for casualties and cards on a mission, so they
        // have to be turned away here.
        if (Refused(XPBoostTitleKey, XPBoostCasualtyKey, XPBoostOnMissionKey))
        {
            XPBoostButton?.OnDeselect();
            return;
        }
        if ((HangarMain.Instance?.GetXPBoostCount() ?? 0) <= 0)
        {
            Confirm(NoXPBoostsMessage, "NO", () => { }, () =>
            {
                AudioManager.PlaySound(AudioPlayer.AUDIO_BUTTON_PRESS);
                UIStateManager.Instance.SetState(UIState.State.Store);
            }, header: "XP BOOST", right: "YES", redLeft: false);
            return;
        }
        // Anything but true, a missing picker included, leaves the view as it is. Otherwise the
        // track, panels and carousel give way, and the OnClose handler added in Init brings them
        // back.
        if (XPBoostPicker?.Open() != true)
            return;
        PromotionTrack?.SetInteractable(false);
        Panels?.SetActive(false);
        Carousel?.Hide();
    }

    private void ApplyXPBoost(ResourceCard boost, StackedCards stack)
    {
        if (CurrentPiece?.GetCard() is not { } target)
            return;
        HangarMain.Instance?.ApplyXPBoost(target.instanceId, boost.instanceId, () =>
        {
            // Runs on success only: a card at 120 with a boost worth 50 goes to 170, and the boost
            // leaves its stack before the badge is counted again.
            target.xp += boost.resourceValue;
            PromotionTrack?.SetCard(target, true);
            stack.RemoveCard(boost);
            RefreshXPBoostCount();
        }, () => HangarMain.Instance?.ErrorPopup?.Show(XPBoostFailedText));
    }

    public void ReviveCard()
    {
        var piece = CurrentPiece;
        GameDebug.Info("Revive Card: {0}", piece?.Node.Name ?? string.Empty);
        if (piece?.GetCard() is not { } card)
            return;
        var title = Loc.UITexts(ReviveTitleKey);
        // Comparing with true makes an unset link count as a refusal, just like false.
        if (HangarLinks.CanReviveCard?.Invoke(card) != true)
        {
            PopUpManager.ShowOk(title, Loc.UITexts(ReviveCannotAffordKey), null);
            return;
        }
        PopUpManager.ShowPopup(title, Loc.UITexts(ReviveBodyKey), () =>
        {
            AudioManager.PlaySound(AudioPlayer.AUDIO_BUTTON_PRESS);
            // With no link to carry out the revival, the player still gets the failure popup
            // instead of silence.
            if (HangarLinks.ReviveCard is not { } revive)
            {
                Revived(piece, card, false);
                return;
            }
            revive(card, success => Revived(piece, card, success));
        }, null, Loc.UITexts("Popup:NO"), Loc.UITexts("Popup:YES"));
    }

    private void Revived(TokenView piece, Card card, bool success)
    {
        if (!success)
        {
            PopUpManager.ShowOk(Loc.UITexts(ReviveTitleKey), ReviveFailedText, null);
            return;
        }
        // Done before the Evaluate at the end, which asks the card anew for its casualty and
        // mission state.
        if (card.availability is { } availability)
            availability.PvECardState = ePvECardState.None;
        foreach (var indicator in piece.Node.GetComponentsInChildren<PVETokenIndicator>(includeInactive: true))
        {
            World?.Destroy(indicator.Node);
            GameDebug.Info("<color=green>Removed indicator from revived card</color>");
        }
        // The player may have flipped on during the request; evaluating this card then would set
        // buttons and flags for a copy that is not in front.
        if (ReferenceEquals(CurrentPiece, piece))
            Evaluate(card);
    }

    private void PromoteCurrentCard()
    {
        // Ignored while _promotion is set, that is, while an earlier promotion is still playing.
        if (CurrentPiece is not { } piece || piece.GetCard() is not { } card || _promotion is not null)
            return;
        HangarMain.Instance?.PromoteCard(card, promoted => Promoted(piece, card, promoted), () => GameDebug.Error("PromotionFailed"));
    }

    // The piece plays its promotion; half-way, the card takes its new rank; at the end the overlay goes.
    private void Promoted(TokenView piece, Card card, Card promoted)
    {
        AccountManager.OnPlayerProfileChanged();
        // Copies XP and rank into the card the piece already shows, so the card object stays the
        // same. The container calls it during the animation; without one to play it runs at once.
        void Upgrade()
        {
            card.xp = promoted.xp;
            card.Upgrade(HangarMain.Instance?.Ruleset?.cardsRuleset ?? RulesContext.CurrentRuleset?.cardsRuleset, promoted.rank);
            piece.RefreshUI(true, false);
            PromotionTrack?.SetCard(card, false);
            Evaluate(card);
        }
        if (PromotionBlueprint is null || World is not { } world || Carousel is null)
        {
            Upgrade();
            return;
        }
        var node = PromotionBlueprint.Instantiate(world, Carousel.Node);
        // A blueprint without the container cannot play, so its node is destroyed and the card
        // upgraded directly: the new rank does not depend on the animation.
        if (node.GetComponent<PromotionCardContainer>() is not { } container)
        {
            world.Destroy(node);
            Upgrade();
            return;
        }
        // Set before Init, since the end callback given there clears it; in the other order, a
        // callback run at once would leave IsPromoting true.
        _promotion = container;
        Overlay?.Show(true);
        container.Init(piece, Carousel, Upgrade, () =>
        {
            container.Remove();
            _promotion = null;
            Overlay?.Hide();
        });
    }
}
