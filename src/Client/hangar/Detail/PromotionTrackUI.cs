/*
 * Lays out a card's ranks and scrolls the row that holds them. SetCard fills the items, then
 * starts a refocus and turns dragging on. From then on Tick moves the row in one of two modes:
 * while refocusing it springs to SnapPosition and drags cannot start; afterwards it follows
 * TargetPosition, which the drag handlers push through _velocity. All positions are distances the
 * row is shifted left of its starting place, in multiples of ItemWidth per rank.
 */
using CardClient.Engine;
using CardClient.Engine.UI;
using CardClient.Fx;
using CardClient.Input;
using CardClient.Rules;
using CardClient.Shell;

namespace CardClient.Hangar;

/// <summary>
/// A card's rank track: up to <see cref="MaxRanksShown"/> rank items in a row that springs to the card's
/// next rank and can be dragged along (with a velocity that dies away once the drag ends); the next rank's
/// promote button raises <see cref="OnPromotionClicked"/>.
/// </summary>
public sealed class PromotionTrackUI : Component
{
    public const int MaxRanksShown = 5;
    public const string PromoteSound = "UI_PromoteButtonPressed";

    public float TargetPosition;
    public float SnapPosition;
    public GridLayoutGroup? RanksContainer;
    public float dragMultiplier = 2f;

    public event Action? OnPromotionClicked;

    private readonly List<PromotionTrackItem> _items = new();
    private InputController? _input;
    private float _position;
    private float _velocity;
    private bool _dragging;
    private bool _refocusing;
    private int _totalRanks;
    private bool _interactable;
    /// <summary>
    /// The row's starting x, null until the first Tick that moves it, since 0 is a valid
    /// coordinate.
    /// </summary>
    private float? _rowX;

    public IReadOnlyList<PromotionTrackItem> Items => _items;

    public float CurrentPosition => _position;

    public bool IsDragging => _dragging;

    public bool IsRefocusing => _refocusing;

    public bool IsInteractable => _interactable;

    public int TotalRanks => _totalRanks;

    /// <summary>Grid cell width plus spacing.</summary>
    public float ItemWidth => RanksContainer is null ? 0f : RanksContainer.CellSize.X + RanksContainer.Spacing.X;

    private bool RowShown => RanksContainer is not null && RanksContainer.Node.ActiveSelf;

    protected override void OnCreate() => Gather();

    private void Gather()
    {
        // OnCreate, SetCard and SetInteractable all call this, whichever comes first; the count
        // check keeps the click listeners from being added twice.
        if (_items.Count > 0 || RanksContainer is null)
            return;
        foreach (var child in RanksContainer.Node.Children)
        {
            if (child.GetComponent<PromotionTrackItem>() is { } item)
            {
                _items.Add(item);
                if (item.PromoteButton is { } button)
                    button.OnClick.AddListener(PromoteButtonClicked);
            }
        }
        _input = Node.GetComponentInParent<InputController>();
    }

    /// <summary>Shows the card's ranks (none for a card that is no pilot or Colossar), focused on its next rank.</summary>
    public void SetCard(Card? card, bool animateChanges)
    {
        Gather();
        if (card is null || card.GetTemplate()?.IsCombatUnit() != true || card.GetRanksRulset() is not { } table)
        {
            RanksContainer?.Node.SetActive(false);
            return;
        }
        // A table with 8 ranks is cut to 5; items beyond the total are hidden and get no data.
        _totalRanks = Math.Min(table.TotalRanks, MaxRanksShown);
        for (var i = 0; i < _items.Count; i++)
        {
            var shown = i < _totalRanks;
            _items[i].Node.SetActive(shown);
            if (!shown)
                continue;
            // Set before ApplyData, which writes the bar's values, so the choice already holds for
            // that change.
            if (_items[i].CardXP is { } bar)
                bar.AnimateChanges = animateChanges;
            _items[i].ApplyData(card, _totalRanks);
        }
        RanksContainer?.Node.SetActive(true);
        FocusOnRank(card.rank);
        SetInteractable(true);
    }

    private float Lowest => ItemWidth;

    /// <summary>
    /// The Math.Max keeps a card with one rank, or none yet, at one item width, so the range
    /// shrinks to a point.
    /// </summary>
    private float Highest => ItemWidth * Math.Max(1, _totalRanks - 1);

    /// <summary>Springs the row to the rank's item (the second item at the least, the last at the most).</summary>
    public void FocusOnRank(int rank)
    {
        // Items count from 0, so the card's rank is the index of its next rank. With an item width
        // of 100 and 5 ranks, rank 2 snaps to 200, the rank 3 item; rank 5 is clamped to 400, the
        // last item.
        SnapPosition = ItemWidth * Math.Clamp(rank <= 0 ? 1 : rank, 1, Math.Max(1, _totalRanks - 1));
        _refocusing = true;
        _dragging = false;
        _velocity = 0f;
    }

    /// <summary>
    /// Math.Clamp throws when its minimum exceeds its maximum, so the upper bound is raised to
    /// Lowest if needed.
    /// </summary>
    public void ClampTargetPosition() => TargetPosition = Math.Clamp(TargetPosition, Lowest, Math.Max(Lowest, Highest));

    public void SetInteractable(bool interactable)
    {
        Gather();
        // Repeated calls with the same value stop here, which keeps each drag handler subscribed
        // once although SetCard asks for true every time.
        if (interactable == _interactable)
            return;
        _interactable = interactable;
        if (_input is null)
            return;
        if (interactable)
        {
            _input.OnBeginDragHandler += DragStarted;
            _input.OnDragHandler += Dragged;
            _input.OnEndDragHandler += DragEnded;
        }
        else
        {
            _input.OnBeginDragHandler -= DragStarted;
            _input.OnDragHandler -= Dragged;
            _input.OnEndDragHandler -= DragEnded;
            _dragging = false;
        }
    }

    public void PromoteButtonClicked()
    {
        // The event carries no rank: all items share this handler, and SetData shows the button
        // just for a next rank that is ready.
        if (OnPromotionClicked is { } listeners)
        {
            AudioManager.PlaySound(PromoteSound);
            listeners();
            return;
        }
        AudioManager.PlaySound(AudioPlayer.AUDIO_BUTTON_INVALID);
        GameDebug.Error("Promote Button clicked, but nobody is listening!");
    }

    private void DragStarted(PointerInfo pointer)
    {
        // A drag begun during a refocus is ignored for its whole length, as _dragging is set
        // nowhere else.
        if (!_refocusing && RowShown)
            _dragging = true;
    }

    private void Dragged(PointerInfo pointer)
    {
        // The sign is turned because a larger position shifts the row left: a move of -10 with a
        // multiplier of 2 gives +20, and the row follows the pointer.
        if (_dragging)
            _velocity = -pointer.delta.X * dragMultiplier;
    }

    private void DragEnded(PointerInfo pointer) => _dragging = false;

    protected override void Tick()
    {
        if (RanksContainer is null || !RowShown)
            return;
        var frame = World!.Runtime.Clock.DeltaTime;
        if (_refocusing)
        {
            if (Ease.SpringTo(ref _position, SnapPosition))
                _refocusing = false;
            // The target trails the spring, so free scrolling takes over from where the row
            // stands, without a jump.
            TargetPosition = _position;
        }
        else
        {
            // The velocity is a distance per tick, added without frame time; the clamp stops the
            // target at either end even while velocity remains.
            TargetPosition = Math.Clamp(TargetPosition + _velocity, Lowest, Math.Max(Lowest, Highest));
            _position = Ease.SpringTo(_position, TargetPosition, frame);
            // Decay waits for the end of the drag, which gives the row its glide after release.
            if (!_dragging)
                _velocity = Ease.SpringTo(_velocity, 0f, frame);
        }
        if (RanksContainer.Node.GetComponent<RectTransform>() is { } row)
        {
            // Captured once, before the first shift; reading it again later would add each offset
            // to the one before.
            _rowX ??= row.AnchoredPosition.X;
            row.AnchoredPosition = new System.Numerics.Vector2(_rowX.Value - _position, row.AnchoredPosition.Y);
        }
    }
}
