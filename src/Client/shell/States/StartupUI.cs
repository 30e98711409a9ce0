using CardClient.Engine;

namespace CardClient.Shell;

/// <summary>
/// The start-up screen's view: the loading bar, and the logo splash, which plays while the first match
/// has not been played. The logo ends when its clip sends "ClipComplete" from the logo's own nodes; should
/// no clip say so within <see cref="LogoSplashTimeout"/> seconds of real time, the logo ends anyway, with a
/// log line, so the start-up never waits on it for ever.
/// </summary>
public sealed class StartupUI : BaseUI
{
    public LoadingProgress? startupLoadingBar;

    /// <summary>Child path of the logo.</summary>
    public string LogoSplash = "Canvas/LogoSplash";

    /// <summary>Seconds of real time the logo's clip is given to end.</summary>
    public float LogoSplashTimeout = 3f;

    private Node? _logoSplash;
    private bool _complete = true;
    private double _logoStarted;
    private bool _listening;

    /// <summary>The logo clip has finished or is not played.</summary>
    public bool IsLogoSplashDone => _complete;

    protected override void OnBegin()
    {
        base.OnBegin();
        startupLoadingBar ??= Node.GetComponentInChildren<LoadingProgress>(includeInactive: true);
        if (startupLoadingBar.Alive())
            startupLoadingBar.Node.SetActive(false);
        if (!FirstMatchFlag.IsSet)
        {
            _logoSplash = Node.FindChild(LogoSplash);
            if (_logoSplash is not null)
            {
                _logoSplash.SetActive(true);
                _complete = false;
                _logoStarted = World!.Runtime.Clock.RealtimeSinceStartup;
            }
            else
            {
                GameDebug.Log("Startup is missing Logo Splash Object.");
            }
        }
        if (!GameShell.CheckDeviceStatus())
            return;
        ShellClipEvents.OnClipEvent.Subscribe(OnAnimationEvent);
        _listening = true;
    }

    protected override void Tick()
    {
        if (_complete || World!.Runtime.Clock.RealtimeSinceStartup - _logoStarted < LogoSplashTimeout)
            return;
        GameDebug.Warning("The logo splash sent no ClipComplete within {0} s: the logo ends", LogoSplashTimeout);
        EndLogo();
    }

    protected override void OnRemove()
    {
        if (_listening)
            ShellClipEvents.OnClipEvent.Unsubscribe(OnAnimationEvent);
        _listening = false;
        base.OnRemove();
    }

    /// <summary>Only the logo's own "ClipComplete" ends the logo.</summary>
    public void OnAnimationEvent(Node? target, string eventName)
    {
        if (_complete || eventName != ShellClipEvents.ClipComplete || !IsLogoNode(target))
            return;
        EndLogo();
    }

    private bool IsLogoNode(Node? target)
    {
        for (var n = target; n is not null; n = n.Parent)
        {
            if (ReferenceEquals(n, _logoSplash))
                return true;
        }
        return false;
    }

    private void EndLogo()
    {
        if (_logoSplash.Alive())
            _logoSplash.SetActive(false);
        _complete = true;
    }

    /// <summary>The bar shows the fraction only between 0.1 and 0.95; below 0 it hides, above 1 counts as 1.</summary>
    public void UpdateProgress(float fraction)
    {
        if (!startupLoadingBar.Alive())
            return;
        if (fraction < 0f)
        {
            startupLoadingBar.Node.SetActive(false);
            return;
        }
        fraction = Math.Min(fraction, 1f);
        var shown = fraction is >= 0.1f and <= 0.95f;
        startupLoadingBar.Node.SetActive(shown);
        if (shown)
            startupLoadingBar.Value = fraction;
    }
}
