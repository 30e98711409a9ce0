/*
 * Runs one slot's choice from Open to a single answer through the change callback. Open stores the
 * key, slot and callback, and the next Tick fills the carousel and goes to Idle, where choices are
 * taken. Accepting a new card leads through SlotNewCard, PopCard, a screen fade, AttachCardToSlot
 * and WaitForSlideCardComplete to CompleteSlotting, which answers. Because each choice is already
 * in the mission client, _slottedCard keeps the card held at opening, for Accept to compare with
 * and ForceClose to put back. OnDeactivate releases the tokens and the event handlers.
 */
using CardClient.Engine;
using CardClient.Engine.Content;
using CardClient.Engine.UI;
using CardClient.Hangar;
using CardClient.Input;
using CardClient.Pieces;
using CardClient.Rules;
using CardClient.Shell;
using Step = CardClient.PvE.MissionMenu.eTutorialStep;

namespace CardClient.PvE;

/// <summary>
/// The card-slotting overlay: the player's free cards in a filtered carousel, picked by a tap or dragged
/// out onto the slot; the slot rules decide. Each choice changes the mission client's stage at once; Accept
/// flies a new card to the brief's slot, Back puts back the card the slot held at opening (partial:
/// <c>.Carousel</c> filling it, <c>.Drag</c> dragging and refused cards).
/// </summary>
public sealed partial class MissionCardSlotttingView : Component
{
    /// <summary>
    /// Steps that StepState advances on each Tick. Choices and Accept are taken only in Idle, which
    /// is also the state while PopCard's fade runs; input is blocked then.
    /// </summary>
    public enum MenuState
    {
        OpenTransition = 0,
        Idle = 1,
        SlotNewCard = 2,
        SlideCardToCenter = 3,
        WaitForSlideCardComplete = 4,
        PopCard = 5,
        AttachCardToSlot = 6,
    }

    /// <summary>
    /// Receives the slot and whether its card now differs from the one held at opening.
    /// </summary>
    public delegate void ChangeSlotDelegate(eMissionSlotID slotID, bool changed);

    public const string AUDIO_BUTTON_BACK = "UI_back";
    public const string AUDIO_BUTTON_PRESS = "UI_press";
    public const string AUDIO_BUTTON_INVALID = "UI_invalid";
    public const string AUDIO_SWOOSH = "UI_detail";
    public const string AUDIO_DOCK = "PVE_SlotSuccess";

    /// <summary>How long a card may fly to its slot before the slotting completes without its arrival.</summary>
    public const float MAX_FLIGHT_TIME = 3f;

    public Node? TutorialOverlay_CardSelection;
    public Node? TutorialOverlay_Accept;
    public float ScreenFadeTime = 1f;
    public Template? CardFilterBlueprint;
    public Node? CardFilterAttach;
    public CardCarousel? Carousel;
    public Template? CardContainerBlueprint;
    public Label? TotalTimeText;
    public Node? SlotRoot;
    public Label? SlotTypeText;
    public Label? SlotInfoText;
    public MissionStageSlot? StageSlot;
    public Button? AcceptButton;

    private MissionKey _missionKey = new();
    private eMissionSlotID _slotID;
    /// <summary>
    /// The client's card for this slot when Open ran; null for an empty slot. Choices never alter
    /// it.
    /// </summary>
    private Card? _slottedCard;
    private PieceAnchor? _cardAttach;
    private MenuState _currentState = MenuState.Idle;
    private CardFilterPanel? _cardFilterPanel;
    /// <summary>
    /// The card shown as chosen, null for none. The client's slot, not this field, decides what
    /// Accept does.
    /// </summary>
    private Card? _selectedCard;
    /// <summary>
    /// Set while an answer is owed. Answer clears it, so one opening is answered at most once.
    /// </summary>
    private ChangeSlotDelegate? _changeCallback;
    private InputController? _inputCtrl;
    /// <summary>
    /// The carousel token that flies to the slot; when null or gone, slotting completes without a
    /// flight.
    /// </summary>
    private TokenView? _flyingPiece;
    private float _flightTime;
    private bool _subscribed;

    public MenuState CurrentState => _currentState;

    public Card? SelectedCard => _selectedCard;

    public CardFilterPanel? FilterPanel => _cardFilterPanel;

    private static PvEClientManager? Client => PvEClientManager.Me;

    protected override void OnCreate()
    {
        HideTutorialOverlays();
        // Without a controller among the parents no drag handler is attached, and the drag cursor
        // assumes a screen height of 720.
        _inputCtrl = Node.GetComponentInParent<InputController>();
        AcceptButton?.OnClick.AddListener(OnAccept);
    }

    public void HideTutorialOverlays()
    {
        TutorialOverlay_CardSelection?.SetActive(false);
        TutorialOverlay_Accept?.SetActive(false);
    }

    public void Open(MissionKey key, eMissionSlotID slotID, PieceAnchor? cardAttach, ChangeSlotDelegate changeCallback)
    {
        // A copy, so that later changes to the caller's key don't move the overlay to another
        // stage.
        _missionKey = new MissionKey(key);
        _slotID = slotID;
        _cardAttach = cardAttach;
        _changeCallback = changeCallback;
        // Must be read before any choice, since choices write straight into the client.
        _slottedCard = Client?.GetSlottedCard(_missionKey, (int)slotID);
        _selectedCard = null;
        if (Client?.GetMissionStage(_missionKey) is { } stage)
        {
            if (TotalTimeText.Alive())
                TotalTimeText.Text = UIUtils.ConvertSecondsToDisplayString(stage.Data.Duration);
            if (SlotTypeText.Alive())
                SlotTypeText.Text = Loc.PvEUI(stage.IsRequired((int)slotID) ? "SlotType_Required" : "SlotType_Bonus");
            if (SlotInfoText.Alive())
                SlotInfoText.Text = SlotInfo(Client.GetSlotRequirementInfo(_missionKey, (int)slotID));
        }
        StageSlot?.SetSlot(_missionKey, slotID, false);
        // Needs _missionKey and _slotID set above: the offered cards and the filter options are
        // worked out from them.
        OpenFilterPanel();
        Subscribe();
        Carousel?.Node.SetActive(true);
        _invalidSelections.Clear();
        MissionMenu.Me?.FadeScreen(1f, 0f, null);
        SlotRoot?.SetActive(false);
        // Leaves showing SlotRoot and filling the carousel to the next Tick.
        _currentState = MenuState.OpenTransition;
    }

    /// <summary>The slot's requirements, one line each, with the divider between requirements.</summary>
    public static string SlotInfo(IEnumerable<UISlotRequirement> requirements)
    {
        // Requirements without lines are dropped, so no divider stands alone. Lines "A", "B" for
        // one requirement and "C" for another give "A, B", the divider on its own line, then "C".
        var parts = requirements.Select(r => r.GenerateDisplayList()).Where(lines => lines.Count > 0).Select(lines => string.Join(", ", lines));
        return string.Join("\n" + Loc.PvEUI("SlotReqDescDivider") + "\n", parts);
    }

    private void OpenFilterPanel()
    {
        // The panel is made once and kept for later openings; Init below gives it the new slot's
        // cards and options each time.
        if (_cardFilterPanel is null && CardFilterBlueprint is not null)
        {
            var made = CardFilterBlueprint.Instantiate(World!, CardFilterAttach ?? Node);
            _cardFilterPanel = made.GetComponentInChildren<CardFilterPanel>(includeInactive: true);
        }
        if (_cardFilterPanel is null)
            return;
        _cardFilterPanel.Node.SetActive(true);
        var options = new CardFilterOptions(Faction.Neutral, CardType.NumTypes, true, new MissionKey(_missionKey), (int)_slotID, string.Empty, CardFilterOptions.eSortOrder.Name);
        _cardFilterPanel.Init(OfferedCards(), OnFilterChangeCb, options);
        if (Carousel.Alive())
            Carousel.Filters = _cardFilterPanel;
    }

    private void Subscribe()
    {
        // The flag keeps a second Open without a deactivation from attaching the handlers twice,
        // which would handle each tap and drop twice.
        if (_subscribed || !Carousel.Alive())
            return;
        _subscribed = true;
        Carousel.OnBeginDragOut += BeginDraggingCard;
        Carousel.OnCancelDragOut += StopDraggingCard;
        Carousel.OnCompleteDragOut += CardDroppedOnSlot;
        Carousel.OnCardSelected += OnSelectTokenView;
        if (_inputCtrl is not null)
            _inputCtrl.OnDragHandler += UpdateDragSlot;
    }

    /// <summary>
    /// Mirrors Subscribe; a handler added there must be removed here. The carousel may already be
    /// gone, but the input controller is still released.
    /// </summary>
    private void Unsubscribe()
    {
        if (!_subscribed)
            return;
        _subscribed = false;
        if (Carousel.Alive())
        {
            Carousel.OnBeginDragOut -= BeginDraggingCard;
            Carousel.OnCancelDragOut -= StopDraggingCard;
            Carousel.OnCompleteDragOut -= CardDroppedOnSlot;
            Carousel.OnCardSelected -= OnSelectTokenView;
        }
        if (_inputCtrl is not null)
            _inputCtrl.OnDragHandler -= UpdateDragSlot;
    }

    protected override void Tick()
    {
        StepState();
        StepInvalidSelections();
        // Set after StepState, so a change of state counts in the same tick. The carousel is
        // locked while the Accept overlay or the magnified rewards are showing, and outside Idle.
        if (Carousel.Alive())
            Carousel.Interactable = !(TutorialOverlay_Accept?.ActiveSelf ?? false) && !(MissionMenu.Me?.MagnifiedRewardsWindow?.Node.ActiveSelf ?? false) && _currentState == MenuState.Idle;
    }

    private void StepState()
    {
        switch (_currentState)
        {
            case MenuState.OpenTransition:
                SlotRoot?.SetActive(true);
                // The panel's filtered and sorted list, or all offered cards when there is no
                // panel.
                FillCarousel(_cardFilterPanel?.GetOrderedList() ?? OfferedCards().ToList());
                if (MissionMenu.Me is { TutorialStep: Step.MissionSlotting_Intro } menu)
                    menu.DisplayTutorial(true);
                _currentState = MenuState.Idle;
                break;
            case MenuState.SlotNewCard:
                SlotNewCard();
                break;
            case MenuState.PopCard:
                MissionMenu.PlaySound(AUDIO_SWOOSH);
                if (_selectedCard is not null)
                    Carousel?.FocusOnCard(_selectedCard, false);
                // Idle keeps the next ticks from running PopCard again during the fade. It is set
                // before FadeScreen, so that a callback run at once is not overwritten.
                _currentState = MenuState.Idle;
                if (MissionMenu.Me is { } fading)
                    fading.FadeScreen(0f, ScreenFadeTime, () => _currentState = MenuState.AttachCardToSlot);
                else
                    _currentState = MenuState.AttachCardToSlot;
                break;
            case MenuState.AttachCardToSlot:
                AttachCardToSlot();
                break;
            case MenuState.WaitForSlideCardComplete:
                // The flight's end is awaited within a bound: a piece that never lands still fills the slot.
                _flightTime += World!.Runtime.Clock.UnscaledDeltaTime;
                // Counted in unscaled time, so a slowed or paused game clock doesn't stretch the
                // wait.
                if (_flightTime > MAX_FLIGHT_TIME)
                {
                    GameDebug.Warning("The slotted card did not reach its slot within {0} s", MAX_FLIGHT_TIME);
                    CompleteSlotting(true);
                }
                break;
        }
    }

    private void SlotNewCard()
    {
        // Input stays blocked until CompleteSlotting or ForceClose releases it; a new way out of
        // the flight must do so too.
        MissionMenu.Me?.BlockInput(true);
        SlotRoot?.SetActive(false);
        _cardFilterPanel?.Node.SetActive(false);
        _flyingPiece = null;
        if (_selectedCard is { } card)
        {
            // The filter may hide the chosen card. The carousel is then refilled with that card
            // alone, to have a token that can fly.
            if (EntryOf(card) is null)
                FillCarousel(new List<Card> { card });
            if (EntryOf(card) is { Token: { } piece })
            {
                // The flying token must not catch pointer hits or collide on its way.
                piece.SetCollision(false);
                piece.SetTileCollision(false);
                _flyingPiece = piece;
            }
        }
        _currentState = MenuState.PopCard;
    }

    private void AttachCardToSlot()
    {
        _currentState = MenuState.Idle;
        // The client already holds the card, so a missing token, anchor or camera costs only the
        // animation: the slotting completes at once and still answers "changed".
        if (!_flyingPiece.Alive() || !_cardAttach.Alive() || MissionMenu.Me?.MyCamera is not { } camera || _cardAttach.GetComponent<RectTransform>() is not { } rect)
        {
            CompleteSlotting(true);
            return;
        }
        var piece = _flyingPiece;
        piece.SetDocked(false);
        piece.SetDeployed(true);
        piece.GetTileView()?.SetDocked(true);
        // The anchor is a layout rectangle while the token moves in the world, so the target is
        // worked out from the anchor's screen rectangle, its depth and the camera.
        var (target, _) = PieceAnchor.WorldPlace(camera, rect.ScreenRect, _cardAttach.Depth);
        MissionMenu.PlaySound(AUDIO_SWOOSH);
        _flightTime = 0f;
        // Set before the slide starts, as the landing callback checks for this state.
        _currentState = MenuState.WaitForSlideCardComplete;
        piece.SlideTokenToPosition(target, null, false, _ =>
        {
            // A landing after the time limit or after ForceClose finds another state and is
            // ignored, so the slotting doesn't complete twice.
            if (_currentState == MenuState.WaitForSlideCardComplete)
                CompleteSlotting(true);
        });
    }

    private void CompleteSlotting(bool changed)
    {
        // The state and the input block are reset before Answer, so the callback finds the overlay
        // at rest and may open it again.
        _currentState = MenuState.Idle;
        MissionMenu.PlaySound(AUDIO_DOCK);
        MissionMenu.Me?.BlockInput(false);
        Answer(changed);
    }

    private void Answer(bool changed)
    {
        var callback = _changeCallback;
        // Cleared before the call: a callback that opens the overlay again stores a new delegate,
        // which clearing afterwards would lose.
        _changeCallback = null;
        callback?.Invoke(_slotID, changed);
    }

    /// <summary>Accept: a new card flies to the slot first; an emptied slot or the same card answer at once.</summary>
    public void OnAccept()
    {
        // Without an owed answer Accept does nothing, so a second press after the answer has no
        // effect.
        if (_currentState != MenuState.Idle || _changeCallback is null)
            return;
        MissionMenu.PlaySound(AUDIO_BUTTON_PRESS);
        if (MissionMenu.Me is { } menu && menu.CompleteTutorialStep(Step.MissionSlotting_Accept))
            TutorialOverlay_Accept?.SetActive(false);
        var now = Client?.GetSlottedCard(_missionKey, (int)_slotID);
        // With A at opening: B now flies and answers true later, A again answers false, and an
        // empty slot answers true. Empty at opening and still empty answers false.
        if (now is not null && !now.EqualsTo(_slottedCard))
        {
            _selectedCard = now;
            _currentState = MenuState.SlotNewCard;
        }
        else
        {
            Answer(now is null && _slottedCard is not null);
        }
    }

    /// <summary>Back: the slot holds again what it held at opening, and the answer is "not changed".</summary>
    public void ForceClose()
    {
        // Choices were written to the client as they were made, so going back means writing the
        // old card, or emptying the slot.
        if (Client is { } client)
        {
            if (_slottedCard is not null)
                client.TrySlotCard(_missionKey, (int)_slotID, _slottedCard);
            else
                client.UnslotCard(_missionKey, (int)_slotID);
        }
        // Closing is not limited to Idle; during a flight this lifts the block that SlotNewCard
        // set.
        MissionMenu.Me?.BlockInput(false);
        _currentState = MenuState.Idle;
        Answer(false);
    }

    protected override void OnDeactivate()
    {
        // A fade time of 0 clears the screen at once, as the overlay gets no more ticks to wait
        // for it.
        if (MissionMenu.Me is { } menu)
            menu.FadeScreen(0f, 0f, null);
        ClearCarousel();
        Carousel?.Node.SetActive(false);
        _cardFilterPanel?.Node.SetActive(false);
        // A drag cut off by closing would otherwise leave its cursor and the slot's highlight on.
        // The change callback is not called from here.
        StopDraggingCard(null);
        Unsubscribe();
        _currentState = MenuState.Idle;
    }

    /// <summary>
    /// Acts on the step that is current now: it hides the tutorial display and shows that step's
    /// overlay. The Accept overlay also locks the carousel through Tick.
    /// </summary>
    public void TutorialStepCompleted()
    {
        if (MissionMenu.Me is not { } menu)
            return;
        switch (menu.TutorialStep)
        {
            case Step.MissionSlotting_CardSelection:
                menu.DisplayTutorial(false);
                TutorialOverlay_CardSelection?.SetActive(true);
                break;
            case Step.MissionSlotting_Accept:
                menu.DisplayTutorial(false);
                TutorialOverlay_Accept?.SetActive(true);
                break;
        }
    }
}
