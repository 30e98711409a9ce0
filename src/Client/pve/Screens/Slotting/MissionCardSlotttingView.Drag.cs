/*
 * Follows a card from the moment it leaves the carousel until it is dropped or the drag is
 * cancelled. The carousel's events start and end the drag, while the input controller's drag
 * handler calls UpdateDragSlot, which moves the cursor and marks StageSlot as the target. A drop
 * goes through ChooseCard before StopDraggingCard clears the shared drag fields. Refused tokens
 * are kept in _invalidSelections, and Tick fades their glow through StepInvalidSelections.
 */
using System.Numerics;
using CardClient.Engine;
using CardClient.Engine.UI;
using CardClient.Input;
using CardClient.Pieces;
using CardClient.Rules;

namespace CardClient.PvE;

// Dragging a card out of the carousel onto the slot (the one drop target), with a cursor in the card
// type's style; refused cards glow red and fade back.
public sealed partial class MissionCardSlotttingView
{
    public sealed class DragStyle
    {
        /// <summary>
        /// Dims the card's glow against the slot's highlight, which uses the same colour in full: a
        /// channel of 1 becomes 0.28.
        /// </summary>
        public const float CARD_HILIGHT_MULTIPLIER = 0.28f;

        public CardType type;
        public Texture? cursor;
        public Color cardHilight = new(1f, 1f, 1f, 1f);
        public Color cursorColor = new(1f, 1f, 1f, 1f);
    }

    public sealed class InvalidSelectionInfo
    {
        public TokenView? Token;
        public float StartTime;
    }

    public RawImage? DragCursor;
    public List<DragStyle> DragStyles = new();
    public Color InvalidHighlightColor = new(1f, 0f, 0f, 1f);
    /// <summary>
    /// Divides the time since the refusal, in the units of the runtime clock.
    /// </summary>
    public float InvalidFadeTime = 1f;

    private readonly List<InvalidSelectionInfo> _invalidSelections = new();
    private TokenView? _draggedCard;
    /// <summary>
    /// Null until the pointer first moves during a drag; a drop before that chooses nothing.
    /// </summary>
    private MissionStageSlot? _dragSlot;

    public bool IsDragging => _draggedCard.Alive();

    public IReadOnlyList<InvalidSelectionInfo> InvalidSelections => _invalidSelections;

    /// <summary>
    /// A null card, or a type without a style, gives null, and the callers fall back to white or
    /// SelectedGlowColor.
    /// </summary>
    private DragStyle? StyleOf(Card? card) => DragStyles.FirstOrDefault(s => s.type == card?.GetTemplate()?.type);

    public void BeginDraggingCard(TokenView piece)
    {
        _draggedCard = piece;
        var style = StyleOf(piece.GetCard());
        if (style is not null)
        {
            var c = style.cardHilight;
            piece.EnableCardGlow(new Color(c.R * DragStyle.CARD_HILIGHT_MULTIPLIER, c.G * DragStyle.CARD_HILIGHT_MULTIPLIER, c.B * DragStyle.CARD_HILIGHT_MULTIPLIER, 1f));
        }
        if (DragCursor.Alive())
        {
            if (style?.cursor is { } sprite)
                DragCursor.Texture = sprite;
            DragCursor.Color = style?.cursorColor ?? new Color(1f, 1f, 1f, 1f);
            DragCursor.Node.SetActive(true);
        }
    }

    public void UpdateDragSlot(PointerInfo pointer)
    {
        // The handler also runs for drags that carry no card; those are ignored here.
        if (!_draggedCard.Alive() || !Node.ActiveInHierarchy)
            return;
        MoveCursor(pointer.screenPos);
        _dragSlot = StageSlot;
        _dragSlot?.EnableSlotHilight(StyleOf(_draggedCard.GetCard())?.cardHilight ?? SelectedGlowColor);
    }

    /// <summary>The cursor over the pointer (given from the bottom left, as the gesture recogniser reports it).</summary>
    private void MoveCursor(Vector2 fromBottomLeft)
    {
        if (!DragCursor.Alive() || DragCursor.GetComponent<RectTransform>() is not { } rect || DragCursor.Node.Parent?.GetComponent<RectTransform>() is not { } parent)
            return;
        // Turns the height round for a layout counted from the top: on a screen 720 high, a
        // pointer at 100 from the bottom is at 620. 720 is also assumed without an input
        // controller.
        var height = _inputCtrl?.ScreenSize.Y ?? 720f;
        var screen = new Vector2(fromBottomLeft.X, height - fromBottomLeft.Y);
        var parentScreen = parent.ScreenRect;
        // Screen units per layout unit of the parent. A parent 640 wide shown 1280 wide gives 2,
        // so a pointer 200 from its edge lands at 100. A parent without width counts as 1.
        var scale = parent.LocalRect.Width > 0f ? parentScreen.Width / parent.LocalRect.Width : 1f;
        rect.AnchorMin = Vector2.Zero;
        rect.AnchorMax = Vector2.Zero;
        rect.AnchoredPosition = new Vector2(screen.X - parentScreen.X, screen.Y - parentScreen.Y) / (scale > 0f ? scale : 1f);
    }

    public void StopDraggingCard(TokenView? piece)
    {
        // Works on _draggedCard, not on the argument, so OnDeactivate may pass null. The card just
        // chosen keeps its selection glow. A refused one goes dark here, but StepInvalidSelections
        // lights it red again on the next tick while its fade lasts.
        if (_draggedCard.Alive() && !ReferenceEquals(CardOfSelected(), _draggedCard.GetCard()))
            _draggedCard.SetCardGlow(false, DefaultGlowColor);
        _draggedCard = null;
        DragCursor?.Node.SetActive(false);
        _dragSlot?.DisableSlotHilight();
        _dragSlot = null;
    }

    private Card? CardOfSelected() => _selectedCard;

    /// <summary>A drop on the slot chooses the card; the selected card dropped again stays in (it is slotted anew, not removed).</summary>
    public void CardDroppedOnSlot(TokenView piece)
    {
        var target = _dragSlot;
        if (piece.GetCard() is { } card && target is not null)
        {
            // Forgetting the selection keeps ChooseCard out of its branch that empties the slot,
            // so the card goes through TrySlotCard again.
            if (_selectedCard is not null && _selectedCard.EqualsTo(card))
                _selectedCard = null;
            ChooseCard(card);
        }
        // Must follow ChooseCard: only then does _selectedCard tell whether the dropped card keeps
        // its glow.
        StopDraggingCard(piece);
    }

    private void Refuse(TokenView piece)
    {
        // One record per token: refusing it again restarts the fade.
        _invalidSelections.RemoveAll(i => ReferenceEquals(i.Token, piece));
        _invalidSelections.Add(new InvalidSelectionInfo { Token = piece, StartTime = World!.Runtime.Clock.Time });
        piece.EnableCardGlow(InvalidHighlightColor);
    }

    private void StepInvalidSelections()
    {
        var now = World!.Runtime.Clock.Time;
        // Runs backwards so that RemoveAt doesn't skip a record.
        for (var i = _invalidSelections.Count - 1; i >= 0; i--)
        {
            var entry = _invalidSelections[i];
            // A refill or close may have destroyed the token during its fade.
            if (!entry.Token.Alive())
            {
                _invalidSelections.RemoveAt(i);
                continue;
            }
            // Falls from 1 to 0 over InvalidFadeTime: with a time of 1, a quarter after the
            // refusal f is 0.75 and the glow has three quarters of its alpha.
            var f = 1f - (now - entry.StartTime) / InvalidFadeTime;
            if (f > 0f)
            {
                entry.Token.EnableCardGlow(new Color(InvalidHighlightColor.R, InvalidHighlightColor.G, InvalidHighlightColor.B, InvalidHighlightColor.A * f));
                continue;
            }
            entry.Token.SetCardGlow(false, DefaultGlowColor);
            _invalidSelections.RemoveAt(i);
        }
    }
}
