using System.Numerics;
using CardClient.Engine;
using CardClient.Engine.Logging;
using CardClient.Engine.UI;

namespace CardClient.Shell;

/// <summary>
/// A paged scroller: its <see cref="Content"/>'s children are the pages (views), one page size apart along
/// the axis; the content follows the finger, can be pulled past its ends against a growing resistance, turns
/// to the neighbouring page on a flick and snaps onto the selected page with a sine ease-out. A page's index
/// is its place among the active views; page i lies at content position -i page sizes (later pages lie to
/// the right, or below). With <see cref="FreeScrolling"/> a drag leaves the content where it was let go.
/// </summary>
public partial class ScrollWindow : Component
{
    public delegate void ScrollWindowSelection(ScrollWindowView? view);

    /// <summary>The moving container; its direct children are the views.</summary>
    public RectTransform? Content;

    /// <summary>Pages run left to right; off, top to bottom.</summary>
    public bool Horizontal = true;

    /// <summary>The visible window; its width (or height) is the page size.</summary>
    public RectTransform? Viewport;

    public float ViewSizeOverride;
    public int ViewCountOverride;

    /// <summary>Accumulated pointer movement (screen pixels) that turns the page on release; 0 or less: no flicks, no decay.</summary>
    public float DragSnapVelocity = 40f;

    /// <summary>Taken off each part of the drag velocity every frame.</summary>
    public float DragDecelerationRate = 10f;

    /// <summary>How far, and how stiffly, the content can be pulled past its ends; 0 makes hard ends.</summary>
    public float ClampFalloff = 1f;

    public float SnapTime = 0.2f;
    public bool AutoArrangeViews;
    public ToggleBar? ViewToggleBar;

    /// <summary>A drag and the wheel move the content freely instead of turning pages; past an end it snaps back.</summary>
    public bool FreeScrolling;

    protected float _viewSize;
    protected int _viewCount;
    private float _clampFalloff;
    private readonly List<ScrollWindowView> _views = new();
    private ScrollWindowView? _selectedView;

    private ScrollWindowSelection? _beginDragCallback;
    private ScrollWindowSelection? _selectionCallback;
    private ScrollWindowSelection? _snapCallback;

    public ScrollWindowView? SelectedView => _selectedView;

    /// <summary>The page size in force (canvas units).</summary>
    public float PageSize => _viewSize;

    /// <summary>The page count in force.</summary>
    public int PageCount => _viewCount;

    /// <summary>The selected view's index among the registered views; -1 for none.</summary>
    public virtual int Value
    {
        get => _selectedView is null ? -1 : _views.IndexOf(_selectedView);
        set
        {
            if (value < 0 || value >= _views.Count)
            {
                PlatformLog.Warning("Trying to set a ScrollWindow to and invalid value", "UI");
                return;
            }
            CheckOverrides();
            if (ReferenceEquals(_views[value], _selectedView))
                return;
            SelectView(_views[value]);
            SnapToSelected();
            UpdateToggleBar();
            SelectionChanged();
        }
    }

    public void AddBeginDragCallback(ScrollWindowSelection callback) => _beginDragCallback += callback;
    public void RemoveBeginDragCallback(ScrollWindowSelection callback) => _beginDragCallback -= callback;
    public void AddSelectionCallback(ScrollWindowSelection callback) => _selectionCallback += callback;
    public void RemoveSelectionCallback(ScrollWindowSelection callback) => _selectionCallback -= callback;
    public void AddSnapCallback(ScrollWindowSelection callback) => _snapCallback += callback;
    public void RemoveSnapCallback(ScrollWindowSelection callback) => _snapCallback -= callback;

    public void Init() => Init(null, null, null);

    public void Init(ScrollWindowSelection? beginDragCallback, ScrollWindowSelection? selectionCallback,
        ScrollWindowSelection? snapCallback)
    {
        Reset();
        _beginDragCallback = beginDragCallback;
        _selectionCallback = selectionCallback;
        _snapCallback = snapCallback;
    }

    protected override void OnCreate() => Reset();

    // A toggle bar made after the window has reset itself to its own defaults; show the pages again.
    protected override void OnBegin() => UpdateToggleBar();

    /// <summary>Rebuilds the window from the children of <see cref="Content"/> and selects the first page.</summary>
    public virtual void Reset()
    {
        BeginReset();
        _views.Clear();
        if (Content.Alive())
        {
            foreach (var child in Content.Node.Children)
            {
                if (child.GetComponent<RectTransform>() is { } rect)
                    RegisterView(rect);
            }
        }
        CheckOverrides();
        SelectView(ActiveViewAt(0));
        InitToggleBar();
        UpdateToggleBar();
    }

    /// <summary>The first step of every reset: no drag, no snap, the content at its start.</summary>
    protected void BeginReset()
    {
        _canvas = Node.GetComponentInParent<Canvas>();
        IsDragging = false;
        _animateToSelected = false;
        if (Content.Alive())
            Content.AnchoredPosition = Vector2.Zero;
    }

    /// <summary>Takes the page size and count in force from the overrides, the viewport and the active views.</summary>
    public void CheckOverrides()
    {
        _viewSize = ViewSizeOverride > 0f ? ViewSizeOverride : DefaultPageSize();
        var count = ViewCountOverride > 0 ? ViewCountOverride : SelectablePageCount;
        if (count != _viewCount)
        {
            _viewCount = count;
            UpdateToggleBar();
        }
        _clampFalloff = ClampFalloff + 1f;
        if (AutoArrangeViews)
            OrderViews();
    }

    /// <summary>The page size without an override: the viewport's length along the axis.</summary>
    protected virtual float DefaultPageSize() => Viewport.Alive() ? Along(Viewport.Size) : 0f;

    /// <summary>Places every active view at its page position; the other coordinate stays.</summary>
    public void OrderViews()
    {
        var page = 0;
        foreach (var view in _views)
        {
            if (!view.IsActive)
                continue;
            var rect = view.RootTransform!;
            rect.AnchoredPosition = WithAlong(rect.AnchoredPosition, _viewSize * page);
            page++;
        }
    }

    /// <summary>The selection step: the old view is told it is left, the new one that it is selected; then a restack.</summary>
    protected void SelectView(ScrollWindowView? view)
    {
        if (ReferenceEquals(view, _selectedView))
            return;
        _selectedView?.SetSelected(false);
        _selectedView = view;
        view?.SetSelected(true);
        Restack();
    }

    /// <summary>Draws the selected view on top and, on each side, a nearer view above a farther one.</summary>
    private void Restack()
    {
        var selected = GetSelectedViewDisplayIndex();
        if (selected < 0)
            return;
        var count = GetActiveViewCount();
        for (var i = 0; i < selected; i++)
            ActiveViewAt(i)!.RootTransform!.Node.SetAsLastSibling();
        for (var i = count - 1; i > selected; i--)
            ActiveViewAt(i)!.RootTransform!.Node.SetAsLastSibling();
        _selectedView!.RootTransform!.Node.SetAsLastSibling();
    }

    /// <summary>Called after every change of the selected page except those of a reset or a replaced view.</summary>
    protected virtual void SelectionChanged() => _selectionCallback?.Invoke(_selectedView);

    protected void SendSnapCallback() => _snapCallback?.Invoke(_selectedView);

    protected void SendBeginDragCallback() => _beginDragCallback?.Invoke(_selectedView);

    // Pages: the base window's pages are its active views; a window that recycles its rows has its own.

    /// <summary>How many pages can be selected.</summary>
    protected virtual int SelectablePageCount => GetActiveViewCount();

    /// <summary>The selected page's index, -1 for none.</summary>
    protected virtual int SelectedPage => GetSelectedViewDisplayIndex();

    /// <summary>Selects the page without a snap or a callback (the page follows the finger).</summary>
    protected virtual void ShowPage(int page) => SelectView(ActiveViewAt(page));

    /// <summary>Navigation ends here: selects the page as writing <see cref="Value"/> does.</summary>
    protected virtual void GoToPage(int page)
    {
        if (ActiveViewAt(page) is { } view)
            Value = _views.IndexOf(view);
    }

    public void SetToFirst()
    {
        if (SelectablePageCount > 0)
            GoToPage(0);
    }

    public void SetToLast()
    {
        if (SelectablePageCount > 0)
            GoToPage(SelectablePageCount - 1);
    }

    public bool IsAtFirst() => SelectablePageCount > 0 && SelectedPage == 0;

    public bool IsAtLast() => SelectablePageCount > 0 && SelectedPage == SelectablePageCount - 1;

    public void IncrementValue()
    {
        var page = SelectedPage;
        if (page >= 0 && page + 1 < SelectablePageCount)
            GoToPage(page + 1);
    }

    public void DecrementValue()
    {
        var page = SelectedPage;
        if (page > 0)
            GoToPage(page - 1);
    }

    public void OnToggle(int value)
    {
        if (value >= 0 && value < SelectablePageCount)
            GoToPage(value);
        else
            PlatformLog.Warning("Something went wrong while trying to set a ScrollWindow value from its ToggleBar", "UI");
    }

    public void InitToggleBar()
    {
        if (ViewToggleBar.Alive())
            ViewToggleBar.Init(OnToggle);
    }

    /// <summary>One toggle per page, the selected page's on; the bar does not call back.</summary>
    public void UpdateToggleBar()
    {
        if (!ViewToggleBar.Alive())
            return;
        ViewToggleBar.NumberOfSteps = _viewCount;
        ViewToggleBar.SetValueSilent(SelectedPage);
    }

    public int GetActiveViewCount()
    {
        var count = 0;
        foreach (var view in _views)
        {
            if (view.IsActive)
                count++;
        }
        return count;
    }

    /// <summary>The active view at a page index, or null.</summary>
    protected ScrollWindowView? ActiveViewAt(int page)
    {
        if (page < 0)
            return null;
        foreach (var view in _views)
        {
            if (view.IsActive && page-- == 0)
                return view;
        }
        return null;
    }

    public List<ScrollWindowView> GetActiveViewsInDisplayOrder()
    {
        var list = new List<ScrollWindowView>();
        foreach (var view in _views)
        {
            if (view.IsActive)
                list.Add(view);
        }
        return list;
    }

    /// <summary>The stacking order: the views before the selected one, those after it from the far end, the selected one.</summary>
    public List<ScrollWindowView> GetActiveViewsInChildOrder()
    {
        var display = GetActiveViewsInDisplayOrder();
        var selected = _selectedView is null ? -1 : display.IndexOf(_selectedView);
        if (selected < 0)
            return display;
        var list = display.GetRange(0, selected);
        for (var i = display.Count - 1; i > selected; i--)
            list.Add(display[i]);
        list.Add(display[selected]);
        return list;
    }

    /// <summary>The selected view's page index; -1 when none is selected or it is not active.</summary>
    public int GetSelectedViewDisplayIndex()
    {
        if (_selectedView is null || !_selectedView.IsActive)
            return -1;
        var page = 0;
        foreach (var view in _views)
        {
            if (ReferenceEquals(view, _selectedView))
                return page;
            if (view.IsActive)
                page++;
        }
        return -1;
    }

    protected float Along(Vector2 v) => Horizontal ? v.X : v.Y;

    protected Vector2 WithAlong(Vector2 v, float value) => Horizontal ? v with { X = value } : v with { Y = value };
}
