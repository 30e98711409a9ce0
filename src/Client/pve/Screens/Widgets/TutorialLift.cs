using System.Numerics;
using CardClient.Engine;
using CardClient.Engine.UI;
using CardClient.Shell;

namespace CardClient.PvE;

/// <summary>
/// A widget lifted above a tutorial's dark layer, where it stays on screen, and later put back under its
/// own parent with its own layout.
/// </summary>
public sealed class TutorialLift
{
    private RectTransform? _rect;
    private Node? _home;
    private Vector2 _anchorMin, _anchorMax, _pivot, _position, _size;
    private int _sibling;

    public bool IsLifted => _rect.Alive();

    public void Lift(Node? widget, Node? above)
    {
        if (IsLifted || widget?.GetComponent<RectTransform>() is not { } rect || above?.GetComponent<RectTransform>() is not { } attach)
            return;
        _rect = rect;
        (_anchorMin, _anchorMax, _pivot, _position, _size) = (rect.AnchorMin, rect.AnchorMax, rect.Pivot, rect.AnchoredPosition, rect.SizeDelta);
        _sibling = widget.SiblingIndex;
        _home = widget.Parent;
        rect.SetParentKeepingScreenRect(attach);
    }

    /// <summary>Back under the parent it was lifted from, with its own layout.</summary>
    public void PutBack()
    {
        var parent = _home;
        _home = null;
        if (!_rect.Alive())
        {
            _rect = null;
            return;
        }
        var rect = _rect;
        _rect = null;
        if (parent.Alive())
            rect.Node.SetParent(parent, _sibling);
        (rect.AnchorMin, rect.AnchorMax, rect.Pivot, rect.AnchoredPosition, rect.SizeDelta) = (_anchorMin, _anchorMax, _pivot, _position, _size);
    }
}
