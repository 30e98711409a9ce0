using CardClient.Engine;
using CardClient.Engine.UI;
using CardClient.Input;
using CardClient.Pieces;
using CardClient.Rules;

namespace CardClient.Hangar;

// A card pulled out of the carousel: the cursor follows the pointer, the slot under it lights up when it
// takes the card, and a drop puts the card there (the card it replaces goes back to the carousel; the
// card's old slot is left empty). A locked slot takes nothing, and a card in one does not move.
public sealed partial class DropshipEditView
{
    private TokenView? _dragged;
    private bool _draggedInUse;
    private DropshipSlotUI? _dragSlot;
    private DropshipSlotUI? _alreadyInSlot;

    public TokenView? DraggedCard => _dragged;

    /// <summary>The slot a drop would go to now; none when the pointer is on no slot that takes the card.</summary>
    public DropshipSlotUI? DragTarget => _dragSlot;

    /// <summary>The slot UI holding a card of that instance: a main slot first, then a support slot, then the commander's.</summary>
    public DropshipSlotUI? UsedInSlot(int instanceId)
    {
        if (instanceId == 0)
            return null;
        foreach (var slot in _mainSlots)
        {
            if (slot.CardData?.instanceId == instanceId)
                return slot;
        }
        foreach (var slot in _supportSlots)
        {
            if (slot.CardData?.instanceId == instanceId)
                return slot;
        }
        return CommanderSlot?.CardData?.instanceId == instanceId ? CommanderSlot : null;
    }

    public void BeginDraggingCard(TokenView piece)
    {
        _dragged = piece;
        _alreadyInSlot = UsedInSlot(piece.GetCard()?.instanceId ?? 0);
        _dragSlot = _alreadyInSlot;
        _draggedInUse = _alreadyInSlot is not null;
        if (piece.GetCard()?.GetTemplate() is not { } template || GetSlotStyle(template.type) is not { } style)
            return;
        piece.EnableCardGlow(CardGlow(style));
        if (DragCursor.Alive())
        {
            DragCursor.Color = style.cursorColor;
            if (style.cursor is not null)
                DragCursor.Texture = style.cursor;
            DragCursor.Node.SetActive(true);
        }
    }

    /// <summary>The cursor follows the pointer; the slot under it becomes the target when it takes the card.</summary>
    public void UpdateDragSlot(PointerInfo pointer)
    {
        if (!Node.ActiveInHierarchy || _dragged is not { } piece)
            return;
        var point = ToUIPoint(pointer.screenPos);
        PlaceCursor(point);
        if (_draggedInUse && _alreadyInSlot is { } current)
        {
            current.SetHilight(HighlightOf(piece));
            if (current.IsLocked)
                return;
        }
        var candidate = SlotAt(point);
        if (ReferenceEquals(candidate, _dragSlot))
            return;
        if (_dragSlot is not null && !ReferenceEquals(_dragSlot, _alreadyInSlot))
        {
            _dragSlot.ClearHilight();
            _dragSlot.SetStrikethrough(false);
        }
        _dragSlot = candidate is not null && Takes(candidate, piece.GetCard()) ? candidate : null;
        if (_dragSlot is not { } target || ReferenceEquals(target, _alreadyInSlot))
            return;
        target.SetHilight(HighlightOf(piece));
        if (!target.IsEmpty)
            target.SetStrikethrough(true);
    }

    /// <summary>Whether a drop on the slot may put the card there: the slot is not locked, and its rules take the card.</summary>
    public bool Takes(DropshipSlotUI slot, Card? card)
    {
        if (slot.IsLocked || card?.GetTemplate() is not { } template)
            return false;
        var rules = HangarMain.Instance?.Ruleset;
        var dropshipTemplate = _dropship is null ? null : rules?.dropshipsRuleset?.GetDropshipTemplate(_dropship.templateId);
        var commander = CommanderSlot?.CardData?.GetTemplate() as CommanderTemplate;
        return DropshipRules.Accepts(slot.Index, template, commander, dropshipTemplate);
    }

    private Color HighlightOf(TokenView piece) =>
        piece.GetCard()?.GetTemplate() is { } template && GetSlotStyle(template.type) is { } style ? style.cardHilight : Color.White;

    // The gestures count screen points up from the bottom, the UI down from the top.
    private System.Numerics.Vector2 ToUIPoint(System.Numerics.Vector2 screenPoint) =>
        _input is null ? screenPoint : screenPoint with { Y = _input.ScreenSize.Y - screenPoint.Y };

    /// <summary>The shown slot whose rectangle holds the screen point (in the UI's pixels, from the top).</summary>
    public DropshipSlotUI? SlotAt(System.Numerics.Vector2 screenPoint)
    {
        foreach (var slot in AllSlotUIs())
        {
            if (slot.Node.ActiveInHierarchy && slot.GetComponent<RectTransform>() is { } rect && rect.ScreenRect.Contains(screenPoint))
                return slot;
        }
        return null;
    }

    private void PlaceCursor(System.Numerics.Vector2 screenPoint)
    {
        if (!DragCursor.Alive() || DragCursor.GetComponent<RectTransform>() is not { } rect || DragCursor.Node.Parent is not { } parent)
            return;
        var area = parent.GetComponent<RectTransform>();
        if (area is null)
            return;
        var (screen, local) = (area.ScreenRect, area.LocalRect);
        var scale = screen.Width > 0f ? local.Width / screen.Width : 1f;
        rect.AnchoredPosition = (screenPoint - new System.Numerics.Vector2(screen.X, screen.Y)) * scale;
    }

    /// <summary>The drag ends without a drop: glow, cursor and highlights off.</summary>
    public void StopDraggingCard(TokenView? piece)
    {
        _dragged?.DisableCardGlow();
        DragCursor?.Node.SetActive(false);
        _dragSlot?.ClearHilight();
        _dragSlot?.SetStrikethrough(false);
        _alreadyInSlot?.ClearHilight();
        _dragged = null;
        _dragSlot = null;
        _alreadyInSlot = null;
        _draggedInUse = false;
    }

    /// <summary>
    /// The card goes to the target slot: a card already there goes back to the carousel, the card's old
    /// slot is emptied; the slot keeps its lock. A drop never swaps two cards.
    /// </summary>
    public void CardDroppedOnSlot(TokenView piece)
    {
        if (_dragSlot is { } target && !ReferenceEquals(target, _alreadyInSlot) && piece.GetCard() is { } card && _dropship is { } dropship)
        {
            if (target.CardData is { } held && !Hangar.Dropship.IsEmptySlot(held) && held.instanceId != card.instanceId)
                MarkUsed(held, false);
            if (_alreadyInSlot is { } old)
            {
                old.ClearData();
                SetSlot(dropship, old.Index, null);
            }
            else
            {
                MarkUsed(card, true);
            }
            var header = card.GetTemplate() is { } template ? GetSlotStyle(template.type)?.slotHeader ?? Color.White : Color.White;
            target.SetData(card, header, target.IsLocked || !_editMode);
            SetSlot(dropship, target.Index, card);
            UpdateHistogram();
            UpdateCommanderBlurb();
            _unsavedChanges = true;
            SetSaveValidity();
        }
        StopDraggingCard(piece);
    }

    private static void SetSlot(Dropship dropship, int index, Card? card)
    {
        if (index >= 0 && index < dropship.slottedCards.Length)
            dropship.slottedCards[index] = card;
    }

    private void MarkUsed(Card card, bool used)
    {
        if (Carousel?.FindCard(card, false) is { } node && node.GetComponent<DropshipCarouselItem>() is { } item)
            item.IsUsed(used, true);
    }

    /// <summary>A click on a slot with a card turns the carousel to that card.</summary>
    public void SlotClicked(DropshipSlotUI slot)
    {
        if (slot.CardData is { } card && !Hangar.Dropship.IsEmptySlot(card))
            Carousel?.FocusOnCard(card, false);
    }
}
