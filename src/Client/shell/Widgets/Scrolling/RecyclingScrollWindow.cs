using System.Globalization;
using CardClient.Engine;
using CardClient.Engine.Logging;
using CardClient.Engine.UI;

namespace CardClient.Shell;

/// <summary>
/// A scroll window over a long list of items that keeps nodes only for the rows in sight: copies of
/// <see cref="ItemBlueprint"/>, one page size apart, handed from the rows that leave the view to those
/// that come in, and filled by the binder. A page is a scroll position with item i at the start of the
/// view, so the last page shows the last items at its far end; <see cref="Value"/> is the item at the start.
/// </summary>
public sealed class RecyclingScrollWindow : ScrollWindow
{
    public delegate void ItemBinder(Node row, int index);

    public delegate void ItemIndexChanged(int index);

    /// <summary>One row; usually an inactive node of the window's own template, outside the content.</summary>
    public Node? ItemBlueprint;

    public int ItemCount;

    private readonly List<Node> _rows = new();
    private int[] _boundIndex = Array.Empty<int>();
    private int _selectedItem = -1;
    private int _firstShown = -1;
    private int _lastShown = -1;
    private bool _rebind = true;
    private ItemBinder? _binder;
    private ItemIndexChanged? _indexCallback;

    /// <summary>The item at the start of the view; -1 with no items.</summary>
    public override int Value
    {
        get => _selectedItem;
        set
        {
            CheckOverrides();
            if (value < 0 || value >= SelectablePageCount)
            {
                PlatformLog.Warning("Trying to set a ScrollWindow to and invalid value", "UI");
                return;
            }
            if (value == _selectedItem)
                return;
            _selectedItem = value;
            SnapToSelected();
            UpdateToggleBar();
            SelectionChanged();
        }
    }

    /// <summary>The rows that hold nodes now: the items in sight.</summary>
    public int FirstShownIndex => _firstShown;

    public int LastShownIndex => _lastShown;

    /// <summary>The row nodes, in sight or waiting.</summary>
    public IReadOnlyList<Node> Rows => _rows;

    /// <summary>The items shown from now on; every row is filled again.</summary>
    public void SetItems(int count, ItemBinder? binder)
    {
        ItemCount = Math.Max(0, count);
        _binder = binder;
        Reset();
    }

    public void AddIndexChangedCallback(ItemIndexChanged callback) => _indexCallback += callback;

    public void RemoveIndexChangedCallback(ItemIndexChanged callback) => _indexCallback -= callback;

    public override void Reset()
    {
        BeginReset();
        _rebind = true;
        CheckOverrides();
        _selectedItem = SelectablePageCount > 0 ? 0 : -1;
        InitToggleBar();
        UpdateToggleBar();
        RefreshRows();
    }

    protected override float DefaultPageSize() => ItemBlueprint?.GetComponent<RectTransform>() is { } rect ? Along(rect.SizeDelta) : 0f;

    /// <summary>The view's length along the axis; one page without a viewport.</summary>
    private float ViewLength => Viewport.Alive() ? Along(Viewport.Size) : _viewSize;

    /// <summary>Rows that fit wholly in the view, at least one.</summary>
    private int RowsPerView => _viewSize > 0f ? Math.Max(1, (int)MathF.Floor(ViewLength / _viewSize + 0.001f)) : 1;

    protected override int SelectablePageCount => ItemCount <= 0 ? 0 : Math.Max(1, ItemCount - RowsPerView + 1);

    protected override int SelectedPage => _selectedItem;

    protected override void ShowPage(int page) => _selectedItem = page;

    protected override void GoToPage(int page) => Value = page;

    protected override void SelectionChanged()
    {
        base.SelectionChanged();
        _indexCallback?.Invoke(_selectedItem);
    }

    // After the drags (in the event system's step) and the snap (in this window's step) have moved the content.
    protected override void LateTick() => RefreshRows();

    /// <summary>Gives every item in sight a row, binding only the rows whose item changed.</summary>
    public void RefreshRows()
    {
        if (!Content.Alive() || World is not { } world)
            return;
        var first = -1;
        var last = -1;
        if (ItemCount > 0 && _viewSize > 0f)
        {
            var start = -Along(Content.AnchoredPosition);
            first = Math.Clamp((int)MathF.Floor(start / _viewSize), 0, ItemCount - 1);
            last = Math.Clamp((int)MathF.Ceiling((start + ViewLength) / _viewSize) - 1, first, ItemCount - 1);
        }
        if (!_rebind && first == _firstShown && last == _lastShown)
            return;
        EnsureRows(world, first < 0 ? 0 : Math.Min(ItemCount, (int)MathF.Ceiling(ViewLength / _viewSize) + 1));
        var pool = _rows.Count;
        for (var slot = 0; slot < pool; slot++)
        {
            var index = first < 0 ? -1 : first + ((slot - first % pool) % pool + pool) % pool;
            var row = _rows[slot];
            if (index < 0 || index > last)
            {
                _boundIndex[slot] = -1;
                if (row.ActiveSelf)
                    row.SetActive(false);
                continue;
            }
            if (!_rebind && _boundIndex[slot] == index)
                continue;
            _boundIndex[slot] = index;
            if (row.GetComponent<RectTransform>() is { } rect)
                rect.AnchoredPosition = WithAlong(rect.AnchoredPosition, _viewSize * index);
            if (!row.ActiveSelf)
                row.SetActive(true);
            _binder?.Invoke(row, index);
        }
        _firstShown = first;
        _lastShown = last;
        _rebind = false;
    }

    /// <summary>Makes or removes row nodes to have <paramref name="count"/>; a change of count binds every row again.</summary>
    private void EnsureRows(World world, int count)
    {
        if (count == _rows.Count || !ItemBlueprint.Alive())
            return;
        while (_rows.Count > count)
        {
            world.Destroy(_rows[^1]);
            _rows.RemoveAt(_rows.Count - 1);
        }
        while (_rows.Count < count)
        {
            var row = world.Instantiate(ItemBlueprint, Content!.Node);
            row.Name = ItemBlueprint.Name + _rows.Count.ToString(CultureInfo.InvariantCulture);
            row.SetActive(false);
            _rows.Add(row);
        }
        _boundIndex = new int[count];
        Array.Fill(_boundIndex, -1);
        _rebind = true;
    }
}
