using CardClient.Engine;

namespace CardClient.PvE;

/// <summary>
/// Base of the mission screen's views: an opening and a closing, each told to its caller once through the
/// callback it was given. A view that animates overrides the transitions and ends them with
/// <see cref="OpenComplete"/> or <see cref="CloseComplete"/>.
/// </summary>
public class BaseMissionUI : Component
{
    public delegate void MissionUITransitionDelegate();

    private MissionUITransitionDelegate? _openCallback;
    private MissionUITransitionDelegate? _closeCallback;

    /// <summary>The mission screen this view belongs to.</summary>
    protected static MissionMenu? Menu => MissionMenu.Me;

    /// <summary>Called after a tutorial step has completed, the new step being current.</summary>
    public virtual void TutorialStepCompleted()
    {
    }

    /// <summary>Hides every tutorial overlay of the view (the tutorial is left for later).</summary>
    public virtual void HideTutorialOverlays()
    {
    }

    public void Open(MissionUITransitionDelegate? callback)
    {
        _openCallback = callback;
        OpenTransition();
    }

    public void Close(MissionUITransitionDelegate? callback)
    {
        _closeCallback = callback;
        CloseTransition();
    }

    protected virtual void OpenTransition() => OpenComplete();

    protected virtual void CloseTransition() => CloseComplete();

    protected void OpenComplete()
    {
        var callback = _openCallback;
        _openCallback = null;
        callback?.Invoke();
    }

    protected void CloseComplete()
    {
        var callback = _closeCallback;
        _closeCallback = null;
        callback?.Invoke();
    }
}
