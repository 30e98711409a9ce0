using System.Collections;
using System.Globalization;
using CardClient.Engine;
using CardClient.Match;
using CardClient.Net;
using CardClient.Rules;
using CardClient.Shell;

namespace CardClient.Battle;

// The card's XP and the fusion (rank-up) of its next rank. The answer's status is checked before its body
// is believed: a 401 signs the player out and any other failure is shown. The ranked-up card shows on the
// zoomed copy only: the match's own card keeps the rank it is played with, as the event log has it.
public sealed partial class DetailedTokenView
{
    private const float BusyMarkerLinger = 0.5f;

    private bool fusionPending;
    private bool fusionQueued;
    private int fusionCardId;

    /// <summary>A fusion request is on its way (or waits for the channel): the button stays off until it is answered.</summary>
    public bool IsFusionPending => fusionPending;

    public void OnFusionButtonClicked()
    {
        if (fusionPending || tokenView?.GetCard() is not { } card)
            return;
        fusionPending = true;
        fusionQueued = true;
        fusionCardId = card.instanceId;
        if (FusionButton.Alive())
            FusionButton.Interactable = false;
        FusionInProgress?.SetActive(true);
        OfferFusion();
    }

    protected override void Tick()
    {
        if (fusionQueued)
            OfferFusion();
        FinishClosing();
    }

    /// <summary>The server's answer to the fusion request.</summary>
    public void OnFusionComplete(short code, string? response)
    {
        GameDebug.Info("CardUpgrade call returned code[" + code.ToString(CultureInfo.InvariantCulture) + "] response: " + response);
        fusionPending = false;
        if (code == 401)
        {
            EndFusion();
            UIManager.UnauthorizedError();
            return;
        }
        if (code != 200)
        {
            GameDebug.Error("The card upgrade was refused: {0}", code);
            EndFusion();
            UIManager.ShowErrorModal((ErrorModalType)code);
            return;
        }
        if (!JsonMapper.TryRead<Card>(response ?? string.Empty, out var upgraded, out _))
        {
            GameDebug.Error("badly formed response, 400/500 error");
            if (Node.ActiveSelf)
                StartRoutine(HideBusyMarkerLater());
            else
                FusionInProgress?.SetActive(false);
            RefreshFusionButton();
            return;
        }
        ShowUpgraded(upgraded);
        FusionInProgress?.SetActive(false);
    }

    private void OfferFusion()
    {
        var server = ClientMatch.Current?.Server() ?? ServerInterfaceSource.Get();
        if (server.CardUpgrade(fusionCardId, OnFusionComplete))
            fusionQueued = false;
    }

    /// <summary>The zoomed copy takes a card of its own at the new rank; the tapped piece and the match's card stay as they are.</summary>
    private void ShowUpgraded(Card upgraded)
    {
        if (!tokenView.Alive() || tokenView.GetCard() is not { } shown || shown.instanceId != upgraded.instanceId)
        {
            RefreshFusionButton();
            return;
        }
        var match = ClientMatch.Current;
        using (match?.Enter())
        {
            var rules = match?.Ruleset ?? GameShell.GetCurrentRuleset();
            var own = JsonMapper.Read<Card>(JsonMapper.WriteWithTypeNames(shown))!;
            own.SetTemplate(shown.GetTemplate());
            own.xp = upgraded.xp;
            own.Upgrade(rules?.cardsRuleset, upgraded.rank);
            tokenView.Reset();
            tokenView.Init(own, true);
            tokenView.RefreshUI(false, false);
            ShowFusion(own);
        }
    }

    private void EndFusion()
    {
        FusionInProgress?.SetActive(false);
        RefreshFusionButton();
    }

    private void RefreshFusionButton()
    {
        if (!FusionButton.Alive())
            return;
        var card = tokenView?.GetCard();
        using (ClientMatch.Current?.Enter())
            FusionButton.Interactable = !fusionPending && card is not null && card.CanRankUp() && card.IsReadyToRankUp();
    }

    private IEnumerator HideBusyMarkerLater()
    {
        yield return new WaitForSeconds(BusyMarkerLinger);
        FusionInProgress?.SetActive(false);
    }

    /// <summary>The XP bar and the fusion panel of the card's next rank (in the match's rules scope).</summary>
    private void ShowFusion(Card card)
    {
        if (!CardXPBar.Alive())
            return;
        if (!card.CanRankUp() || card.GetRanksRulset() is not { } ranks)
        {
            CardXPBar.Node.SetActive(card.GetTemplate()?.IsCombatUnit() == true);
            if (FusionButton.Alive())
            {
                FusionButton.Node.SetActive(false);
                FusionBenefits?.SetActive(false);
                FusionCost?.SetActive(false);
            }
            return;
        }
        CardXPBar.Node.SetActive(true);
        var current = ranks.GetAccumulatedXP(card.rank);
        var next = ranks.GetAccumulatedXP(card.rank + 1);
        var ready = card.IsReadyToRankUp();
        CardXPBar.Value = card.xp;
        CardXPBar.MinValue = current.XPRequired;
        CardXPBar.MaxValue = next.XPRequired;
        CardXPBar.Format = ready ? "XP: {1:#,##0}" : "XP: {1:#,##0}   Fusion at: {2:#,##0}";
        if (FusionButton.Alive())
        {
            FusionButton.Node.SetActive(true);
            FusionBenefits?.SetActive(true);
            FusionCost?.SetActive(true);
            TextNodes.Set(FusionCost, next.FusionCost.ToString("#,##0", CultureInfo.InvariantCulture));
            TextNodes.Set(FusionButtonLabel, ready
                ? "Ready for Fusion!"
                : string.Format(CultureInfo.InvariantCulture, "Fusion at {0:#,##0} XP", next.XPRequired));
            FusionButton.Interactable = ready && !fusionPending;
        }
        if (FusionBenefits is not null)
        {
            var entry = ZoomedCardFacts.GetFusionUpgradeData(RulesContext.CurrentRuleset, card.templateId, card.rank + 1);
            TextNodes.Set(FusionBenefits, ZoomedCardFacts.Benefits(entry, TraitTitle));
            TextNodes.Set(FusionTitle, (entry.title ?? string.Empty).ToUpperInvariant());
        }
    }

    private static string TraitTitle(int traitId)
    {
        if (LocalizationManager.Instance is not { } names)
            return traitId.ToString(CultureInfo.InvariantCulture);
        names.GetTraitPopup(traitId.ToString(CultureInfo.InvariantCulture), out var title, out _);
        return title;
    }
}
