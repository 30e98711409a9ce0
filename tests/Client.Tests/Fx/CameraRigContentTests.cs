/*
 * Drives the shipped battle camera rig by its animation triggers and checks the states, positions
 * and animation events that follow. The constructor loads the bundle from the source tree, spawns
 * the rig and records every animation event in _heard. Tests advance through Frames, which steps
 * the world and then the event manager. With frames of a quarter second, the frame counts in the
 * tests measure the length of the shipped transitions and clips, so retiming that content means
 * changing them too.
 */
using System.Numerics;
using CardClient.Engine;
using CardClient.Engine.Animation;
using CardClient.Engine.Bundles;
using CardClient.Engine.Content;
using CardClient.Events;
using CardClient.Fx;
using CardClient.Sequences;
using CardClient.Tests.Support;

namespace CardClient.Tests.Fx;

/// <summary>The battle camera rig of the shipped "scenes" bundle, read from its sources as the client loads it.</summary>
public sealed class CameraRigContentTests : ClientTest
{
    private readonly AnimController _rig;
    private readonly List<(string Name, string Param)> _heard = new();

    public CameraRigContentTests()
    {
        Host.FrameTime = 0.25f;
        var bundle = new AssetBundle(ShippedBundle("scenes"));
        Assert.Empty(bundle.Problems);
        var template = (Template)bundle.LoadAsset("BattleCameraRig")!;
        _rig = template.Instantiate(Host.World).GetComponent<AnimController>()!;
        EventManager.Instance.AddListener(BaseEvent.Type.AnimationEvent, e =>
        {
            var record = (AnimationEventEvent)e;
            // The check runs inside the listener, so an event posted for another node fails the
            // test during Frames.
            Assert.Same(_rig.Node, record.Target);
            _heard.Add((record.EventName, record.Param));
        });
    }

    /// <summary>
    /// Climbs from the test output folder to the folder holding the solution file, so the tests
    /// must run from somewhere below it. Each file is packed under a path with forward slashes:
    /// x/y.json in the scenes folder becomes Assets/scenes/x/y.json. The bundle.json file is left
    /// out of the entries.
    /// </summary>
    internal static BundleFileContents ShippedBundle(string name)
    {
        var dir = new DirectoryInfo(AppContext.BaseDirectory);
        while (!File.Exists(Path.Combine(dir!.FullName, "CardClient.sln")))
            dir = dir.Parent;
        var folder = Path.Combine(dir.FullName, "content", "bundles", name);
        var entries = Directory.EnumerateFiles(folder, "*", SearchOption.AllDirectories)
            .Where(f => Path.GetFileName(f) != "bundle.json")
            .Select(f => new BundleFileEntry($"Assets/{name}/{Path.GetRelativePath(folder, f).Replace('\\', '/')}", File.ReadAllBytes(f)))
            .ToList();
        return new BundleFileContents(name, entries);
    }

    private void Frames(int count)
    {
        for (var i = 0; i < count; i++)
        {
            Host.Step();
            // Animation events raised during the step reach the listener through this update, so
            // it has to follow the step.
            EventManager.Instance.Update();
        }
    }

    [Theory]
    [InlineData("zoomToPlayer", "ZoomPlayer")]
    [InlineData("zoomToOpponent", "ZoomOpponent")]
    [InlineData("Vignette", "Vignette")]
    [InlineData("playIntro", "Intro")]
    [InlineData("playerDeath", "PlayerDeath")]
    [InlineData("opponentDeath", "OpponentDeath")]
    public void Every_trigger_the_board_fires_leads_the_rig_to_its_state(string trigger, string state)
    {
        Assert.True(_rig.HasParameter(trigger, AnimParameterType.Trigger));
        Frames(1);
        _rig.SetTrigger(trigger);
        Frames(4);
        Assert.Equal(state, _rig.GetCurrentStateInfo(0).Name);
    }

    /// <summary>
    /// The frame count pins the blend to one frame. After returnToIdle the rig is still blending at
    /// 0.5 seconds and home by 0.75; after ZoomOutSlow it is still blending at 2 seconds and home
    /// by 2.25.
    /// </summary>
    [Theory]
    [InlineData("returnToIdle", 3)]
    [InlineData("ZoomOutSlow", 9)]
    public void Both_ways_back_to_idle_bring_the_rig_home_the_slow_one_slower(string trigger, int frames)
    {
        Frames(1);
        var home = _rig.Node.Transform.LocalPosition;
        _rig.SetTrigger("zoomToPlayer");
        Frames(4);
        Assert.NotEqual(home, _rig.Node.Transform.LocalPosition);
        _rig.SetTrigger(trigger);
        Frames(frames - 1);
        Assert.True(_rig.IsInTransition(0));
        Frames(1);
        Assert.Equal("Idle", _rig.GetCurrentStateInfo(0).Name);
        Assert.True(Vector3.Distance(home, _rig.Node.Transform.LocalPosition) < 1e-4f);
    }

    [Fact]
    public void A_death_cinematic_posts_its_die_and_then_its_end_once()
    {
        Frames(1);
        _rig.SetTrigger("opponentDeath");
        Frames(20);
        // Comparing the whole list checks the order and also catches repeats, since 20 frames give
        // the clip 5 seconds. The rig stays in the death state afterwards and does not return to
        // Idle by itself.
        Assert.Equal(new[] { ("Die", "opponent"), ("ClipComplete", "Rig_OpponentDeath") }, _heard);
        Assert.Equal("OpponentDeath", _rig.GetCurrentStateInfo(0).Name);
    }

    [Fact]
    public void The_camera_service_reports_the_rigs_camera_and_its_triggers_move_the_rig()
    {
        Frames(1);
        var cameras = CameraManager.Instance;
        // Frames does not update the camera service, so this call is needed before a current
        // camera can be read.
        cameras.Update();
        var camera = cameras.CurrentCamera!;
        Assert.Equal("Main Camera", camera.Node.Name);
        Assert.True(cameras.IsCurrentCamera(_rig.Node));
        cameras.SetAnimationTrigger("Vignette");
        Frames(3);
        Assert.Equal("Vignette", _rig.GetCurrentStateInfo(0).Name);
        cameras.Shake(CameraManager.ShakeStrength.Large);
        Assert.True(camera.Node.GetComponent<FXS_CameraShaker>()!.isShaking);
    }

    [Fact]
    public void The_intro_flies_in_and_settles_in_idle()
    {
        Frames(1);
        var home = _rig.Node.Transform.LocalPosition;
        _rig.SetTrigger("playIntro");
        Frames(1);
        // One frame in, the rig must already be high above the board. The 11 frames after that
        // make 3 seconds in all for landing and blending into Idle.
        Assert.True(_rig.Node.Transform.LocalPosition.Y > 20f);
        Frames(11);
        Assert.Equal("Idle", _rig.GetCurrentStateInfo(0).Name);
        Assert.True(Vector3.Distance(home, _rig.Node.Transform.LocalPosition) < 1e-4f);
    }
}
