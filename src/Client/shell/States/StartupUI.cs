using CardClient.Engine;
using CardClient.Engine.Audio;

namespace CardClient.Shell;

/// <summary>
/// The start-up screen's view: the logo, the loading bar and the intro music. The logo shows from the first
/// frame until the view goes (once the next screen has loaded), so the start-up never leaves an empty
/// screen; while the first match has not been played the start-up also waits for its clip, which ends with
/// "ClipComplete" from the logo's own nodes. Should no clip say so within <see cref="LogoSplashTimeout"/>
/// seconds of real time, the wait ends anyway, with a log line, so the start-up never waits on it for ever.
/// The intro music (the view's audio source) plays from the first frame at the player's music level and
/// stops when the view goes.
/// </summary>
public sealed class StartupUI : BaseUI
{
    public LoadingProgress? startupLoadingBar;

    /// <summary>Child path of the logo.</summary>
    public string LogoSplash = "Canvas/LogoSplash";

    /// <summary>Seconds of real time the logo's clip is given to end.</summary>
    public float LogoSplashTimeout = 3f;

    /// <summary>The intro music; the view's own audio source when none is set.</summary>
    public AudioSource? introMusic;

    private Node? _logoSplash;
    private bool _complete = true;
    private double _logoStarted;
    private bool _listening;

    /// <summary>The logo clip has finished or is not waited for.</summary>
    public bool IsLogoSplashDone => _complete;

    /// <summary>
    /// The start-up shows no pieces, and it goes only once the next screen has loaded: the first match's
    /// board and hand may stand by then.
    /// </summary>
    protected override bool HoldsPieces => false;

    protected override void OnBegin()
    {
        base.OnBegin();
        startupLoadingBar ??= Node.GetComponentInChildren<LoadingProgress>(includeInactive: true);
        if (startupLoadingBar.Alive())
            startupLoadingBar.Node.SetActive(false);
        _logoSplash = Node.FindChild(LogoSplash);
        if (_logoSplash is not null)
        {
            _logoSplash.SetActive(true);
            if (!FirstMatchFlag.IsSet)
            {
                _complete = false;
                _logoStarted = World!.Runtime.Clock.RealtimeSinceStartup;
            }
        }
        else
        {
            GameDebug.Log("Startup is missing Logo Splash Object.");
        }
        if (!GameShell.CheckDeviceStatus())
            return;
        ShellClipEvents.OnClipEvent.Subscribe(OnAnimationEvent);
        _listening = true;
        PlayIntroMusic();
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
        if (introMusic.Alive())
            introMusic.Stop();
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

    /// <summary>The wait for the clip is over; the logo, now still, stays up while the start-up goes on.</summary>
    private void EndLogo() => _complete = true;

    private void PlayIntroMusic()
    {
        introMusic ??= Node.GetComponent<AudioSource>();
        if (!introMusic.Alive() || introMusic.Clip is null)
            return;
        // The global mixer comes with the audio bundle, later: the player's levels are applied to the source itself.
        if (SettingsManager.Instance is { } settings)
            introMusic.Volume = Math.Min(1f, AudioMixLevels.MusicGain(settings));
        introMusic.Play();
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
