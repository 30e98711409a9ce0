using System.Numerics;
using CardClient.Engine;
using CardClient.Engine.UI;

namespace CardClient.Shell;

public partial class ScrollWindow
{
    /// <summary>Puts the node under the content, keeping its local placement, and registers it as a view at (0, 0).</summary>
    public void AddView(Node? node)
    {
        if (!node.Alive() || !Content.Alive())
            return;
        node.SetParent(Content.Node);
        if (node.GetComponent<RectTransform>() is { } rect)
        {
            rect.AnchoredPosition = Vector2.Zero;
            RegisterView(rect);
        }
    }

    /// <summary>Forgets the node's view; the selection, the counts and the layout wait for the next <see cref="CheckOverrides"/>.</summary>
    public void RemoveView(Node? node)
    {
        if (node?.GetComponent<RectTransform>() is not { } rect)
            return;
        var index = GetViewIndex(rect);
        if (index >= 0)
            _views.RemoveAt(index);
    }

    public void RegisterView(RectTransform? rect)
    {
        if (!rect.Alive())
            return;
        var view = rect.GetComponent<ScrollWindowView>();
        if (view is null)
        {
            view = rect.Node.AddComponent<ScrollWindowView>();
            view.RootTransform = rect;
            view.Init(OnViewVisibilityChangeCb);
        }
        if (_views.Contains(view))
            return;
        var same = GetViewIndex(rect);
        if (same >= 0)
        {
            // A new view of the same page takes the old one's place, and its selection with it.
            if (ReferenceEquals(_views[same], _selectedView))
                _selectedView = view;
            _views[same] = view;
        }
        else
        {
            _views.Add(view);
        }
        CheckOverrides();
    }

    public bool ViewIsRegistered(RectTransform? rect) => GetViewIndex(rect) >= 0;

    /// <summary>The index of the first registered view whose root is the rectangle, or -1.</summary>
    public int GetViewIndex(RectTransform? rect)
    {
        if (rect is null)
            return -1;
        for (var i = 0; i < _views.Count; i++)
        {
            if (ReferenceEquals(_views[i].RootTransform, rect))
                return i;
        }
        return -1;
    }

    /// <summary>
    /// A view was shown or hidden: the content jumps to the selected page where it now lies, or, when the
    /// selected view itself went, the next active view after it (else the first) is selected.
    /// </summary>
    public void OnViewVisibilityChangeCb()
    {
        if (_selectedView is null)
            return;
        if (_selectedView.IsActive)
        {
            CheckOverrides();
            _animateToSelected = false;
            if (Content.Alive())
                Content.AnchoredPosition = WithAlong(Content.AnchoredPosition, -_viewSize * GetSelectedViewDisplayIndex());
            return;
        }
        var from = _views.IndexOf(_selectedView);
        for (var i = from + 1; i < _views.Count; i++)
        {
            if (_views[i].IsActive)
            {
                Value = i;
                return;
            }
        }
        SetToFirst();
    }
}
