using CardClient.Engine;
using CardClient.Engine.UI;

namespace CardClient.Shell;

/// <summary>One page of a <see cref="ScrollWindow"/>; tells the window when it is shown or hidden.</summary>
public class ScrollWindowView : Component
{
    public delegate void VisibilityChange();

    /// <summary>The page's rectangle; the node's own when not set.</summary>
    public RectTransform? RootTransform;

    private VisibilityChange? _visibilityChangeCallback;

    /// <summary>The root's own active flag; its parents' flags do not count.</summary>
    public bool IsActive => RootTransform.Alive() && RootTransform.Node.ActiveSelf;

    public void Init(VisibilityChange? callback)
    {
        TakeRoot();
        _visibilityChangeCallback = callback;
    }

    public void AddVisibilityChangeCallback(VisibilityChange callback) => _visibilityChangeCallback += callback;

    public void RemoveVisibilityChangeCallback(VisibilityChange callback) => _visibilityChangeCallback -= callback;

    public void SendCallback() => _visibilityChangeCallback?.Invoke();

    /// <summary>Called when the window selects or leaves this page.</summary>
    public virtual void SetSelected(bool isSelected)
    {
    }

    protected override void OnCreate() => TakeRoot();

    protected override void OnActivate() => SendCallback();

    protected override void OnDeactivate() => SendCallback();

    private void TakeRoot()
    {
        if (!RootTransform.Alive())
            RootTransform = GetComponent<RectTransform>();
    }
}
