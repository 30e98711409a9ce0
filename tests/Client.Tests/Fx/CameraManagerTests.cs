/*
 * Checks the camera service and the components that ask it, or the main camera, for shakes and
 * animation triggers. Tests build small rigs with Rig, whose controller comes from a generated
 * asset, and read the outcome from the state name or from the shaker's fields. Frame steps the
 * world and then updates the service, which is how its cached camera gets refreshed. Tests that
 * call only Host.Step leave that cache alone and cover behaviour that does not wait for it.
 */
using CardClient.Engine;
using CardClient.Engine.Animation;
using CardClient.Engine.Rendering;
using CardClient.Fx;
using CardClient.Shell;
using CardClient.Tests.Support;

namespace CardClient.Tests.Fx;

public sealed class CameraManagerTests : ClientTest
{
    private readonly FxTestAssets _assets = new();

    public CameraManagerTests()
    {
        Host.FrameTime = 0.25f;
        // Each trigger leads from any state to the state of the same name, so the state name tells
        // which trigger arrived. Idle stands first and no transition leads to it, so a rig still
        // in Idle has received none.
        _assets.Controller("Rig", """
            { "parameters": [ { "name": "zoomToPlayer", "type": "Trigger" }, { "name": "zoomToOpponent", "type": "Trigger" },
                              { "name": "returnToIdle", "type": "Trigger" }, { "name": "ZoomOutSlow", "type": "Trigger" },
                              { "name": "Vignette", "type": "Trigger" }, { "name": "Go", "type": "Trigger" } ],
              "layers": [ { "states": [ { "name": "Idle" }, { "name": "zoomToPlayer" }, { "name": "zoomToOpponent" },
                                        { "name": "returnToIdle" }, { "name": "ZoomOutSlow" }, { "name": "Vignette" }, { "name": "Go" } ],
                "anyState": [
                  { "to": "zoomToPlayer", "conditions": [ { "parameter": "zoomToPlayer" } ] },
                  { "to": "zoomToOpponent", "conditions": [ { "parameter": "zoomToOpponent" } ] },
                  { "to": "returnToIdle", "conditions": [ { "parameter": "returnToIdle" } ] },
                  { "to": "ZoomOutSlow", "conditions": [ { "parameter": "ZoomOutSlow" } ] },
                  { "to": "Vignette", "conditions": [ { "parameter": "Vignette" } ] },
                  { "to": "Go", "conditions": [ { "parameter": "Go" } ] } ] } ] }
            """);
    }

    private static CameraManager Cameras => CameraManager.Instance;

    /// <summary>A rig with a controller and a main camera below it, with a shaker.</summary>
    private (Node Rig, Camera Camera) Rig(string name = "rig", bool shaker = true, bool rigController = true)
    {
        var rig = new Node(name, Host.World.ActiveScene);
        if (rigController)
            rig.AddComponent<AnimController>().Controller = (AnimationController)_assets.FindAsset("Rig")!;
        // The camera node gets no scene of its own; it joins the world through its parent rig, so
        // destroying or hiding the rig takes the camera with it.
        var node = new Node(name + " camera");
        node.SetParent(rig);
        if (shaker)
            node.AddComponent<FXS_CameraShaker>();
        var camera = node.AddComponent<Camera>();
        camera.IsMainCamera = true;
        return (rig, camera);
    }

    private static string State(Node node) => node.GetComponent<AnimController>()!.GetCurrentStateInfo(0).Name;

    /// <summary>
    /// The step comes first, so the service looks for its camera in a world where nodes made or
    /// destroyed by the test have already been processed.
    /// </summary>
    private void Frame()
    {
        Host.Step();
        Cameras.Update();
    }

    [Fact]
    public void A_new_main_camera_is_cached_on_the_next_update_with_its_shaker_and_rig()
    {
        var (oldRig, oldCamera) = Rig("old");
        Frame();
        Assert.Same(oldCamera, Cameras.CurrentCamera);
        Host.World.Destroy(oldRig);
        var (rig, camera) = Rig("new");
        // The new rig exists already but is not current, because the cache changes only with the
        // next service update, inside Frame.
        Assert.False(Cameras.IsCurrentCamera(rig));
        Frame();
        Assert.Same(camera, Cameras.CurrentCamera);
        Assert.True(Cameras.IsCurrentCamera(rig));
        Assert.True(Cameras.IsCurrentCamera(camera.Node));
        Assert.False(Cameras.IsCurrentCamera(oldRig));
        Assert.False(Cameras.IsCurrentCamera(new Node("other", Host.World.ActiveScene)));

        Cameras.Shake(CameraManager.ShakeStrength.Medium);
        var shaker = camera.Node.GetComponent<FXS_CameraShaker>()!;
        Assert.True(shaker.isShaking);
        Assert.Equal(0.75f, shaker.durration);
        Cameras.SetAnimationTrigger("Go");
        // The trigger is only set by the call before; the step inside Frame lets the controller
        // act on it.
        Frame();
        Assert.Equal("Go", State(rig));
    }

    [Fact]
    public void Shaking_with_none_or_without_a_shaker_and_triggers_without_a_rig_controller_do_nothing()
    {
        var (_, camera) = Rig();
        Frame();
        Cameras.Shake(CameraManager.ShakeStrength.None);
        Assert.False(camera.Node.GetComponent<FXS_CameraShaker>()!.isShaking);

        // Destroying the parent removes the whole first rig, so the bare one is the only main
        // camera left to be cached.
        Host.World.Destroy(camera.Node.Parent);
        var (bare, _) = Rig("bare", shaker: false, rigController: false);
        Frame();
        Cameras.Shake(CameraManager.ShakeStrength.Large);
        Cameras.SetAnimationTrigger("Go");
        // This shows that the two calls above had a current camera that lacks both shaker and
        // controller. They pass by not throwing.
        Assert.True(Cameras.IsCurrentCamera(bare));
    }

    [Fact]
    public void A_gone_main_camera_leaves_the_cache_but_nothing_is_asked_of_it()
    {
        var (rig, _) = Rig();
        Frame();
        Host.World.Destroy(rig);
        // The cache lets go of the destroyed camera in this update. The calls that follow then run
        // with no current camera and must simply return.
        Frame();
        Assert.Null(Cameras.CurrentCamera);
        Cameras.Shake(CameraManager.ShakeStrength.Small);
        Cameras.SetAnimationTrigger("Go");
    }

    [Fact]
    public void A_camera_counts_as_active_only_while_shown()
    {
        Assert.False(Cameras.IsActiveCamera());
        var (rig, _) = Rig();
        // No service update has run since the rig was made, so the answer comes from the cameras
        // as they are now and not from the cache. Hiding the rig below changes it at once for the
        // same reason.
        Assert.True(Cameras.IsActiveCamera());
        rig.SetActive(false);
        Assert.False(Cameras.IsActiveCamera());
    }

    /// <summary>
    /// A null state marks the shake case, where the controller must stay in Idle and the shaker
    /// must run for 0.5 seconds. For other names the text itself is the trigger, and the shaker
    /// must stay still.
    /// </summary>
    [Theory]
    [InlineData("shake", null)]
    [InlineData("Vignette", "Vignette")]
    public void A_camera_event_shakes_on_shake_and_otherwise_sets_that_trigger(string name, string? state)
    {
        var (rig, camera) = Rig();
        Frame();
        var events = new Node("effect", Host.World.ActiveScene).AddComponent<CameraEvent>();
        events.CameraMainSetTrigger(name);
        Frame();
        var shaker = camera.Node.GetComponent<FXS_CameraShaker>()!;
        if (state is null)
        {
            Assert.True(shaker.isShaking);
            Assert.Equal(0.5f, shaker.durration);
            Assert.True(Logs.Has(LogLevel.Warning, "Camera Shake Animation requested by effect"));
            Assert.Equal("Idle", State(rig));
        }
        else
        {
            Assert.False(shaker.isShaking);
            Assert.True(Logs.Has(LogLevel.Warning, $"Camera Animation {name} requested by effect"));
            Assert.Equal(state, State(rig));
        }
    }

    [Fact]
    public void The_cameras_own_controller_takes_camera_triggers_before_its_rigs()
    {
        var (rig, camera) = Rig();
        var own = camera.Node.AddComponent<AnimController>();
        own.Controller = (AnimationController)_assets.FindAsset("Rig")!;
        new Node("effect", Host.World.ActiveScene).AddComponent<CameraEvent>().CameraMainSetTrigger("Go");
        // Both controllers know the trigger, so the rig staying in Idle proves that only the
        // camera's own controller was given it. The service is not updated in this test, so the
        // event does not need a cached camera.
        Host.Step();
        Assert.Equal("Go", State(camera.Node));
        Assert.Equal("Idle", State(rig));
    }

    /// <summary>
    /// The z of the event node decides the side, even though the method called is ZoomToPlayer.
    /// Only a z above zero means the player: 0.01 zooms there, while exactly 0 counts as the
    /// opponent's side, as -3 does.
    /// </summary>
    [Theory]
    [InlineData(0f, "zoomToOpponent")]
    [InlineData(0.01f, "zoomToPlayer")]
    [InlineData(-3f, "zoomToOpponent")]
    public void Zooming_to_a_side_follows_where_the_event_node_stands(float z, string state)
    {
        var (rig, _) = Rig();
        var events = new Node("tile", Host.World.ActiveScene).AddComponent<FXS_GameCameraEvents>();
        events.Transform.Position = new System.Numerics.Vector3(0, 0, z);
        events.ZoomToPlayer();
        Host.Step();
        Assert.Equal(state, State(rig));
    }

    /// <summary>
    /// The operation is looked up by name through reflection, so these strings must match public
    /// methods of FXS_GameCameraEvents. A renamed method would compile here and fail only when the
    /// test runs.
    /// </summary>
    [Theory]
    [InlineData("ZoomOut", "returnToIdle")]
    [InlineData("ZoomOutSlow", "ZoomOutSlow")]
    [InlineData("MoveToVignette", "Vignette")]
    public void The_other_camera_events_fire_their_triggers(string operation, string state)
    {
        var (rig, _) = Rig();
        var events = new Node("effect", Host.World.ActiveScene).AddComponent<FXS_GameCameraEvents>();
        typeof(FXS_GameCameraEvents).GetMethod(operation)!.Invoke(events, null);
        Host.Step();
        Assert.Equal(state, State(rig));
    }

    [Fact]
    public void Camera_events_without_a_main_camera_do_nothing()
    {
        var node = new Node("effect", Host.World.ActiveScene);
        node.AddComponent<FXS_GameCameraEvents>().ZoomOut();
        node.AddComponent<CameraEvent>().CameraMainSetTrigger("Vignette");
        var shakes = node.AddComponent<FXS_CameraShakeEvents>();
        // The shake events look for their shaker in their first frame. With no camera there the
        // field stays null, and the large shake must cope with that.
        Host.Step();
        shakes.CameraShakeLarge();
        Assert.Null(shakes.shaker);
    }

    [Fact]
    public void Shake_events_use_the_shaker_of_the_last_camera_shown_at_their_first_frame()
    {
        var (_, first) = Rig("first");
        var (_, second) = Rig("second");
        // Both cameras are main cameras, and the greater depth places this one last. It has to be
        // set before the step below, in which the shake events pick their shaker.
        second.Depth = 5f;
        var shakes = new Node("effect", Host.World.ActiveScene).AddComponent<FXS_CameraShakeEvents>();
        Host.Step();
        shakes.CameraShakeSMall();
        Assert.Equal(0.5f, second.Node.GetComponent<FXS_CameraShaker>()!.durration);
        Assert.False(first.Node.GetComponent<FXS_CameraShaker>()!.isShaking);
        // No step passes between these calls, so each one replaces the duration of a shake still
        // running: 0.5, then 0.75, then 1 second.
        shakes.CameraShakeMedium();
        Assert.Equal(0.75f, second.Node.GetComponent<FXS_CameraShaker>()!.durration);
        shakes.CameraShakeLarge();
        Assert.Equal(1f, second.Node.GetComponent<FXS_CameraShaker>()!.durration);
    }
}
