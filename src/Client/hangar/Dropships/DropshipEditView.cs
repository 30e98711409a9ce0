using System.Collections;
using System.Numerics;
using CardClient.Engine;
using CardClient.Engine.Content;
using CardClient.Engine.UI;
using CardClient.Input;
using CardClient.Pieces;
using CardClient.Rules;
using CardClient.Shell;
using CardClient.Tutorial;

namespace CardClient.Hangar;

/// <summary>
/// The dropship editor: the copies of the collection in a carousel of their own, the 30 main slots, the
/// commander's slot and the 10 support slots; a card is pulled down out of the carousel and dropped on a
/// slot; sort, deck switch, the cost chart, save, and "SAVE?" on leaving with changes (partial:
/// <c>.Drag</c> dragging and dropping, <c>.Slots</c> the slots, the chart, sorting and saving).
/// </summary>
public sealed partial class DropshipEditView : HangarView
{
    /// <summary>How a card type shows while dragged and in its slot.</summary>
    public sealed class SlotType
    {
        public CardType type;
        public Texture? cursor;
        public Color cardHilight = Color.White;
        public Color cursorColor = Color.White;
        public Color slotHeader = Color.White;
    }

    public const float CARD_HILIGHT_MULTIPLIER = 0.28f;
    public const int LockedSupportFirst = 31;
    public const int LockedSupportLast = 40;

    public HangarFiltersPopup? FiltersPopup;
    public HangarConfirmationPopup? SavePopup;
    public List<SlotType> SlotTypes = new();
    public CardCarousel? Carousel;

    /// <summary>The collection whose stacks lend their copies to the editor.</summary>
    public HangarCollectionView? Collection;

    public Faction DropshipFaction = Faction.Vexar;
    public Image? Background;
    public Color BackgroundColor = Color.White;
    public Template? CarouselItemBlueprint;
    public float DropshipPosition;
    public float CommanderPosition;
    public Button? SortButton;
    public Histogram? DropshipHistogram;
    public RectTransform? AllSlots;
    public Node? DropshipSlots;
    public Node? SupportSlots;
    public CommanderSlotUI? CommanderSlot;
    public Label? CommanderBlurb;
    public RawImage? DragCursor;
    public Button? SaveButton;
    public Image? SaveButtonHilight;
    public DeckSwitchButton? SwitchButton;

    /// <summary>The dropship the picker chose to open; −1 opens the active one.</summary>
    public int EditedDropshipId = -1;

    private readonly Dictionary<Node, StackedCards> _extractionMap = new();
    private DropshipInfo? _dropship;
    private Card?[] _originalData = Array.Empty<Card?>();
    private DropshipSlotUI[] _mainSlots = Array.Empty<DropshipSlotUI>();
    private DropshipSlotUI[] _supportSlots = Array.Empty<DropshipSlotUI>();
    private bool _initialized;
    private InputController? _input;
    private bool _editMode;
    private bool _editingCommander;
    private bool _changingSlots;
    private bool _unsavedChanges;
    private bool _validForSave = true;
    private bool _loading;

    public DropshipInfo? Dropship => _dropship;

    public bool EditMode => _editMode;

    public bool EditingCommander => _editingCommander;

    public bool HasUnsavedChanges => _unsavedChanges;

    public bool IsValidForSave => _validForSave;

    /// <summary>The cards are taken and the slots filled: the editor is ready for the player.</summary>
    public bool IsReady => _dropship is not null && !_loading && Node.ActiveInHierarchy;

    public IReadOnlyList<DropshipSlotUI> MainSlots => _mainSlots;

    public IReadOnlyList<DropshipSlotUI> SupportSlotUIs => _supportSlots;

    public IReadOnlyDictionary<Node, StackedCards> ExtractionMap => _extractionMap;

    /// <summary>The carousel's edit mode (cards can be pulled out), the save button and the lock of every slot.</summary>
    public void SetEditMode(bool editMode)
    {
        _editMode = editMode;
        if (Carousel is not null)
            Carousel.EditMode = editMode;
        SaveButton?.Node.SetActive(editMode);
    }

    public override void Show()
    {
        Init();
        _editingCommander = false;
        _changingSlots = false;
        PlaceSlots(DropshipPosition);
        Node.SetActive(true);
        Carousel?.Node.SetActive(true);
        var hangar = HangarMain.Instance;
        _dropship = hangar?.GetDropships()?.FirstOrDefault(d => d.instanceId == EditedDropshipId) ?? hangar?.GetCurrentDropship();
        EditedDropshipId = -1;
        if (_dropship is null)
        {
            GameDebug.Error("The dropship editor has no dropship to open");
            return;
        }
        _unsavedChanges = false;
        _originalData = (Card?[])_dropship.slottedCards.Clone();
        SetSaveValidity();
        _loading = true;
        StartRoutine(GetCards());
    }

    /// <summary>Every borrowed copy goes back to its stack; the view and its carousel go.</summary>
    public override void Hide()
    {
        FiltersPopup?.ClearFilters();
        foreach (var (node, stack) in _extractionMap)
        {
            var item = node.GetComponentInParent<DropshipCarouselItem>();
            var piece = item?.ExtractCard() ?? node;
            if (piece.GetComponent<TokenView>() is { } token)
                stack.AddToken(token);
            if (item is not null)
            {
                Carousel?.RemoveCard(item.Node);
                World?.Destroy(item.Node);
            }
        }
        _extractionMap.Clear();
        StopDraggingCard(null);
        if (Carousel is not null)
        {
            Carousel.SetDirty();
            Carousel.FocusOnFirstCard();
            Carousel.Node.SetActive(false);
        }
        Node.SetActive(false);
    }

    private void Init()
    {
        if (_initialized)
            return;
        _initialized = true;
        _mainSlots = SlotsUnder(DropshipSlots);
        _supportSlots = SlotsUnder(SupportSlots);
        if (HangarMain.Instance is { } hangar)
            hangar.BeforeModeChangesBack = CatchUnsavedChanges;
        _input = Node.GetComponentInParent<InputController>();
        if (_input is not null)
            _input.OnDragHandler += UpdateDragSlot;
        if (Carousel is not null)
        {
            Carousel.OnBeginDragOut += BeginDraggingCard;
            Carousel.OnCancelDragOut += StopDraggingCard;
            Carousel.OnCompleteDragOut += CardDroppedOnSlot;
            // The carousel hears the filter popup's changes itself once it begins.
            Carousel.Filters = FiltersPopup;
        }
        foreach (var slot in AllSlotUIs())
            slot.Button?.OnClick.AddListener(() => SlotClicked(slot));
        SortButton?.OnClick.AddListener(SortSlots);
        SaveButton?.OnClick.AddListener(SaveDropship);
        SwitchButton?.Button?.OnClick.AddListener(SwitchDecks);
    }

    protected override void OnRemove()
    {
        if (_input is not null)
            _input.OnDragHandler -= UpdateDragSlot;
    }

    private static DropshipSlotUI[] SlotsUnder(Node? row) =>
        row is null ? Array.Empty<DropshipSlotUI>() : row.Children.Select(c => c.GetComponent<DropshipSlotUI>()).OfType<DropshipSlotUI>().ToArray();

    private IEnumerable<DropshipSlotUI> AllSlotUIs()
    {
        foreach (var slot in _mainSlots)
            yield return slot;
        if (CommanderSlot is not null)
            yield return CommanderSlot;
        foreach (var slot in _supportSlots)
            yield return slot;
    }

    /// <summary>The slot UI of dropship slot i: main 0 to 29, the commander 30, support 31 to 40.</summary>
    public DropshipSlotUI? SlotUI(int i) => i switch
    {
        < 0 => null,
        < DropshipRules.MainSlots => i < _mainSlots.Length ? _mainSlots[i] : null,
        Hangar.Dropship.CommanderSlot => CommanderSlot,
        _ => i - Hangar.Dropship.CommanderSlot - 1 < _supportSlots.Length ? _supportSlots[i - Hangar.Dropship.CommanderSlot - 1] : null,
    };

    // The collection's copies come into the carousel, then the slots are filled from the dropship.
    private IEnumerator GetCards()
    {
        // The collection's carousel hears this: its stacks of the other faction go, and lend nothing (this
        // carousel is empty until the copies come).
        FiltersPopup?.ClearFilters(DropshipFaction);
        yield return WaitForEndOfFrame.Instance;
        ExtractCardsFromCollection();
        var slots = _dropship!.slottedCards;
        for (var i = 0; i < Math.Min(slots.Length, Hangar.Dropship.SlotCount); i++)
        {
            if (SlotUI(i) is not { } ui)
                continue;
            ui.Index = i;
            if (slots[i] is { } card && !Hangar.Dropship.IsEmptySlot(card) && card.GetTemplate() is { } template)
                ui.SetData(card, GetSlotStyle(template.type)?.slotHeader ?? Color.White, IsLockedSlot(i) || !_editMode);
            else
                ui.ClearData();
        }
        DropshipHistogram?.Clear(true);
        SortSlots();
        yield return WaitForEndOfFrame.Instance;
        UpdateCommanderBlurb();
        UpdateHistogram();
        UpdateDeckSwitch();
        Carousel?.FocusOnFirstCard();
        if (!TutorialManager.HasCompletedTutorial(Tutorials.EditDropship))
        {
            TutorialManager.SetCompletedTutorial(Tutorials.EditDropship);
            HangarMain.Instance?.TutorialBlocker?.PlayCustomizeDropship();
        }
        _loading = false;
    }

    /// <summary>The commander's slot and the first and last support slots are locked once they hold a card.</summary>
    public static bool IsLockedSlot(int i) => i is Hangar.Dropship.CommanderSlot or LockedSupportFirst or LockedSupportLast;

    /// <summary>Each active stack of the collection but the resources lends the copies the dropship holds and, to edit, as many more as its type allows.</summary>
    private void ExtractCardsFromCollection()
    {
        if (Collection?.Carousel is not { } source || Carousel is null || World is not { } world)
            return;
        var slotted = _dropship!.slottedCards.Where(c => !Hangar.Dropship.IsEmptySlot(c)).Select(c => c!.instanceId).ToHashSet();
        foreach (var node in source.CardStacks.ToList())
        {
            if (!node.ActiveSelf || node.GetComponent<StackedCards>() is not { } stack || stack.GetCardType() == CardType.Resource)
                continue;
            var pieces = stack.ExtractDropshipCards(slotted, _editMode, DropshipRules.CopiesOffered(stack.GetCardType(), _editMode));
            foreach (var piece in pieces)
            {
                if (CarouselItemBlueprint is null)
                    break;
                var itemNode = CarouselItemBlueprint.Instantiate(world, Carousel.Node);
                itemNode.SetActive(true);
                itemNode.Name = piece.GetCard()?.GetTemplate()?.lookup ?? itemNode.Name;
                if (itemNode.GetComponent<DropshipCarouselItem>() is not { } item)
                {
                    world.Destroy(itemNode);
                    continue;
                }
                Carousel.AddCard(itemNode);
                var used = _editMode && piece.GetCard() is { } card && slotted.Contains(card.instanceId);
                item.SetCard(piece, used, false);
                if (!_extractionMap.TryAdd(piece.Node, stack))
                    GameDebug.Warning("Extraction Map Conflict: {0} {1} {2}", piece.Node.Name, stack.Node.Name, _extractionMap[piece.Node].Node.Name);
            }
        }
        Carousel.FilterCards();
        Carousel.SortCards();
    }

    /// <summary>The row of the card type; logged when there is none.</summary>
    public SlotType? GetSlotStyle(CardType type)
    {
        var row = SlotTypes.Find(r => r.type == type);
        if (row is null)
            GameDebug.Error("Unknown Slot Type: {0} ", type);
        return row;
    }

    /// <summary>The card glow of a type: its highlight, darkened, opaque.</summary>
    public static Color CardGlow(SlotType row) =>
        new(row.cardHilight.R * CARD_HILIGHT_MULTIPLIER, row.cardHilight.G * CARD_HILIGHT_MULTIPLIER, row.cardHilight.B * CARD_HILIGHT_MULTIPLIER, 1f);

    protected override void Tick()
    {
        SaveButtonHilight?.Node.SetActive(_unsavedChanges && _validForSave);
        if (Background.Alive())
        {
            var (from, to) = (Background.Color, BackgroundColor);
            var (r, g, b, a) = (to.R - from.R, to.G - from.G, to.B - from.B, to.A - from.A);
            if (r * r + g * g + b * b + a * a >= 1e-10f)
                Background.Color = Ease.SpringTo(from, to);
        }
        if (!_changingSlots || !AllSlots.Alive())
            return;
        var target = _editingCommander ? CommanderPosition : DropshipPosition;
        var x = AllSlots.AnchoredPosition.X;
        var step = Math.Clamp(1f - MathF.Pow(0.875f, World!.Runtime.Clock.DeltaTime * 60f), 0f, 1f);
        x += (target - x) * step;
        if ((target - x) * (target - x) <= 0.00001f)
        {
            x = target;
            _changingSlots = false;
        }
        PlaceSlots(x);
    }

    private void PlaceSlots(float x)
    {
        if (AllSlots.Alive())
            AllSlots.AnchoredPosition = AllSlots.AnchoredPosition with { X = x };
    }
}
