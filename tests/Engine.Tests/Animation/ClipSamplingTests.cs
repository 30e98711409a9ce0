/*
 * Plays small JSON clips on a three-node rig through an AnimController and checks the values found
 * on the nodes after whole frames. Each test adds its clips to the asset set first, then builds
 * the rig, then loads a controller that names those clips, and only then steps the host. One step
 * moves time on by a quarter of a second before the checks read the pose, so the first step shows
 * a one-second clip at 0.25. The node values set by the rig are what any axis without a curve must
 * still show.
 */
using System.Numerics;
using CardClient.Engine.Animation;
using CardClient.Engine.Hosting;

namespace CardClient.Engine.Tests.Animation;

public sealed class ClipSamplingTests : IDisposable
{
    /// <summary>
    /// A quarter second has an exact float value, so whole vectors can be compared below without a
    /// tolerance.
    /// </summary>
    private readonly HeadlessHost _host = new(frameTime: 0.25f, inMemoryStore: true, rethrowComponentErrors: true);
    private readonly TestAnimationAssets _assets = new();

    public void Dispose() => _host.Dispose();

    /// <summary>
    /// Builds rig/Arm/Hand. The arm's position (1, 2, 3) and scale (2, 2, 2) differ from the usual
    /// defaults, so a curve that wrote to a neighbouring axis, or reset it, would show.
    /// </summary>
    private Node Rig(out Node arm)
    {
        var root = new Node("rig", _host.World.ActiveScene);
        arm = new Node("Arm");
        arm.SetParent(root);
        var hand = new Node("Hand");
        hand.SetParent(arm);
        // Curves on "Arm/Hand" need these targets: Dial for the component floats, a field and a
        // property, and FakeMaterials for "material._Alpha".
        hand.AddComponent<Dial>();
        hand.AddComponent<FakeMaterials>();
        arm.Transform.LocalPosition = new Vector3(1, 2, 3);
        arm.Transform.LocalScale = new Vector3(2, 2, 2);
        return root;
    }

    private AnimController Animate(Node root, string controllerJson)
    {
        var animator = root.AddComponent<AnimController>();
        // The controller names its clips, so they must already be in the asset set when it is
        // decoded here.
        animator.Controller = _assets.Controller("Rig", controllerJson);
        // An asset can load and still leave problems behind; stopping here keeps a content mistake
        // from turning up later as a puzzling wrong pose.
        Assert.Empty(_assets.Problems);
        return animator;
    }

    [Fact]
    public void A_clip_drives_transform_axes_the_active_flag_and_floats_on_the_nodes_below()
    {
        // The "active" curve has two keys at 0.5, one ending at 1 and one starting at 0, which
        // makes a clean step there instead of a slope.
        _assets.Clip("Wave", """
            { "length": 1, "curves": [
              { "path": "Arm", "property": "position.y", "curve": [[0, 0], [1, 4]] },
              { "path": "Arm", "property": "rotation.y", "curve": [[0, 0], [1, 90]] },
              { "path": "Arm", "property": "scale.x", "curve": [[0, 1], [1, 3]] },
              { "path": "Arm/Hand", "property": "active", "curve": [[0, 1], [0.5, 1, 0, 0], [0.5, 0], [1, 0]] },
              { "path": "Arm/Hand", "component": "CardClient.Engine.Tests.Animation.Dial", "property": "Level", "curve": [[0, 0], [1, 1]] },
              { "path": "Arm/Hand", "component": "CardClient.Engine.Tests.Animation.Dial", "property": "Brightness", "curve": [[0, 10], [1, 0]] },
              { "path": "Arm/Hand", "property": "material._Alpha", "curve": [[0, 1], [1, 0]] } ] }
            """);
        var root = Rig(out var arm);
        Animate(root, """{ "layers": [ { "states": [ { "name": "Wave", "clip": "Wave" } ] } ] }""");
        var hand = arm.FindChild("Hand")!;

        // At 0.25 each straight curve is a quarter of the way along: rotation 90 × 0.25 = 22.5,
        // scale 1 + 2 × 0.25 = 1.5, Brightness 10 - 2.5 = 7.5.
        _host.Step();
        Assert.Equal(new Vector3(1, 1, 3), arm.Transform.LocalPosition);
        Assert.Equal(22.5f, arm.Transform.LocalEulerAngles.Y, 3);
        Assert.Equal(new Vector3(1.5f, 2, 2), arm.Transform.LocalScale);
        Assert.True(hand.ActiveSelf);
        Assert.Equal(0.25f, hand.GetComponent<Dial>()!.Level, 4);
        Assert.Equal(7.5f, hand.GetComponent<Dial>()!.Brightness, 4);
        Assert.Equal(0.75f, hand.GetComponent<FakeMaterials>()!.Values["_Alpha"], 4);

        // Three frames in all bring the clip to 0.75, past the step at 0.5.
        _host.RunFrames(2);
        Assert.False(hand.ActiveSelf);
        // Eight frames make two seconds, twice the length of the clip.
        _host.RunFrames(5);
        // A clip that plays once holds its last pose.
        Assert.Equal(new Vector3(1, 4, 3), arm.Transform.LocalPosition);
        Assert.Equal(90f, arm.Transform.LocalEulerAngles.Y, 3);
    }

    [Fact]
    public void Values_no_playing_state_animates_are_left_to_whoever_sets_them()
    {
        _assets.Clip("Lift", """{ "length": 1, "curves": [ { "path": "Arm", "property": "position.y", "curve": [[0, 5], [1, 5]] } ] }""");
        var root = Rig(out var arm);
        var animator = Animate(root, """
            { "parameters": [ { "name": "Drop", "type": "Trigger" } ],
              "layers": [ { "states": [ { "name": "Lift", "clip": "Lift", "transitions": [ { "to": "Still", "conditions": [ { "parameter": "Drop" } ] } ] },
                                        { "name": "Still" } ] } ] }
            """);
        _host.Step();
        Assert.Equal(5f, arm.Transform.LocalPosition.Y);
        // "Still" has no clip, so once this transition is taken nothing animates the arm.
        animator.SetTrigger("Drop");
        _host.Step();
        // The position is set only after the step that leaves "Lift". If that state were still
        // sampled, y would be back at 5 within the next three frames.
        arm.Transform.LocalPosition = new Vector3(0, -1, 0);
        _host.RunFrames(3);
        Assert.Equal(new Vector3(0, -1, 0), arm.Transform.LocalPosition);
    }

    [Fact]
    public void A_layer_mixes_its_pose_over_the_layers_below_by_its_weight()
    {
        _assets.Clip("Low", """{ "length": 1, "curves": [ { "path": "Arm", "property": "position.x", "curve": [[0, 0], [1, 0]] } ] }""");
        _assets.Clip("High", """
            { "length": 1, "curves": [ { "path": "Arm", "property": "position.x", "curve": [[0, 8], [1, 8]] },
                                       { "path": "Arm", "property": "position.z", "curve": [[0, 7], [1, 7]] } ] }
            """);
        var root = Rig(out var arm);
        var animator = Animate(root, """
            { "layers": [ { "name": "Base", "states": [ { "name": "Low", "clip": "Low" } ] },
                          { "name": "Top", "weight": 0.25, "states": [ { "name": "High", "clip": "High" } ] } ] }
            """);
        _host.Step();
        // x: 0 below, 8 above at a quarter; z: nothing below, so the node's own 3 towards 7.
        Assert.Equal(2f, arm.Transform.LocalPosition.X, 4);
        // 3 + (7 - 3) × 0.25 = 4.
        Assert.Equal(4f, arm.Transform.LocalPosition.Z, 4);
        animator.SetLayerWeight(1, 1f);
        // The bottom layer does not take a weight of 0. The x value cannot show this, since the
        // top layer at full weight gives 8 either way, so the weight itself is read back below.
        animator.SetLayerWeight(0, 0f);
        _host.Step();
        Assert.Equal(8f, arm.Transform.LocalPosition.X, 4);
        Assert.Equal(1f, animator.GetLayerWeight(0));
    }

    [Fact]
    public void A_curve_on_a_missing_node_is_skipped_and_the_rest_still_plays()
    {
        // The rig has no "Leg". The clip is decoded without knowing the rig, so Animate still
        // finds no problems and the missing path matters only once the clip plays.
        _assets.Clip("Half", """
            { "length": 1, "curves": [ { "path": "Leg", "property": "position.x", "curve": [[0, 1], [1, 1]] },
                                       { "path": "Arm", "property": "position.x", "curve": [[0, 9], [1, 9]] } ] }
            """);
        var root = Rig(out var arm);
        Animate(root, """{ "layers": [ { "states": [ { "name": "Half", "clip": "Half" } ] } ] }""");
        _host.Step();
        Assert.Equal(9f, arm.Transform.LocalPosition.X);
    }
}
