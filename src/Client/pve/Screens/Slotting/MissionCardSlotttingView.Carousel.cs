/*
 * Builds the carousel's entries from a list of cards and turns a choice into a change of the
 * mission client's slot. Each fill first empties the carousel, then borrows one token per offered
 * card from TokenPool, docks it in an instance of the container template and records it in
 * _entries. ClearCarousel reverses this and gives the tokens back. Taps arrive through
 * OnSelectTokenView and drops through CardDroppedOnSlot; both end in ChooseCard, which asks the
 * client first and only then moves _selectedCard and the glow.
 */
using CardClient.Engine;
using CardClient.Hangar;
using CardClient.Pieces;
using CardClient.Rules;
using CardClient.Shell;
using Step = CardClient.PvE.MissionMenu.eTutorialStep;

namespace CardClient.PvE;

// The carousel of the overlay: one entry per free card (a slot that asks for a casualty offers the
// casualties too), refused cards marked; a choice by tap or drop goes straight into the mission client.
public sealed partial class MissionCardSlotttingView
{
    public Color DefaultGlowColor = new(0f, 0f, 0f, 1f);
    public Color SelectedGlowColor = new(0f, 1f, 0f, 1f);
    public Color InvalidGlowColor = new(1f, 0f, 0f, 1f);

    /// <summary>
    /// The entries of the last fill, in carousel order. Their tokens belong to TokenPool and must
    /// go back through ClearCarousel.
    /// </summary>
    private readonly List<MissionCarouselItem> _entries = new();

    public IReadOnlyList<MissionCarouselItem> Entries => _entries;

    /// <summary>Whether a card of this state is offered: never one in a dropship or away on a mission; a casualty only to a slot that asks for one.</summary>
    public static bool IsOffered(Card card, bool slotWantsCasualty) => card.availability?.PvECardState switch
    {
        ePvECardState.InDropship or ePvECardState.OnMission => false,
        ePvECardState.Casualty => slotWantsCasualty,
        _ => true,
    };

    /// <summary>
    /// Comparing with true makes a missing client or conditional manager count as "no casualty
    /// wanted".
    /// </summary>
    private bool SlotWantsCasualty =>
        Client is { } client && PvEConditionalManager.Current?.RequiresCasualty(client.GetMissionStage(_missionKey), (int)_slotID) == true;

    private IEnumerable<Card> OfferedCards()
    {
        var casualty = SlotWantsCasualty;
        return (Client?.GetCards() ?? new List<Card>()).Where(c => IsOffered(c, casualty));
    }

    public void OnFilterChangeCb(List<Card> cards) => FillCarousel(cards);

    private void FillCarousel(List<Card> cards)
    {
        // Clearing comes before the checks, so a fill that can't go on still leaves no old
        // entries.
        ClearCarousel();
        if (!Carousel.Alive() || CardContainerBlueprint is null || Client is not { } client)
            return;
        var casualty = SlotWantsCasualty;
        foreach (var card in cards)
        {
            // The filter panel's list is tested again here, and before CreateToken, so a card that
            // isn't offered takes no token from the pool.
            if (!IsOffered(card, casualty) || TokenPool.Instance?.CreateToken(card, null) is not { } piece)
                continue;
            var made = CardContainerBlueprint.Instantiate(World!, Carousel.Node);
            made.Name = MissionStageSlot.CardName(card) + "#" + card.instanceId;
            made.SetActive(true);
            // A template without the component would fail for each card, so the token and node
            // just made are given up and the fill ends.
            if (made.GetComponent<MissionCarouselItem>() is not { } entry)
            {
                TokenPool.Instance.DestroyToken(piece);
                World!.Destroy(made);
                GameDebug.Error("The carousel item template {0} has no MissionCarouselItem", CardContainerBlueprint.Name);
                return;
            }
            piece.Transform.LocalPosition = System.Numerics.Vector3.Zero;
            piece.SetDocked(true);
            piece.SetCollision(true);
            piece.DisableCardGlow();
            // A card the slot rules refuse stays in the carousel with a marker; choosing it leads
            // to the refusal in ChooseCard.
            piece.EnableDiscardMarker(!client.CanSlotCard(_missionKey, (int)_slotID, card));
            entry.SetCard(piece);
            piece.Transform.LocalPosition = System.Numerics.Vector3.Zero;
            piece.Transform.LocalRotation = System.Numerics.Quaternion.Identity;
            Carousel.AddCard(made);
            _entries.Add(entry);
        }
        Carousel.SetDirty();
        // The rebuilt tokens have lost their glow, so the selection is taken again from the
        // client's slot. When the slotted card isn't in the list, _selectedCard keeps its value
        // and nothing glows.
        if (Client?.GetSlottedCard(_missionKey, (int)_slotID) is { } current && _entries.FirstOrDefault(e => e.Token?.GetCard()?.EqualsTo(current) == true) is { } shown)
        {
            _selectedCard = shown.Token!.GetCard();
            shown.Token.EnableCardGlow(SelectedGlowColor);
            Carousel.FocusOnCard(current, false);
        }
    }

    private void ClearCarousel()
    {
        foreach (var entry in _entries)
        {
            if (!entry.Alive())
                continue;
            if (Carousel.Alive())
                Carousel.RemoveCard(entry.Node);
            // The token is taken out of its entry before the node is destroyed, so that it returns
            // to the pool instead of going down with its parent.
            if (entry.RemoveCard() is { } piece)
                TokenPool.Instance?.DestroyToken(piece);
            World?.Destroy(entry.Node);
        }
        _entries.Clear();
    }

    /// <summary>
    /// Matches by EqualsTo, not by reference; null when the filter hides the card.
    /// </summary>
    private MissionCarouselItem? EntryOf(Card card) => _entries.FirstOrDefault(e => e.Alive() && e.Token?.GetCard()?.EqualsTo(card) == true);

    public void OnSelectTokenView(Node item)
    {
        if (CardCarousel.CardOf(item) is { } card)
            ChooseCard(card);
    }

    /// <summary>The selected card again empties the slot; another goes in when the slot rules take it, else it glows red.</summary>
    public void ChooseCard(Card card)
    {
        // Outside Idle the overlay is opening or slotting, and a choice would change the slot
        // under it.
        if (Client is not { } client || _currentState != MenuState.Idle)
            return;
        if (_selectedCard is not null && _selectedCard.EqualsTo(card))
        {
            MissionMenu.PlaySound(AUDIO_BUTTON_BACK);
            client.UnslotCard(_missionKey, (int)_slotID);
            EntryOf(card)?.Token?.SetCardGlow(false, DefaultGlowColor);
            _selectedCard = null;
            StageSlot?.UpdateState();
            return;
        }
        // TrySlotCard both tests and slots. On refusal the method returns before _selectedCard or
        // its glow changes.
        if (!client.TrySlotCard(_missionKey, (int)_slotID, card))
        {
            MissionMenu.PlaySound(AUDIO_BUTTON_INVALID);
            if (EntryOf(card)?.Token is { } refused)
                Refuse(refused);
            return;
        }
        MissionMenu.PlaySound(AUDIO_BUTTON_PRESS);
        // The old glow must go out before _selectedCard is overwritten, as the field is the way to
        // find its entry.
        if (_selectedCard is not null)
            EntryOf(_selectedCard)?.Token?.SetCardGlow(false, DefaultGlowColor);
        _selectedCard = card;
        EntryOf(card)?.Token?.EnableCardGlow(SelectedGlowColor);
        StageSlot?.UpdateState();
        if (MissionMenu.Me is { } menu && menu.CompleteTutorialStep(Step.MissionSlotting_CardSelection))
            TutorialOverlay_CardSelection?.SetActive(false);
    }
}
