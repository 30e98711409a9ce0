using CardClient.Engine;
using CardClient.Engine.Animation;
using CardClient.Engine.Logging;
using CardClient.Engine.Particles;
using CardClient.Engine.Rendering;

namespace CardClient.Fx;

/// <summary>
/// Runs the main menu's intro on the root of its set piece: a war machine lands in front of the menu,
/// dust and a shock ring burst, panels drop open and the menu fades in. The set piece's own controller
/// plays the intro, whose clip calls the event operations below by name. However the intro ends (its last
/// event, a clip cut short, the set piece hidden or gone, or no end within <see cref="introTimeLimit"/>),
/// <see cref="IntroPlaying"/> is cleared and <see cref="OnIntroFinish"/> raised, so the menu never stays locked.
/// </summary>
public sealed class FXS_introSequenceAnimEvents : Component
{
    public delegate void IntroSequenceAnimEventHandler();

    public const string WarMachineName = "Bulwarg";
    public const string RingName = "ring";
    public const string DustName = "impactDust";
    public const string IntroCameraName = "IntroCam";
    public const string DropPanelsName = "dropPanels";
    public const string MenuCameraName = "Camera";

    private const string Category = "Fx";

    /// <summary>Real seconds the intro may take before it is ended and the menu shown.</summary>
    public float introTimeLimit = 20f;

    private bool _introPlaying;
    private float _playedFor;

    // Ended here while the clip could not be stopped: its own last event, still to come, is not a second end.
    private bool _lateFadeOwed;

    public AnimController? colossarAnim;
    public Node? animCam;
    public Node? mainCam;
    public Camera? UICamera;
    public AnimController? UIAnimController;
    public AnimController? PannelAnimController;

    /// <summary>The shock ring's particles (none until the set piece has a particle system there).</summary>
    public IParticleEmitter? ring { get; private set; }

    /// <summary>The impact dust's particles.</summary>
    public IParticleEmitter? dust { get; private set; }

    /// <summary>True from <see cref="PlayIntro"/> until the intro ends.</summary>
    public bool IntroPlaying => _introPlaying;

    /// <summary>Raised when the intro ends, after <see cref="IntroPlaying"/> is cleared.</summary>
    public event IntroSequenceAnimEventHandler? OnIntroFinish;

    protected override void OnCreate()
    {
        foreach (var node in Node.DescendantsAndSelf(includeInactive: false))
        {
            if (node.Name == WarMachineName && node.GetComponent<AnimController>() is { } machine)
                colossarAnim = machine;
        }
        ring = ActiveDescendant(RingName)?.GetComponent<IParticleEmitter>();
        dust = ActiveDescendant(DustName)?.GetComponent<IParticleEmitter>();
        animCam = ActiveDescendant(IntroCameraName) ?? SceneCamera(IntroCameraName)?.Node;
        if (ActiveDescendant(DropPanelsName) is { } panels)
        {
            PannelAnimController = panels.GetComponent<AnimController>();
            panels.SetActive(false);
        }
        // Our scenes name their menu camera as the main camera; "Camera" is looked for first.
        UICamera = SceneCamera(MenuCameraName) ?? CameraRegistry.Of(World!).Main;
        mainCam = UICamera?.Node;
        UIAnimController = Node.Parent?.GetComponent<AnimController>();
        if (animCam is null)
            PlatformLog.Warning($"The intro on '{Node.Path}' has no intro camera '{IntroCameraName}'", Category);
        PlatformLog.Info("Intro: the war machine is set to idle", Category);
        // A controller that has not come to life with its node starts in its entry state, idle, anyway.
        if (colossarAnim is { IsActiveAndEnabled: true })
            colossarAnim.SetTrigger("idle");
        showUI();
    }

    protected override void Tick()
    {
        if (!_introPlaying)
            return;
        _playedFor += World!.Runtime.Clock.UnscaledDeltaTime;
        if (_playedFor < introTimeLimit)
            return;
        PlatformLog.Warning($"The intro did not end within {introTimeLimit} s: it is ended and the menu shown", Category);
        EndIntro();
    }

    protected override void OnDeactivate()
    {
        if (!_introPlaying)
            return;
        PlatformLog.Warning("The intro was cut short: its set piece was hidden", Category);
        EndIntro();
    }

    protected override void OnRemove()
    {
        if (!_introPlaying)
            return;
        PlatformLog.Warning("The intro was cut short: its set piece went", Category);
        EndIntro();
    }

    /// <summary>The intro camera, the menu made transparent, the intro's own clip and <see cref="IntroPlaying"/>.</summary>
    public void PlayIntro()
    {
        setCameraIntro();
        hidUI();
        _playedFor = 0f;
        _lateFadeOwed = false;
        _introPlaying = true;
        var own = GetComponent<AnimController>();
        if (own is null || !own.HasParameter("play", AnimParameterType.Trigger))
        {
            PlatformLog.Warning($"The intro on '{Node.Path}' has no clip to play: the menu is shown at once", Category);
            EndIntro();
            return;
        }
        own.SetTrigger("play");
    }

    public void ShowColossar() => activateColossar();

    public void HideColossar() => deactivateColossar();

    public void landColossar() => colossarAnim?.SetTrigger("land");

    public void burstRing(int count) => ring?.Emit(count);

    public void burstDust(int count) => dust?.Emit(count);

    public void deployPanels() => PannelAnimController?.SetTrigger("open");

    public void setCameraMain()
    {
        animCam?.SetActive(false);
        mainCam?.SetActive(true);
    }

    /// <summary>The intro's last event: the menu fades in, the intro is over, the listeners hear of it.</summary>
    public void fadeInUI()
    {
        if (_lateFadeOwed && !_introPlaying)
        {
            _lateFadeOwed = false;
            return;
        }
        UIAnimController?.SetTrigger("FadeIn");
        _introPlaying = false;
        OnIntroFinish?.Invoke();
    }

    public void deactivateChild(string path) => SetChildActive(path, false);

    public void activateChild(string path) => SetChildActive(path, true);

    private void setCameraIntro()
    {
        animCam?.SetActive(true);
        mainCam?.SetActive(false);
    }

    private void showUI() => UIAnimController?.SetTrigger("SetVisibile");

    private void hidUI() => UIAnimController?.SetTrigger("SetTransparent");

    private void activateColossar()
    {
        if (colossarAnim is null)
            return;
        colossarAnim.Node.SetActive(true);
        colossarAnim.SetTrigger("idle");
    }

    private void deactivateColossar() => colossarAnim?.Node.SetActive(false);

    /// <summary>
    /// Ends the intro by another road than its last event: the clip stops, which sends the events it had
    /// not reached; what they leave undone (the menu camera back, the fade) is done here.
    /// </summary>
    private void EndIntro()
    {
        var own = GetComponent<AnimController>();
        var stoppable = own is not null && !own.IsDestroyed && IsActiveAndEnabled;
        if (stoppable)
            own!.Rebind();
        if (!_introPlaying)
            return;
        setCameraMain();
        fadeInUI();
        _lateFadeOwed = !stoppable && own is not null && !own.IsDestroyed;
    }

    private Node? ActiveDescendant(string name)
    {
        foreach (var node in Node.DescendantsAndSelf(includeInactive: false))
        {
            if (node.Name == name)
                return node;
        }
        return null;
    }

    private Camera? SceneCamera(string name)
    {
        foreach (var camera in CameraRegistry.Of(World!).All)
        {
            if (camera.Node.Name == name)
                return camera;
        }
        return null;
    }

    private void SetChildActive(string path, bool active)
    {
        if (Node.FindChild(path) is { } child)
            child.SetActive(active);
        else
            PlatformLog.Warning($"The intro on '{Node.Path}' has no child '{path}'", Category);
    }
}
