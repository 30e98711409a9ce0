/*
 * Shows one mission slot from what the client holds for its mission key and slot id. SetSlot has
 * to come first because it stores that pair; UpdateState then chooses the state from the slotted
 * card, SetState switches the roots and fills in the state's texts, and ShowCard places the card's
 * piece. The piece sits in CardAttach and is cleared when the slot empties, takes another card or
 * is removed. Requirement lines are reused between calls and trimmed to the number needed.
 */
using System.Globalization;
using CardClient.Engine;
using CardClient.Engine.Content;
using CardClient.Engine.UI;
using CardClient.Pieces;
using CardClient.Rules;
using CardClient.Shell;

namespace CardClient.PvE;

/// <summary>
/// One slot of a stage: empty (what may fill it, its requirements), filled (the card's tile, name and
/// chances) or used (the card and its result once the stage is done); its possible rewards beneath.
/// The slot's content is the mission client's: the widget only shows it.
/// </summary>
public sealed class MissionStageSlot : Component
{
    public enum SlotState
    {
        Empty = 0,
        Filled = 1,
        Used = 2,
    }

    public const float TOKEN_VIEW_SCALE = 120f;

    public Button? SlotButton;
    public Image? SlotHilight;
    public Node? EmptyRoot;
    public Node? FilledRoot;
    public Node? UsedRoot;
    public Node? CardInfoRoot;

    /// <summary>Where the slot's card shows (and where a chosen card flies to).</summary>
    public PieceAnchor? CardAttach;

    public Label? CardNameText;
    public Label? CardOptionText;
    public Node? ConsumableRoot;
    public Label? SuccessChanceText;
    public Label? CasualtyChanceText;
    public Label? SuccessResultText;
    public ScrollWindow? RequirementsCarousel;
    public Template? RequirementItemBlueprint;
    public Node? NoRewardRoot;
    public Node? RewardRoot;
    public RewardsScrollWindow? RewardCarousel;

    private MissionKey _missionKey = new();
    private eMissionSlotID _slotID;
    private bool _canShowUsedState;
    private readonly List<MissionStageSlotRequirement> _requirementItems = new();

    public MissionKey Key => _missionKey;

    public eMissionSlotID SlotID => _slotID;

    public SlotState State { get; private set; } = SlotState.Empty;

    public TokenView? CardTokenView => CardAttach?.Piece;

    public bool CanShowUsedState
    {
        get => _canShowUsedState;
        set
        {
            // The flag feeds the choice between Filled and Used, so a change is drawn at once.
            _canShowUsedState = value;
            UpdateState();
        }
    }

    private static PvEClientManager? Client => PvEClientManager.Me;

    public void SetSlot(MissionKey key, eMissionSlotID slotID, bool canShowUsedState)
    {
        // The slot keeps its own key: the menu's key changes as the player pages, and this slot
        // must go on reading its own stage until the next SetSlot.
        _missionKey = new MissionKey(key);
        _slotID = slotID;
        // A missing client or stage counts as not consuming the card, so the mark is hidden.
        ConsumableRoot?.SetActive(Client?.GetMissionStage(_missionKey)?.WillConsumeCard((int)slotID) == true);
        ShowPossibleRewards();
        DisableSlotHilight();
        _canShowUsedState = canShowUsedState;
        UpdateState();
    }

    private void ShowPossibleRewards()
    {
        // Without a client the list is empty, which shows the no-reward root.
        var rewards = Client?.GetPossibleRewards(_missionKey, (int)_slotID) ?? new List<Reward>();
        NoRewardRoot?.SetActive(rewards.Count == 0);
        RewardRoot?.SetActive(rewards.Count > 0);
        if (rewards.Count == 0 || !RewardCarousel.Alive())
            return;
        RewardCarousel.MagnifiedScrollWindow = MissionMenu.Me?.MagnifiedRewardsWindow;
        RewardCarousel.ShowRewards(rewards);
        // Moves the row left by half a view for each reward after the first, which centres it:
        // with a view size of 100, three rewards give X -100 and one gives 0.
        if (RewardCarousel.GetComponent<RectTransform>() is { } rect)
            rect.AnchoredPosition = new System.Numerics.Vector2(RewardCarousel.ViewSizeOverride * (rewards.Count - 1) * -0.5f, rect.AnchoredPosition.Y);
    }

    public void UpdateState()
    {
        // Without a client or stage the slot keeps its last state and picture.
        if (Client is not { } client || client.GetMissionStage(_missionKey) is not { } stage)
            return;
        var card = client.GetSlottedCard(_missionKey, (int)_slotID);
        if (card is null)
        {
            SetState(SlotState.Empty, stage);
            return;
        }
        // Used needs both the flag and a completed stage; with the flag off, a completed stage's
        // card still shows as Filled.
        SetState(_canShowUsedState && stage.IsCompleted ? SlotState.Used : SlotState.Filled, stage);
        ShowCard(card);
    }

    private void SetState(SlotState state, MissionStage stage)
    {
        State = state;
        // Everything is turned off first, so only the roots of the new state remain visible.
        EmptyRoot?.SetActive(false);
        FilledRoot?.SetActive(false);
        UsedRoot?.SetActive(false);
        CardInfoRoot?.SetActive(false);
        switch (state)
        {
            case SlotState.Empty:
                EmptyRoot?.SetActive(true);
                // An emptied slot must give up its piece here, because UpdateState returns without
                // reaching ShowCard.
                CardAttach?.Clear();
                ShowCardOptions();
                ShowRequirements();
                break;
            case SlotState.Filled:
                FilledRoot?.SetActive(true);
                CardInfoRoot?.SetActive(true);
                ShowChances(stage);
                break;
            case SlotState.Used:
                UsedRoot?.SetActive(true);
                CardInfoRoot?.SetActive(true);
                ShowResult();
                break;
        }
    }

    private void ShowCard(Card card)
    {
        // Compared by reference, so a redraw with the same card object keeps its piece, while a
        // different object for the same card rebuilds it. The old piece is cleared first; if no
        // new one can be made the anchor stays empty, though the name is still written.
        if (CardAttach.Alive() && !ReferenceEquals(CardAttach.Piece?.GetCard(), card))
        {
            CardAttach.Clear();
            if (MissionMenu.Me?.GenerateCardTokenView(card) is { } piece)
            {
                piece.SetCollision(false);
                piece.SetTileCollision(false);
                piece.SetDocked(false);
                piece.SetDeployed(true);
                piece.GetTileView()?.SetDocked(true);
                CardAttach.PieceHeight = PvEUIItem.TILE_HEIGHT;
                CardAttach.Hold(piece);
            }
        }
        if (CardNameText.Alive())
            CardNameText.Text = CardName(card);
    }

    /// <summary>The card's own name when it has one, else its template's localized name.</summary>
    public static string CardName(Card card)
    {
        var name = card.GetModifiedName();
        // The lookup key is the template's cardId, or the card's own templateId when it has no
        // template, written with invariant digits so it doesn't vary with the player's culture.
        // Without a localization manager the name is empty.
        return string.IsNullOrEmpty(name)
            ? LocalizationManager.Instance?.GetCardName((card.GetTemplate()?.cardId ?? card.templateId).ToString(CultureInfo.InvariantCulture)) ?? string.Empty
            : name;
    }

    private void ShowCardOptions()
    {
        if (!CardOptionText.Alive())
            return;
        // A missing client counts as no valid card, which gives the negative text and colour.
        var any = Client?.HasValidSlotCards(_missionKey, (int)_slotID) == true;
        CardOptionText.Text = Loc.PvEUI(any ? "UnassignedSlot" : "UnassignableSlot");
        CardOptionText.Color = any ? UIUtils.TEXT_COLOR_NEUTRAL : UIUtils.TEXT_COLOR_NEGATIVE;
    }

    private void ShowRequirements()
    {
        if (!RequirementsCarousel.Alive() || Client is not { } client)
            return;
        var requirements = client.GetSlotRequirementInfo(_missionKey, (int)_slotID);
        // New lines go under the carousel's content node, or under the carousel itself when it has
        // none.
        var parent = RequirementsCarousel.Content?.Node ?? RequirementsCarousel.Node;
        for (var i = 0; i < requirements.Count; i++)
        {
            if (i >= _requirementItems.Count)
            {
                // If a line can't be made, the ones already there stay filled in and the rest are
                // left out; the trimming loop then finds no surplus.
                if (RequirementItemBlueprint?.Instantiate(World!, parent) is not { } made || made.GetComponent<MissionStageSlotRequirement>() is not { } line)
                    break;
                made.SetActive(true);
                RequirementsCarousel.AddView(made);
                _requirementItems.Add(line);
            }
            _requirementItems[i].Init(requirements[i]);
        }
        while (_requirementItems.Count > requirements.Count)
        {
            var surplus = _requirementItems[^1];
            _requirementItems.RemoveAt(_requirementItems.Count - 1);
            // The carousel drops the view before its node is destroyed, so it isn't left holding a
            // dead one.
            RequirementsCarousel.RemoveView(surplus.Node);
            World!.Destroy(surplus.Node);
        }
        RequirementsCarousel.SetToFirst();
    }

    private void ShowChances(MissionStage stage)
    {
        var slot = (int)_slotID;
        var success = stage.GetSuccessChance(slot);
        var casualty = stage.GetCasualtyChance(slot);
        if (SuccessChanceText.Alive())
        {
            SuccessChanceText.Text = UIUtils.GetPercentString(success) + " " + Loc.PvEUI("SuccessChance");
            // The flag is true here and false for casualties, because a high percentage is good
            // for the one and bad for the other.
            SuccessChanceText.Color = UIUtils.GetPercentColor(success, true);
        }
        if (CasualtyChanceText.Alive())
        {
            CasualtyChanceText.Text = Loc.PvEUI("CasualtyChance") + " " + UIUtils.GetPercentString(casualty);
            CasualtyChanceText.Color = UIUtils.GetPercentColor(casualty, false);
        }
    }

    private void ShowResult()
    {
        if (Client?.GetSlotInfo(_missionKey, (int)_slotID) is not { } info || !SuccessResultText.Alive())
            return;
        // Any state other than Success is shown as a failure.
        var success = info.Success == eMissionSlotState.Success;
        SuccessResultText.Text = Loc.PvEUI(success ? "SlotSuccess" : "SlotFailure");
        SuccessResultText.Color = success ? UIUtils.TEXT_COLOR_POSITIVE : UIUtils.TEXT_COLOR_NEGATIVE;
    }

    public void EnableSlotHilight(Color color)
    {
        if (!SlotHilight.Alive())
            return;
        SlotHilight.Color = color;
        SlotHilight.Node.SetActive(true);
    }

    public void DisableSlotHilight() => SlotHilight?.Node.SetActive(false);

    public void EnableButton(bool enabled)
    {
        if (SlotButton.Alive())
            SlotButton.Interactable = enabled;
    }

    /// <summary>The slot goes: its piece back to the pool, its node destroyed.</summary>
    public void DestroySlot()
    {
        // The piece is cleared before the node is destroyed, or it would go down with the node
        // instead of returning for reuse.
        CardAttach?.Clear();
        SlotButton?.OnClick.RemoveAllListeners();
        // Detached first, so the old parent stops counting this node among its children.
        Node.SetParent(null);
        World?.Destroy(Node);
    }

    /// <summary>
    /// Covers a removal that doesn't come through DestroySlot, such as the destruction of a parent
    /// node.
    /// </summary>
    protected override void OnRemove() => CardAttach?.Clear();
}
