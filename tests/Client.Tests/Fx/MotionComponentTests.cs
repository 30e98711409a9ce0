/*
 * Exercises the small components that move, turn, spawn or emit as part of an effect. Each test
 * places nodes in the active scene, steps the host a counted number of frames, and compares
 * transforms or spawned copies with values worked out by hand. Frames last 1/8 s unless a test
 * sets its own, which makes eight of them one second and keeps the sums exact in floating point.
 */
using System.Numerics;
using CardClient.Engine;
using CardClient.Engine.Particles;
using CardClient.Engine.Rendering;
using CardClient.Fx;
using CardClient.Tests.Support;

namespace CardClient.Tests.Fx;

public sealed class MotionComponentTests : ClientTest
{
    public MotionComponentTests()
    {
        Host.FrameTime = 0.125f;
    }

    private Scene Scene => Host.World.ActiveScene;

    private static void AssertNear(Vector3 expected, Vector3 actual, float tolerance = 1e-4f) =>
        Assert.True(Vector3.Distance(expected, actual) < tolerance, $"expected {expected}, was {actual}");

    private Camera MainCamera(Vector3 at)
    {
        var node = Scene.CreateNode("Camera");
        node.Transform.LocalPosition = at;
        var camera = node.AddComponent<Camera>();
        camera.IsMainCamera = true;
        return camera;
    }

    [Fact]
    public void Timed_rotation_spins_about_its_own_axis_at_its_rate()
    {
        var node = new Node("Spinner");
        // Starts tilted, so that a spin about the world's vertical axis would give a different
        // result from one about the node's own.
        node.Transform.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitX, MathF.PI / 2f);
        var spin = node.AddComponent<TimedRotation>();
        spin.rotationInDegreesPerSecond = 90f;
        Scene.AddRoot(node);

        // Eight frames make one second, hence 90 degrees.
        Host.RunFrames(8);

        // A quarter turn about its own up axis, which the first turn laid along world z.
        var expected = Quaternion.CreateFromAxisAngle(Vector3.UnitX, MathF.PI / 2f) * Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI / 2f);
        AssertNear(Vector3.Transform(Vector3.UnitX, expected), Vector3.Transform(Vector3.UnitX, node.Transform.Rotation));
    }

    [Fact]
    public void Random_scale_and_orientation_stay_within_their_ranges()
    {
        var node = new Node("Jitter");
        var scale = node.AddComponent<FXScaleRandom>();
        scale.min = new Vector3(0.5f, 1f, 2f);
        // The minimum and maximum are equal in Y, so that component has to come out as exactly 1
        // while the others vary.
        scale.max = new Vector3(1f, 1f, 3f);
        var turn = node.AddComponent<FXS_randomOrientation>();
        turn.offset = new Vector3(90f, 0f, 0f);
        turn.axis = new Vector3(0f, 1f, 0f);
        Scene.AddRoot(node);

        var scales = new HashSet<Vector3>();
        for (var i = 0; i < 20; i++)
        {
            Host.Step();
            var s = node.Transform.LocalScale;
            Assert.InRange(s.X, 0.5f, 1f);
            Assert.Equal(1f, s.Y);
            Assert.InRange(s.Z, 2f, 3f);
            scales.Add(s);
            // Pitched by 90 degrees whatever the yaw: up lies flat.
            Assert.Equal(0f, node.Transform.Up.Y, 4);
        }
        // More than ten different scales in 20 frames shows that the roll is repeated over time
        // and not made once at the start.
        Assert.True(scales.Count > 10);
    }

    [Fact]
    public void Facing_components_turn_up_or_forward_towards_camera_and_challenge()
    {
        var camera = MainCamera(new Vector3(0f, 0f, -10f));
        var aim = Scene.CreateNode("Aim");
        aim.AddComponent<FXS_AimAtCamera>();
        var face = Scene.CreateNode("Face");
        // The speed is set this high so that the smoothed turn has arrived by the time it is
        // checked.
        face.AddComponent<FXS_faceCamera>().lerpSpeed = 100f;
        var challenge = Scene.CreateNode(FXS_ChallengeAimer.TargetName);
        challenge.Transform.LocalPosition = new Vector3(3f, 0f, 0f);
        var aimer = Scene.CreateNode("Aimer");
        aimer.AddComponent<FXS_ChallengeAimer>();

        Host.Step();
        Host.Step();

        // The node sits at the origin and the camera at z = -10, so the direction to it is the
        // negative z axis.
        AssertNear(-Vector3.UnitZ, aim.Transform.Up);
        AssertNear(-Vector3.UnitZ, face.Transform.Up);
        AssertNear(Vector3.UnitX, aimer.Transform.Forward);

        // With the main camera off, the component has to turn to another live camera, although
        // that one is not marked as main.
        camera.Node.SetActive(false);
        var other = Scene.CreateNode("Other");
        other.Transform.LocalPosition = new Vector3(10f, 0f, 0f);
        other.AddComponent<Camera>();
        Host.Step();
        AssertNear(Vector3.UnitX, face.Transform.Up);
    }

    [Theory]
    [InlineData("PlayerSide", false)]
    [InlineData("OpponentSide", true)]
    public void The_diorama_turns_towards_the_camera_with_the_opponents_shift_and_not_at_all_in_the_hangar(string grandparent, bool shifted)
    {
        MainCamera(new Vector3(0f, 0f, -10f));
        // Builds three levels, because the side is told by the name of the node two levels above
        // the diorama.
        Node Diorama(string side)
        {
            var top = Scene.CreateNode(side);
            var middle = new Node("Portrait");
            middle.SetParent(top);
            var node = new Node("ShadowBox");
            node.AddComponent<FXS_ShadowBoxFaceCamera>().lerpSpeed = 100f;
            node.SetParent(middle);
            return node;
        }
        var board = Diorama(grandparent);

        Host.RunFrames(2);

        var toCamera = -Vector3.UnitZ;
        // For the opponent one unit of x is added before normalizing: (0, 0, -1) becomes about
        // (0.71, 0, -0.71).
        AssertNear(shifted ? Vector3.Normalize(toCamera + Vector3.UnitX) : toCamera, board.Transform.Up);

        // Set before the second diorama is made; that one must then keep its upright pose despite
        // the camera.
        FXS_ShadowBoxFaceCamera.HangarExists = static () => true;
        var hangar = Diorama(grandparent);
        Host.RunFrames(2);
        AssertNear(Vector3.UnitY, hangar.Transform.Up);
    }

    [Fact]
    public void The_commander_explosion_spawns_its_count_one_interval_apart_in_its_box_at_a_quarter_unit_high()
    {
        // At 1/16 s a frame, one frame after a spawn is too early for the 0.1 s interval and two
        // frames, 0.125 s, are enough. That is why spawns fall on odd frames.
        Host.FrameTime = 0.0625f;
        var node = new Node("Explosion");
        node.Transform.LocalPosition = new Vector3(3f, 5f, -2f);
        var explosion = node.AddComponent<FXS_CommanderExplosion>();
        explosion.fx = EffectTemplates.Empty("Boom");
        explosion.count = 5;
        // Lets time pass before the node joins the scene, so its first spawn cannot depend on the
        // clock being at zero.
        Host.RunFrames(2);
        Scene.AddRoot(node);

        var spawnFrames = new List<int>();
        // Runs well past the fifth spawn at frame 9, so a sixth would be noticed.
        for (var frame = 1; frame <= 20; frame++)
        {
            var before = Booms().Count;
            Host.Step();
            if (Booms().Count > before)
                spawnFrames.Add(frame);
        }

        // The first in its first frame, then each frame that is more than 0.1 s past the last spawn.
        Assert.Equal(new[] { 1, 3, 5, 7, 9 }, spawnFrames);
        // The box reaches one unit either side of the node in x and z, while the height is 0.25
        // whatever the node's own height of 5.
        Assert.All(Booms(), boom =>
        {
            var p = boom.Transform.Position;
            Assert.Equal(0.25f, p.Y);
            Assert.InRange(p.X, 2f, 4f);
            Assert.InRange(p.Z, -3f, -1f);
        });
    }

    private List<Node> Booms() => Scene.Roots.Where(n => n.Name == "Boom(Clone)").ToList();

    [Theory]
    [InlineData(0f, "OpponentCommanderTile(Clone)")]
    [InlineData(-0.5f, "PlayerCommanderTile(Clone)")]
    public void The_commander_strike_aims_across_the_board_and_spawns_hits_that_last_three_seconds(float z, string expected)
    {
        // The strike picks its target by its own z: at 0 it aims at the opponent's tile, and at
        // -0.5, on the player's side, at the player's.
        var player = Scene.CreateNode(FXS_AimAtOpponentCommander.PlayerTile);
        player.Transform.LocalPosition = new Vector3(0f, 1f, -6f);
        var opponent = Scene.CreateNode(FXS_AimAtOpponentCommander.OpponentTile);
        opponent.Transform.LocalPosition = new Vector3(2f, 1f, 6f);
        var node = new Node("Strike");
        node.Transform.LocalPosition = new Vector3(2f, 0f, z);
        var strike = node.AddComponent<FXS_AimAtOpponentCommander>();
        strike.hitFx = EffectTemplates.Empty("Hit");
        Scene.AddRoot(node);

        Host.Step();
        Assert.Equal(expected, strike.commander!.Name);
        // The tiles lie one unit above the strike, yet the aim stays level.
        Assert.Equal(0f, node.Transform.Forward.Y, 4);

        Host.RunFrames(4);
        var hits = Scene.Roots.Where(n => n.Name == "Hit(Clone)").ToList();
        Assert.NotEmpty(hits);
        var target = strike.commander.Transform.Position;
        Assert.All(hits, h => Assert.Equal(target.Y + 0.25f, h.Transform.Position.Y, 4));
        var first = hits[0];
        // Three seconds are 24 frames, so a limit of 30 leaves some slack without letting a hit
        // that stays for good pass.
        Assert.True(Host.RunUntil(() => !first.Alive(), maxFrames: 30));
    }

    [Fact]
    public void The_commander_strike_without_a_tile_never_spawns()
    {
        var node = new Node("Strike");
        node.AddComponent<FXS_AimAtOpponentCommander>().hitFx = EffectTemplates.Empty("Hit");
        Scene.AddRoot(node);

        // Far longer than the five frames within which the test above already sees hits.
        Host.RunFrames(20);

        Assert.DoesNotContain(Scene.Roots, n => n.Name == "Hit(Clone)");
    }

    [Fact]
    public void Emitting_at_points_puts_one_particle_at_each_point_per_emission_and_ends_at_the_last()
    {
        var points = new[] { new Vector3(1f, 0f, 0f), new Vector3(0f, 2f, 0f), new Vector3(0f, 0f, 3f) }
            .Select((p, i) =>
            {
                var n = Scene.CreateNode($"Point{i}");
                n.Transform.LocalPosition = p;
                return n;
            }).ToArray();
        var node = new Node("Emitter");
        var system = node.AddComponent<ParticleSystem>();
        // Automatic play is off, so the particles come from the component alone. World space, no
        // radius and no speed keep each one exactly where it was emitted, even after the node
        // moves on, and ten seconds of life outlast the test.
        system.PlayOnAwake = false;
        system.SimulationSpace = ParticleSimulationSpace.World;
        system.ShapeRadius = 0f;
        system.StartSpeed = ParticleRange.Constant(0f);
        system.StartLifetime = ParticleRange.Constant(10f);
        var emitter = node.AddComponent<FXS_EmitAtPoints>();
        emitter.points = points;
        emitter.rate = 4f;
        Scene.AddRoot(node);

        // Four per second: the first emission comes once more than 0.25 s have passed since the start.
        Host.RunFrames(3);
        Assert.Equal(0, system.ParticleCount);
        Host.Step();
        Assert.Equal(3, system.ParticleCount);
        // The weights give the three points the keys 1, 20 and 300, which sorts the particles into
        // the order of the points array.
        var positions = system.Particles.ToArray().Select(p => p.Position).OrderBy(p => p.X + 10f * p.Y + 100f * p.Z).ToArray();
        Assert.Equal(points.Select(p => p.Transform.Position), positions);
        AssertNear(new Vector3(0f, 0f, 3f), node.Transform.Position);

        // Two frames are exactly 0.25 s, which is not yet more than the interval, so the second
        // emission needs the third frame.
        Host.RunFrames(3);
        Assert.Equal(6, system.ParticleCount);
    }
}
