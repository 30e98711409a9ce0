using CardClient.Engine;
using CardClient.Engine.Animation;
using CardClient.Engine.Rendering;
using CardClient.Shell;

namespace CardClient.Fx;

/// <summary>
/// The one place the client reaches the main camera: it follows the engine's main camera (re-reading its
/// node, shaker, rig and the rig's controller only when the main camera changes), shakes it, fires the
/// rig's triggers and tells whether a node is the camera or its rig. The shell steps <see cref="Update"/>
/// once per frame, second after the screen states. References to a camera that has gone read as gone:
/// nothing is asked of them.
/// </summary>
public sealed class CameraManager : Singleton<CameraManager>
{
    public enum ShakeStrength
    {
        None = 0,
        Small = 1,
        Medium = 2,
        Large = 3,
    }

    private Node? parentObject;
    private Node? cameraObject;
    private Camera? camera;
    private FXS_CameraShaker? shaker;
    private AnimController? animController;
    private Camera[] allCameras = Array.Empty<Camera>();

    /// <summary>The main camera last seen (null once it has gone).</summary>
    public Camera? CurrentCamera => camera.Alive() ? camera : null;

    public void Update() => Update(EngineRuntime.Current.World);

    public void Update(World world)
    {
        var main = Camera.MainOf(world);
        if (ReferenceEquals(main, camera))
            return;
        camera = main;
        // Without a main camera the rest of the cache stays as it was.
        if (main is null)
            return;
        cameraObject = main.Node;
        shaker = cameraObject.GetComponent<FXS_CameraShaker>();
        parentObject = cameraObject.Parent;
        animController = parentObject?.GetComponent<AnimController>();
    }

    /// <summary>True for the cached camera's node and for its rig.</summary>
    public bool IsCurrentCamera(Node? node) =>
        node is not null && (ReferenceEquals(node, cameraObject) || ReferenceEquals(node, parentObject));

    /// <summary>True when some camera of the world sits on a node whose own active flag is set.</summary>
    public bool IsActiveCamera() => IsActiveCamera(EngineRuntime.Current.World);

    public bool IsActiveCamera(World world)
    {
        var cameras = CameraRegistry.Of(world).All;
        if (cameras.Count == 0)
            return false;
        if (allCameras.Length < cameras.Count)
            allCameras = new Camera[cameras.Count];
        for (var i = 0; i < cameras.Count; i++)
            allCameras[i] = cameras[i];
        for (var i = 0; i < cameras.Count; i++)
        {
            if (allCameras[i].Node.ActiveSelf)
                return true;
        }
        return false;
    }

    /// <summary>Sets the trigger on the camera rig's controller; false when there is no rig or it has no such trigger.</summary>
    public bool SetAnimationTrigger(string trigger)
    {
        if (!animController.Alive() || !animController!.HasParameter(trigger, AnimParameterType.Trigger))
            return false;
        animController.SetTrigger(trigger);
        return true;
    }

    public void Shake(ShakeStrength strength)
    {
        if (!shaker.Alive())
            return;
        switch (strength)
        {
            case ShakeStrength.Small:
                shaker.CameraShakeSmall();
                break;
            case ShakeStrength.Medium:
                shaker.CameraShakeMedium();
                break;
            case ShakeStrength.Large:
                shaker.CameraShakeLarge();
                break;
        }
    }
}
