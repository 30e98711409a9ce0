/*
 * Runs a finished stage's show as a state machine that Tick drives from the outcome to the Accept
 * button. A ShowNext state shows one item and calls WaitFor, which parks the machine in Idle; the
 * animation's callback, or the bound in StepWait, then brings on the state that follows. When its
 * list is used up, the state leads on to the next phase. The WaitForTap states have no case in
 * Tick and stand until OnContinueResults. StartResultSequence must run first, since it resets the
 * counters, and CompleteResultSequence ends the run in Idle with no wait left.
 */
using System.Numerics;
using CardClient.Engine;
using CardClient.Engine.Animation;
using CardClient.Shell;
using Ease = CardClient.Shell.UIAnimation.eEase;
using Step = CardClient.PvE.MissionMenu.eTutorialStep;

namespace CardClient.PvE;

// The result sequence, one state per frame: a step that plays an animation waits in Idle for its end,
// within a bound, so a missing animation or pod only shortens the show and Accept always comes.
public sealed partial class MissionResultsUI
{
    private int _seqIdx_star;
    private ResultInfo.eCurrencyType _seqIdx_currency;
    private int _seqIdx_currencySynergy;
    private int _seqIdx_currencyOut;
    private int _seqIdx_casualtySynergy;
    private int _seqIdx_slot;
    private int _seqIdx_casualty;
    private MenuState _afterWait;
    /// <summary>
    /// Seconds left of the running wait. Zero or less means no wait is on, and a callback that
    /// comes then is ignored.
    /// </summary>
    private float _waitLeft;
    private string _waitingFor = string.Empty;
    /// <summary>
    /// The number of the latest wait. It is not reset between runs, so a callback left over from an
    /// earlier run cannot match a newer wait.
    /// </summary>
    private int _generation;

    protected override void Tick()
    {
        // The wait steps before the switch, so when it runs out here, the state it leads to is
        // handled in this same frame.
        StepWait();
        switch (_currentState)
        {
            case MenuState.GatherResultInfo:
                // The state is left as it is while the outcome is awaited, so the check runs again
                // on the next frame.
                if (AwaitsOutcome())
                    break;
                GatherResultInfo();
                _currentState = MenuState.ShowMissionSuccess;
                break;
            case MenuState.ShowMissionSuccess:
                MissionMenu.PlaySound(_resultInfo.MissionSuccess ? AUDIO_SUCCESS : AUDIO_FAILURE);
                (_resultInfo.MissionSuccess ? MissionSuccessRoot : MissionFailureRoot)?.SetActive(true);
                // A failed stage skips the stars and goes straight to the currencies.
                _currentState = _resultInfo.MissionSuccess ? MenuState.ShowNextStar : MenuState.TransitionToCurrencyRewards;
                break;
            case MenuState.ShowNextStar:
                ShowNextStar();
                break;
            case MenuState.TransitionToCurrencyRewards:
                _currentState = MenuState.ShowNextCurrencyReward;
                break;
            case MenuState.ShowNextCurrencyReward:
                ShowNextCurrencyReward();
                break;
            case MenuState.ShowNextCurrencySynergy:
                ShowNextCurrencySynergy();
                break;
            case MenuState.TransitionToSlots:
                TransitionToSlots();
                break;
            case MenuState.ShowNextCasualtySynergy:
                ShowNextCasualtySynergy();
                break;
            case MenuState.ShowNextSlotResult:
                ShowNextSlotResult();
                break;
            case MenuState.TransitionToDropPod:
                TransitionToDropPod();
                break;
            case MenuState.ShowDropPodRewards:
                ShowDropPodRewards();
                break;
        }
    }

    /// <summary>
    /// A stage whose time ran out on this device may not have its outcome here yet: the statuses are asked
    /// for once, and the sequence waits for the outcome within a bound, then shows what it has.
    /// </summary>
    private bool AwaitsOutcome()
    {
        // Only slot 0 is looked at: Open or Active means the outcome is still due. No stage, no
        // slot info or any other state lets the sequence go on at once.
        if (Menu?.SelectedMissionStage is not { } stage || stage.GetSlotInfo(0) is not { Success: eMissionSlotState.Open or eMissionSlotState.Active })
            return false;
        if (!_outcomeAsked)
        {
            // The first call only asks and sets the clock; the countdown begins on the next frame.
            // The flag stays set until StartResultSequence, so one run sends one request.
            _outcomeAsked = true;
            _outcomeWait = MAX_OUTCOME_WAIT;
            PvEClientManager.Me?.RequestActiveMissions();
            return true;
        }
        _outcomeWait -= World!.Runtime.Clock.UnscaledDeltaTime;
        if (_outcomeWait > 0f)
            return true;
        GameDebug.Warning("The outcome of {0} did not come within {1} s", stage, MAX_OUTCOME_WAIT);
        return false;
    }

    private bool _outcomeAsked;
    private float _outcomeWait;

    /// <summary>Waits in Idle for an animation's end, which moves on to <paramref name="next"/>; past the bound the sequence goes on anyway.</summary>
    private Action WaitFor(string what, MenuState next, float limit = MAX_STEP_WAIT)
    {
        // The wait is set up before the caller starts its animation, so an end reported at once,
        // even inside the same method, still finds a wait to finish.
        _currentState = MenuState.Idle;
        _afterWait = next;
        _waitLeft = limit;
        _waitingFor = what;
        var generation = ++_generation;
        return () =>
        {
            // A late or repeated call does nothing. If wait 7 runs out, StepWait raises the
            // generation to 8 and the callback made for 7 no longer matches; a second call for a
            // finished wait finds _waitLeft at zero.
            if (generation != _generation || _waitLeft <= 0f)
                return;
            _waitLeft = 0f;
            _currentState = next;
        };
    }

    private void StepWait()
    {
        // Idle alone does not mean a wait is on: after the last step the state is Idle with
        // _waitLeft at zero, and the sequence must stay there.
        if (_waitLeft <= 0f || _currentState != MenuState.Idle)
            return;
        _waitLeft -= World!.Runtime.Clock.UnscaledDeltaTime;
        if (_waitLeft > 0f)
            return;
        // Raised before going on, so the late end of this animation cannot cut short the wait of
        // the next step.
        _generation++;
        GameDebug.Warning("The mission results went on without {0}", _waitingFor);
        _currentState = _afterWait;
    }

    private void ShowNextStar()
    {
        // Stops at the smaller of the stars won and the star nodes, so a count above the array's
        // length cannot index past it.
        if (_seqIdx_star >= _resultInfo.NumberOfStars || _seqIdx_star >= MissionStars.Length)
        {
            _currentState = MenuState.TransitionToCurrencyRewards;
            return;
        }
        // The index moves on before the wait, so coming back to this state takes the next star.
        var star = MissionStars[_seqIdx_star++];
        MissionMenu.PlaySound(AUDIO_STAR);
        star?.SetActive(true);
        var done = WaitFor("a star's fade", MenuState.ShowNextStar);
        // Without a node there is no animation to report an end, so the wait is finished here
        // instead of running to its bound.
        if (star is null)
            done();
        else
            UIAnimator.FadeTo(star, StarFadeTime, 0f, 1f, Ease.SineIn, _ => done());
    }

    private void ShowNextCurrencyReward()
    {
        // Passes over currencies with nothing to show. If only one amount is above zero, the first
        // call shows it, and the second runs up to Count and leaves for the synergies.
        while (_seqIdx_currency < ResultInfo.eCurrencyType.Count && _resultInfo.Currencies[(int)_seqIdx_currency] <= 0)
            _seqIdx_currency++;
        if (_seqIdx_currency >= ResultInfo.eCurrencyType.Count)
        {
            _currentState = MenuState.ShowNextCurrencySynergy;
            return;
        }
        var type = _seqIdx_currency++;
        var amount = _resultInfo.Currencies[(int)type];
        MissionMenu.PlaySound(AUDIO_CURRENCY);
        // A currency beyond the array, or with a dead view, plays its sound and ends its wait at
        // once.
        var view = (int)type < CurrencyViews.Length ? CurrencyViews[(int)type] : null;
        var done = WaitFor("a currency's fade", MenuState.ShowNextCurrencyReward);
        if (!view.Alive())
        {
            done();
            return;
        }
        view.Node.SetActive(true);
        view.SetValue(amount, 0f);
        // Written after SetValue, so that the label for this currency and amount is the last text
        // set.
        if (view.m_Text.Alive())
            view.m_Text.Text = ResultInfo.CurrencyLabel(type, amount);
        UIAnimator.FadeTo(view.Node, CurrencyFadeTime, 0f, 1f, Ease.SineIn, _ => done());
    }

    private void ShowNextCurrencySynergy()
    {
        if (_seqIdx_currencySynergy < _resultInfo.CurrencySynergies.Count)
        {
            var index = _seqIdx_currencySynergy++;
            MissionMenu.PlaySound(AUDIO_SWOOSH);
            // WaitFor runs as an argument, before ShowSynergy's body, so a call to done inside it
            // already has a wait to finish.
            ShowSynergy(index, _resultInfo.CurrencySynergies[index], WaitFor("a synergy's entry", MenuState.ShowNextCurrencySynergy));
            return;
        }
        if (Menu is { TutorialStep: Step.MissionResults_Intro } menu)
            menu.DisplayTutorial(false);
        // The last synergy is in: from here nothing moves until the player taps Continue.
        ContinueRoot?.SetActive(true);
        _currentState = MenuState.WaitForTap_Currency;
    }

    /// <summary>
    /// Shows a synergy in the row's place at the index. The items are a pool that grows on demand
    /// and serves both the currency and the casualty synergies, each counting from 0, so the second
    /// group takes over the items of the first.
    /// </summary>
    private void ShowSynergy(int index, SynergyDefinition synergy, Action done)
    {
        while (_synergyItems.Count <= index && SynergyBlueprint is not null)
        {
            var made = SynergyBlueprint.Instantiate(World!, SynergyAttach ?? Node);
            if (made.GetComponent<SynergyRewardItem>() is not { } item)
            {
                // A blueprint without the item component would never make the pool grow, so the
                // loop has to end here; the useless node is destroyed first.
                World!.Destroy(made);
                break;
            }
            _synergyItems.Add(item);
        }
        // No item could be made for this index: the synergy is skipped and the sequence goes on.
        if (index >= _synergyItems.Count)
        {
            done();
            return;
        }
        var shown = _synergyItems[index];
        shown.Node.SetActive(true);
        shown.Init(synergy);
        // Each further item stands one SynergyOffset away: at the default of -100, index 2 is
        // shifted by -200 on Y along its whole path.
        var offset = new Vector3(0f, SynergyOffset * index, 0f);
        UIAnimator.MoveTo(shown.Node, SynergyMoveTime, SynergyEnterPosition + offset, SynergyCenterPosition + offset, Ease.SineIn, _ => done());
    }

    /// <summary>Continue: goes on from the three waiting places of the sequence; anywhere else it does nothing.</summary>
    public void OnContinueResults()
    {
        switch (_currentState)
        {
            case MenuState.WaitForTap_Currency:
                MissionMenu.PlaySound(AUDIO_BUTTON_PRESS);
                Menu?.CompleteTutorialStep(Step.MissionResults_Intro);
                ContinueRoot?.SetActive(false);
                ContinueCurrencyResults();
                break;
            case MenuState.WaitForTap_Slot:
                MissionMenu.PlaySound(AUDIO_BUTTON_PRESS);
                ContinueRoot?.SetActive(false);
                ContinueSlotResults();
                break;
            case MenuState.WaitForTap_Casualties:
                MissionMenu.PlaySound(AUDIO_BUTTON_PRESS);
                ContinueRoot?.SetActive(false);
                ContinueCasualtyResults();
                break;
        }
    }

    public void ContinueCurrencyResults() => _currentState = MenuState.TransitionToSlots;

    private void TransitionToSlots()
    {
        var shownCounters = CurrencyViews.Where(v => v.Alive() && v.Node.ActiveSelf).ToList();
        var shownSynergies = _synergyItems.Where(s => s.Node.ActiveSelf).ToList();
        var n = shownCounters.Count + shownSynergies.Count;
        // With nothing on screen no animation would ever report an end, so the state moves on
        // without a wait.
        if (n == 0)
        {
            _currentState = MenuState.ShowNextCasualtySynergy;
            return;
        }
        var done = WaitFor("the currencies' exit", MenuState.ShowNextCasualtySynergy);
        // The exits run side by side and the last one to end finishes the wait: two counters and
        // one synergy start at 3, and the third call of One reaches 0. The count is complete
        // before the first animation starts, so an early end cannot finish it too soon.
        var left = n;
        void One(Node _)
        {
            if (--left == 0)
                done();
        }
        foreach (var view in shownCounters)
            UIAnimator.FadeTo(view!.Node, CurrencyFadeTime, 1f, 0f, Ease.SineOut, One);
        if (shownSynergies.Count > 0)
            MissionMenu.PlaySound(AUDIO_SWOOSH);
        for (var i = 0; i < shownSynergies.Count; i++)
        {
            // Items are switched on in order from index 0, so the position in this filtered list
            // is also the index that gave the item its offset on entry.
            var offset = new Vector3(0f, SynergyOffset * i, 0f);
            UIAnimator.MoveTo(shownSynergies[i].Node, SynergyMoveTime, SynergyCenterPosition + offset, SynergyExitPosition + offset, Ease.SineOut, One);
        }
    }

    private void ShowNextCasualtySynergy()
    {
        // The casualty synergies come in before the slot cards and need no tap; when all are
        // shown, the slots begin.
        if (_seqIdx_casualtySynergy >= _resultInfo.CasualtySynergies.Count)
        {
            _currentState = MenuState.ShowNextSlotResult;
            return;
        }
        var index = _seqIdx_casualtySynergy++;
        MissionMenu.PlaySound(AUDIO_SWOOSH);
        ShowSynergy(index, _resultInfo.CasualtySynergies[index], WaitFor("a synergy's entry", MenuState.ShowNextCasualtySynergy));
    }

    private void ShowNextSlotResult()
    {
        // The card stays null past the last slot, and also without a menu or client; a null card
        // closes the slot phase.
        var card = _seqIdx_slot < _resultInfo.Slots.Count && Menu is { } menu
            ? PvEClientManager.Me?.GetSlottedCard(menu.SelectedMissionKey, (int)_resultInfo.SlotTypes[_seqIdx_slot])
            : null;
        if (card is null || !SlotTokenViewAttach.Alive() || Menu?.GenerateCardTokenView(card) is not { } piece)
        {
            EndSlotPhase();
            return;
        }
        piece.SetCollision(false);
        piece.SetTileCollision(false);
        piece.SetDocked(false);
        piece.SetDeployed(true);
        piece.GetTileView()?.SetDocked(true);
        SlotTokenViewAttach.PieceHeight = PvEUIItem.TILE_HEIGHT;
        SlotTokenViewAttach.Hold(piece);
        MissionMenu.PlaySound(AUDIO_SWOOSH);
        var done = WaitFor("the slot card's entry", MenuState.WaitForTap_Slot);
        // The labels and Continue appear when the card has arrived at the centre, and done then
        // opens the wait for the tap.
        UIAnimator.MoveTo(SlotTokenViewAttach.Node, SlotMoveTime, SlotEnterPosition, SlotCenterPosition, Ease.SineIn, _ =>
        {
            ShowSlotLabels();
            ContinueRoot?.SetActive(true);
            done();
        });
    }

    /// <summary>
    /// Chooses what follows the slot cards: a row of lost cards is left standing until a tap, while
    /// an empty row goes straight to the drop pod.
    /// </summary>
    private void EndSlotPhase()
    {
        if (_casualtyTokenViews.Count > 0)
        {
            ContinueRoot?.SetActive(true);
            _currentState = MenuState.WaitForTap_Casualties;
        }
        else
        {
            _currentState = MenuState.TransitionToDropPod;
        }
    }

    /// <summary>The shown slot's result, then what its card earned: consumed, or its XP.</summary>
    private void ShowSlotLabels()
    {
        if (_seqIdx_slot >= _resultInfo.Slots.Count || Menu?.SelectedMissionStage is not { } stage)
            return;
        var info = _resultInfo.Slots[_seqIdx_slot];
        var slot = (int)_resultInfo.SlotTypes[_seqIdx_slot];
        var success = info.Success == eMissionSlotState.Success;
        MissionMenu.PlaySound(success ? AUDIO_SUCCESS : AUDIO_FAILURE);
        UIEventIndicatorManager.ShowMessage(SlotSuccessIndicatorBlueprint, SlotSuccessIndicatorAttach, Loc.PvEUI(success ? "SlotSuccess" : "SlotFailure"));
        // A consumed card shows only that message, even if it has XP to its name. Otherwise an
        // award of 25 shows as "+25" with the CardXP text, and an award of 0 shows nothing.
        if (stage.WillConsumeCard(slot))
            UIEventIndicatorManager.ShowMessage(SlotCardIndicatorBlueprint, SlotCardIndicatorAttach, Loc.General("CardConsumed"));
        else if (stage.AwardedXP(slot) is var xp and > 0)
            UIEventIndicatorManager.ShowMessage(SlotCardIndicatorBlueprint, SlotCardIndicatorAttach, "+" + xp.ToString(System.Globalization.CultureInfo.InvariantCulture) + " " + Loc.General("CardXP"));
    }

    public void ContinueSlotResults()
    {
        UIEventIndicatorManager.ClearAll();
        MissionMenu.PlaySound(AUDIO_SWOOSH);
        var info = _seqIdx_slot < _resultInfo.Slots.Count ? _resultInfo.Slots[_seqIdx_slot] : null;
        // The wait is opened before either path below, since both the casualty row and a missing
        // anchor can call Next at once.
        var next = WaitFor("the slot card's exit", MenuState.ShowNextSlotResult);
        void Next()
        {
            // The order matters: the anchor is emptied and the index moved on before next sets the
            // state, so ShowNextSlotResult finds a free anchor and the following slot.
            SlotTokenViewAttach?.Clear();
            _seqIdx_slot++;
            next();
        }
        // A lost card does not fly out. AddCasualty reads it from the slot's anchor, so the anchor
        // may only be cleared afterwards, through Next.
        if (info is { IsCasualty: true })
        {
            AddCasualty(Next);
            return;
        }
        if (!SlotTokenViewAttach.Alive())
        {
            Next();
            return;
        }
        UIAnimator.MoveTo(SlotTokenViewAttach.Node, SlotMoveTime, SlotCenterPosition, SlotExitPosition, Ease.SineOut, _ => Next());
    }

    /// <summary>The slot's card joins the row of the lost: a new tile under the row, the row re-centred, then the death sound.</summary>
    private void AddCasualty(Action done)
    {
        // Without the row, the slot's piece or a new piece for its card, nothing joins the row,
        // but done is still called so that the sequence goes on.
        if (!CasualtyTokenViewAttach.Alive() || SlotTokenViewAttach?.Piece?.GetCard() is not { } card || Menu?.GenerateCardTokenView(card) is not { } piece)
        {
            done();
            return;
        }
        // The first loss brings the bar in. The row is set back to its centre because
        // ContinueCasualtyResults sends it to its exit position, where an earlier run may have
        // left it.
        if (_casualtyTokenViews.Count == 0)
        {
            CasualtyBarRoot?.SetActive(true);
            UIAnimator.MoveTo(CasualtyBarRoot, CasualtyMoveTime, CasualtyBarEnterPosition, CasualtyBarCenterPosition, Ease.SineOut, null);
            if (CasualtyTokenViewAttach.GetComponent<Engine.UI.RectTransform>() is { } row)
                row.AnchoredPosition = new Vector2(CasualtyAttachCenterPosition.X, CasualtyAttachCenterPosition.Y);
        }
        var holder = new Node("Casualty" + _casualtyTokenViews.Count);
        holder.SetParent(CasualtyTokenViewAttach);
        var rect = holder.AddComponent<Engine.UI.RectTransform>();
        // Nine tenths of the spacing leaves a gap between neighbours: 90 wide at a spacing of 100.
        rect.SizeDelta = new Vector2(CasualtyTokenViewOffset * 0.9f, CasualtyTokenViewOffset * 0.9f);
        var anchor = holder.AddComponent<PieceAnchor>();
        piece.SetCollision(false);
        piece.SetTileCollision(false);
        piece.SetDocked(false);
        piece.SetDeployed(true);
        piece.GetTileView()?.SetDocked(true);
        anchor.PieceHeight = PvEUIItem.TILE_HEIGHT;
        anchor.Hold(piece);
        _casualtyTokenViews.Add(anchor);
        var count = _casualtyTokenViews.Count;
        for (var i = 0; i < count; i++)
        {
            // Centres the row on 0. At a spacing of 100, three cards stand at -100, 0 and 100;
            // with two they stand at -50 and 50. Every new card shifts the earlier ones, so all
            // are placed again.
            if (_casualtyTokenViews[i].GetComponent<Engine.UI.RectTransform>() is { } at)
                at.AnchoredPosition = new Vector2(CasualtyTokenViewOffset * (count - 1) * -0.5f + CasualtyTokenViewOffset * i, 0f);
        }
        _seqIdx_casualty = count;
        MissionMenu.PlaySound(AUDIO_CASUALTY);
        done();
    }

    /// <summary>
    /// Sends the bar and the row out and moves on without waiting; the drop pod's step starts while
    /// they are still leaving.
    /// </summary>
    public void ContinueCasualtyResults()
    {
        MissionMenu.PlaySound(AUDIO_SWOOSH);
        UIAnimator.MoveTo(CasualtyBarRoot, CasualtyMoveTime, CasualtyBarCenterPosition, CasualtyBarExitPosition, Ease.SineOut, null);
        UIAnimator.MoveTo(CasualtyTokenViewAttach, CasualtyMoveTime, CasualtyAttachCenterPosition, CasualtyAttachExitPosition, Ease.SineOut, null);
        _currentState = MenuState.TransitionToDropPod;
    }

    private void TransitionToDropPod()
    {
        var shownSynergies = _synergyItems.Where(s => s.Node.ActiveSelf).ToList();
        if (shownSynergies.Count > 0)
        {
            MissionMenu.PlaySound(AUDIO_SWOOSH);
            for (var i = 0; i < shownSynergies.Count; i++)
            {
                var offset = new Vector3(0f, SynergyOffset * i, 0f);
                // No callback: the synergies leave while the pod comes, and nothing waits for
                // them.
                UIAnimator.MoveTo(shownSynergies[i].Node, SynergyMoveTime, SynergyCenterPosition + offset, SynergyExitPosition + offset, Ease.SineOut, null);
            }
        }
        // Without card rewards there is no pod to open, and Accept comes at once.
        if (_resultInfo.CardRewards.Count == 0)
        {
            CompleteResultSequence();
            return;
        }
        // ResetDisplay destroys the pod, so each run makes its own. The controller is searched for
        // among inactive children too.
        if (!_boosterPod.Alive() && BoosterPodBlueprint is not null)
        {
            var pod = BoosterPodBlueprint.Instantiate(World!, BoosterPodPosition ?? Node);
            pod.SetLayer(BoosterPodPosition?.Layer ?? Node.Layer);
            pod.SetActive(true);
            _boosterPod = pod.GetComponentInChildren<AnimController>(includeInactive: true);
        }
        _boosterPod?.SetTrigger("Open");
        MissionMenu.PlaySound(AUDIO_BOOSTER_POD);
        // This step has its own clock, as it polls the pod each frame and does not go through
        // WaitFor.
        _podWait = MAX_POD_WAIT;
        _currentState = MenuState.ShowDropPodRewards;
    }

    private float _podWait;

    private void ShowDropPodRewards()
    {
        // The pod's animator reports through its IsOpen flag. Without a living pod this stays
        // false, and the cards come when the 4 s of MAX_POD_WAIT are over.
        var open = _boosterPod.Alive() && _boosterPod.GetBool("IsOpen");
        if (!open)
        {
            _podWait -= World!.Runtime.Clock.UnscaledDeltaTime;
            if (_podWait > 0f)
                return;
            GameDebug.Warning("The drop pod did not open within {0} s: its cards show without it", MAX_POD_WAIT);
        }
        ShowRewardCard(0);
        // The info panel appears only when there is more than one card to page through.
        BoosterPodInfoRoot?.SetActive(_resultInfo.CardRewards.Count > 1);
        CompleteResultSequence();
    }

    public void CompleteResultSequence()
    {
        UIEventIndicatorManager.ClearAll();
        AcceptRoot?.SetActive(true);
        // Marks the stage's results as seen once Accept is offered, before the rewards are
        // collected.
        if (Menu?.SelectedMissionStage is { } stage)
            stage.HasViewedResults = true;
        // Idle with no time left is the resting end: StepWait does not move it on, and together
        // with the visible AcceptRoot it is what OnCompleteResults requires.
        _currentState = MenuState.Idle;
        _waitLeft = 0f;
        if (Menu is { TutorialStep: Step.MissionResults_Accept } menu && menu.DisplayTutorial(false))
            TutorialOverlay?.SetActive(true);
    }
}
