/*
 * Steps the test host frame by frame and checks a rocket trail's flight, blast, camera shake and
 * ribbon mesh, then the two components that launch such trails. A trail flown by itself comes from
 * Launch, which clones the blueprint of TrailTemplate and calls Init; the launcher tests hand that
 * blueprint to BarrageFXControl or Rocket and add its node to the scene. Flight is counted in
 * frames but fading in seconds, so tests that depend on time set Host.FrameTime before stepping.
 */
using System.Numerics;
using CardClient.Engine;
using CardClient.Engine.Content;
using CardClient.Engine.Rendering;
using CardClient.Fx;
using CardClient.Tests.Support;

namespace CardClient.Tests.Fx;

public sealed class RocketTrailTests : ClientTest
{
    private Scene Scene => Host.World.ActiveScene;

    private static Template TrailTemplate()
    {
        var root = new Node("RocketTrail");
        var trail = root.AddComponent<FXObjectTrail>();
        trail.objectBlueprint = EffectTemplates.Empty("RocketBody");
        trail.explosionBlueprint = EffectTemplates.Empty("RocketBlast");
        root.AddComponent<MeshFilter>();
        root.AddComponent<MeshRenderer>().SharedMaterials.Add(new Material(BuiltInShaders.UnlitTransparent, "Trail"));
        return new Template("RocketTrail", root);
    }

    /// <summary>
    /// Init runs before any step, so the first frame a test runs is the first frame of flight, and
    /// RocketObject can be read at once.
    /// </summary>
    private FXObjectTrail Launch(Vector3 start, Vector3 end)
    {
        var trail = TrailTemplate().Instantiate(Host.World).GetComponent<FXObjectTrail>()!;
        trail.Init(start, end, 1f);
        return trail;
    }

    /// <summary>
    /// The two frame times differ fifteenfold and must give the same counts: the flight advances by
    /// one path point a frame, not by elapsed time.
    /// </summary>
    [Theory]
    [InlineData(1f / 60f)]
    [InlineData(0.25f)]
    public void The_rocket_stands_on_the_impact_point_on_the_11th_frame_and_explodes_on_the_12th_whatever_the_frame_time(float frameTime)
    {
        Host.FrameTime = frameTime;
        var trail = Launch(new Vector3(0f, 0f, -4f), new Vector3(2f, 0f, 4f));
        // Taken before the flight, because the blast ends this object and the last Alive() check
        // has to be asked of it.
        var rocket = trail.RocketObject!;

        Host.RunFrames(11);
        Assert.Equal(new Vector3(2f, 0f, 4f), rocket.Transform.Position);
        Assert.True(rocket.Alive());
        Assert.False(trail.Exploded);

        Host.Step();
        Assert.True(trail.Exploded);
        Assert.False(rocket.Alive());
        var blast = Host.World.Find("RocketBlast(Clone)")!;
        Assert.Equal(new Vector3(2f, 0f, 4f), blast.Transform.Position);
    }

    [Fact]
    public void The_explosion_starts_the_medium_shake_of_every_shown_camera_with_a_shaker()
    {
        // SetActive comes last, so the hidden camera has the same parts as the shown one and
        // differs in visibility alone.
        FXS_CameraShaker Shaken(string name, bool shown)
        {
            var node = Scene.CreateNode(name);
            node.AddComponent<Camera>();
            var shaker = node.AddComponent<FXS_CameraShaker>();
            node.SetActive(shown);
            return shaker;
        }
        var board = Shaken("Board", shown: true);
        var hidden = Shaken("Hidden", shown: false);
        Scene.CreateNode("Plain").AddComponent<Camera>();
        var trail = Launch(Vector3.Zero, new Vector3(0f, 0f, 6f));

        Host.RunFrames(11);
        Assert.False(board.isShaking);
        Host.Step();

        Assert.True(trail.Exploded);
        Assert.True(board.isShaking);
        Assert.Equal(board.durrationMedium, board.durration);
        Assert.Equal(board.AmplitudeMedium, board.amplitude);
        Assert.False(hidden.isShaking);
    }

    [Fact]
    public void The_flight_path_has_eleven_points_raised_in_the_middle()
    {
        var trail = Launch(Vector3.Zero, new Vector3(8f, 0f, 0f));

        var path = trail.FlightPath.ToArray();
        Assert.Equal(11, path.Length);
        Assert.Equal(Vector3.Zero, path[0]);
        Assert.Equal(new Vector3(8f, 0f, 0f), path[10]);
        // The join of the two halves is the middle control point: halfway, raised by the bulge.
        Assert.True(Vector3.Distance(new Vector3(4f, 1f, 0f), path[5]) < 1e-4f);
        // The end of the range is exclusive: 1..10 takes points 1 to 9 and leaves out both ends,
        // which lie at height 0.
        Assert.All(path[1..10], p => Assert.True(p.Y > 0f));
    }

    [Fact]
    public void The_ribbon_has_two_vertices_per_point_is_clear_at_its_first_and_newest_points_and_widest_where_faded()
    {
        Host.FrameTime = 0.125f;
        var trail = Launch(Vector3.Zero, new Vector3(8f, 0f, 0f));
        Host.RunFrames(5);

        var mesh = trail.TrailMesh!;
        // The mesh holds two vertices for each of the eleven path points from the start. Five
        // frames have laid five points, so four segments of two triangles give 4 * 6 = 24 indices.
        Assert.Equal(22, mesh.VertexCount);
        Assert.Equal(4 * 6, mesh.GetTriangles().Length);
        var colors = mesh.Colors;
        // Point n owns vertices 2n and 2n + 1, so index 0 is the first point, 2 the second and 8
        // the newest of the five.
        Assert.Equal(0f, colors[0].A);
        Assert.Equal(0f, colors[8].A);
        Assert.True(colors[2].A > 0f);
        // The newest point, while the rocket flies, is at the emitting width.
        Assert.Equal(2f * trail.emitWidth, Vector3.Distance(mesh.Vertices[8], mesh.Vertices[9]), 4);

        // Seven more frames reach the blast on frame 12, and fifteen after that make 27 frames, or
        // 3.375 s: point 0 is past its fade while the trail still lives.
        Host.RunFrames(7 + 15);
        Assert.True(trail.Alive());
        // Point 0 has faded fully (2 s): it is as wide as the ribbon gets.
        Assert.Equal(2f * trail.endWidth, Vector3.Distance(mesh.Vertices[0], mesh.Vertices[1]), 4);

        Assert.True(Host.RunUntil(() => !trail.Alive(), maxFrames: 20));
    }

    [Fact]
    public void A_salvo_launches_eight_rockets_a_quarter_second_apart_and_completes_over_two_point_one_seconds_later()
    {
        Host.FrameTime = 0.125f;
        var root = new Node("Barrage");
        Node Corner(string name, Vector3 at)
        {
            var node = new Node(name);
            node.SetParent(root);
            node.Transform.LocalPosition = at;
            return node;
        }
        var barrage = root.AddComponent<BarrageFXControl>();
        barrage.TrailBlueprint = TrailTemplate();
        barrage.SpawnRelativeMin = Corner("SpawnMin", new Vector3(-2f, 1f, -6f));
        barrage.SpawnRelativeMax = Corner("SpawnMax", new Vector3(2f, 3f, -5f));
        barrage.TargetRelativeMin = Corner("TargetMin", new Vector3(-1f, 0f, 3f));
        barrage.TargetRelativeMax = Corner("TargetMax", new Vector3(1f, 0.5f, 5f));
        Scene.AddRoot(root);

        var launchFrames = new List<int>();
        var completeFrame = -1;
        // A launch shows as a rise of Launched across one step. The limit of 60 frames ends a
        // salvo that does not complete, with completeFrame still -1. At 0.125 s a frame, 2.1 s is
        // 16.8 frames, hence the 17 in the sum below.
        for (var frame = 1; frame <= 60 && completeFrame < 0; frame++)
        {
            var before = barrage.Launched;
            Host.Step();
            if (barrage.Launched > before)
                launchFrames.Add(frame);
            if (barrage.IsComplete)
                completeFrame = frame;
        }

        // More than 0.25 s passes every third frame of 0.125 s.
        Assert.Equal(new[] { 3, 6, 9, 12, 15, 18, 21, 24 }, launchFrames);
        // Frame 25 notices all eight; more than 2.1 s after it is frame 25 + 17.
        Assert.Equal(42, completeFrame);
        var trails = root.GetComponentsInChildren<FXObjectTrail>();
        Assert.All(trails, t =>
        {
            // The start's z and the impact's y follow the minimum corners alone: -6 although
            // SpawnMax lies at -5, and 0 although TargetMax lies at 0.5. The other two checks
            // allow the whole span between the corners.
            Assert.Equal(-6f, t.FlightPath[0].Z, 5);
            Assert.Equal(0f, t.ImpactPosition.Y, 5);
            Assert.InRange(t.FlightPath[0].X, -2f, 2f);
            Assert.InRange(t.ImpactPosition.Z, 3f, 5f);
        });
    }

    [Fact]
    public void A_single_rocket_launches_between_its_offsets_as_it_begins()
    {
        var node = new Node("Launcher");
        node.Transform.LocalPosition = new Vector3(1f, 0f, 1f);
        var rocket = node.AddComponent<Rocket>();
        rocket.rocketTrail = TrailTemplate();
        // The launcher's own body and blast replace those of the blueprint; their different names
        // show which were used.
        rocket.rocketObject = EffectTemplates.Empty("OtherBody");
        rocket.explosion = EffectTemplates.Empty("OtherBlast");
        // Both offsets are added to the node's place (1, 0, 1), which gives the start (1, 2, 1)
        // and the impact (1, 0, 6).
        rocket.startPosition = new Vector3(0f, 2f, 0f);
        rocket.endPosition = new Vector3(0f, 0f, 5f);
        Scene.AddRoot(node);

        Host.Step();

        var trail = node.GetComponentInChildren<FXObjectTrail>()!;
        Assert.Equal(new Vector3(1f, 2f, 1f), trail.FlightPath[0]);
        Assert.Equal(new Vector3(1f, 0f, 6f), trail.ImpactPosition);
        Assert.Equal("OtherBody(Clone)", trail.RocketObject!.Name);
        Host.RunFrames(12);
        Assert.NotNull(Host.World.Find("OtherBlast(Clone)"));
    }
}
