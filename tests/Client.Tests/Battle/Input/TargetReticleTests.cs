/*
 * Checks the aiming marker against a real input controller, camera and curve built in the
 * constructor, so each test starts from an initialised reticle that has no source yet. The tests
 * drive it by setting the source, then the state, and then read back which nodes are active, whose
 * child the line is, and the offset the input controller adds to its ray. The looks are plain
 * drawn nodes, one per state, held in the reticle's own info array.
 */
using System.Numerics;
using CardClient.Input;
using CardClient.Battle;
using CardClient.Engine;
using CardClient.Engine.Rendering;
using CardClient.Fx;
using CardClient.Tests.Fx;

namespace CardClient.Tests.Battle.Input;

/// <summary>The aiming marker: its looks by state, its line from the source, and the ray it moves up with it.</summary>
public sealed class TargetReticleTests : FxTest
{
    private readonly InputController _input;
    private readonly TargetReticle _reticle;
    private readonly BezierCurve _line;
    private readonly Node _source;

    public TargetReticleTests()
    {
        var camera = Scene.CreateNode("Camera").AddComponent<Camera>();
        // The camera stands ten units up, and the quarter turn about X carries +Z onto straight
        // down, towards the origin where the nodes lie.
        camera.Transform.Position = new Vector3(0f, 10f, 0f);
        camera.Transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitX, MathF.PI / 2f);
        _input = Scene.CreateNode("Input").AddComponent<InputController>();
        _input.uiCamera = camera;
        var root = Scene.CreateNode("Reticle");
        _reticle = root.AddComponent<TargetReticle>();
        _reticle.reticleVerticalOffset = 0.1f;
        // The state's numeric value is the index into reticleInfos, so the tests can look an entry
        // up by casting the state. Each look starts inactive; one seen active later was switched
        // on by SetState.
        for (var i = 0; i < (int)ReticleStates.NumStates; i++)
        {
            var look = Drawn(((ReticleStates)i).ToString(), root, new Material(FxShader("_Wipe:Float"))).Node;
            look.SetActive(false);
            _reticle.reticleInfos[i].reticleObject = look;
            // Invalid alone gets a colour with zero alpha, the case in which the line has to
            // disappear. Only Attack gets an end mesh, so the other states also cover a missing
            // one.
            _reticle.reticleInfos[i].curveColor = (ReticleStates)i == ReticleStates.Invalid ? new Color(0f, 0f, 0f, 0f) : new Color(1f, 0f, 0f, 1f);
            _reticle.reticleInfos[i].curveEndMesh = (ReticleStates)i == ReticleStates.Attack ? Drawn("AttackEnd", root).Node : null;
        }
        var lineNode = Scene.CreateNode("Line");
        var segment = new Node("Segment");
        segment.SetParent(lineNode);
        segment.SetActive(false);
        _line = lineNode.AddComponent<BezierCurve>();
        _line.lineMesh = segment;
        _source = Scene.CreateNode("Source");
        Host.Step();
        _reticle.Init(camera, _line, _input);
    }

    [Fact]
    public void Aiming_casts_the_ray_a_tenth_of_the_screen_above_the_pointer_until_it_stops()
    {
        _reticle.SetObject(_source);

        // 72 pixels is a tenth of a 720 pixel high screen.
        Assert.Equal(new Vector2(0f, 72f), _input.GetRaycastOffset());
        Assert.Same(_source, _line.Node.Parent);
        _reticle.ClearObject();
        Assert.Equal(Vector2.Zero, _input.GetRaycastOffset());
        Assert.False(_reticle.Node.ActiveSelf);
        // The line hangs under the source only while aiming; clearing must take it back, or it
        // would stay behind on a node the reticle does not own.
        Assert.Same(_reticle.Node, _line.Node.Parent);
    }

    [Fact]
    public void A_new_state_hides_the_old_look_and_its_end_and_a_look_without_a_line_colour_hides_the_line()
    {
        _reticle.SetObject(_source);
        _reticle.SetState(ReticleStates.Attack);
        var attack = _reticle.reticleInfos[(int)ReticleStates.Attack];
        Assert.True(attack.reticleObject!.ActiveSelf && attack.curveEndMesh!.ActiveSelf && _line.Node.ActiveSelf);

        _reticle.SetState(ReticleStates.Invalid);

        Assert.False(attack.reticleObject.ActiveSelf);
        Assert.False(attack.curveEndMesh.ActiveSelf);
        Assert.True(_reticle.reticleInfos[(int)ReticleStates.Invalid].reticleObject!.ActiveSelf);
        Assert.False(_line.Node.ActiveSelf);
        Assert.Equal(ReticleStates.Invalid, _reticle.CurrentState);
    }

    [Theory]
    [InlineData(ReticleStates.Move, 0f)]
    [InlineData(ReticleStates.Activate, 0.5f)]
    public void The_countdown_fills_only_the_activation_look(ReticleStates state, float expected)
    {
        _reticle.SetState(state);
        _reticle.SetCoundownValue(0.5f);

        // Both rows read the Activate look, whichever state is set: in Move the 0.5 must not reach
        // it, so its wipe still reads 0.
        var renderer = _reticle.reticleInfos[(int)ReticleStates.Activate].reticleObject!.GetComponent<Renderer>()!;
        Assert.Equal(expected, MaterialUtility.GetFloat(renderer, "_Wipe"));
    }

    [Fact]
    public void A_hidden_reticle_does_not_follow_the_pointer()
    {
        _reticle.SetObject(_source);
        _reticle.SetState(ReticleStates.Move);
        _reticle.Hide();
        var at = _reticle.Transform.Position;
        // The pointer moves and a frame passes before the update, so a reticle that still followed
        // would have a new position to go to.
        Host.Input.MovePointer(new Vector2(100f, 100f));
        Host.Step();

        _reticle.UpdateReticle(null);

        Assert.Equal(at, _reticle.Transform.Position);
        Assert.False(_line.Node.ActiveSelf);
    }
}
