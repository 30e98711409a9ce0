/*
 * Runs the effects that build or reshape meshes (bolt, arc mine, trail, rocket salvo, plume and
 * beam) frame by frame and checks their geometry, fading and lifetime. The host steps an eighth of
 * a second at a time, so eight frames make a second. Bolt, salvo and plume spend their first frame
 * at time zero, so their counts need one frame more than the duration alone suggests. Apart from
 * the trail, effects are set up on nodes outside the scene and attached afterwards, so their
 * settings are in place for the first frame.
 */
using System.Numerics;
using CardClient.Engine;
using CardClient.Engine.Content;
using CardClient.Engine.Logging;
using CardClient.Engine.Rendering;
using CardClient.Fx;
using CardClient.Tests.Support;

namespace CardClient.Tests.Fx;

public sealed class ProceduralMeshTests : ClientTest
{
    private static readonly Material BoltMaterial = new(BuiltInShaders.UnlitAdditive, "Bolt");

    public ProceduralMeshTests()
    {
        Host.FrameTime = 0.125f;
    }

    private Scene Scene => Host.World.ActiveScene;

    /// <summary>
    /// The node joins its parent only after its fields are set. configure runs last among them and
    /// can override any value given above it.
    /// </summary>
    private FXS_Lightning Bolt(Node parent, Vector3 end, Template? impact = null, Action<FXS_Lightning>? configure = null)
    {
        var node = new Node("Bolt");
        var bolt = node.AddComponent<FXS_Lightning>();
        bolt.endPoint = end;
        bolt.randomness = new Vector3(0.3f, 0.3f, 0.3f);
        bolt.travel = new Vector3(0.5f, 0.5f, 0.5f);
        bolt.changeTimeRandomRange = new Vector2(0.1f, 0.3f);
        bolt.lightingMaterial = BoltMaterial;
        bolt.vfx = impact;
        configure?.Invoke(bolt);
        node.SetParent(parent);
        return bolt;
    }

    /// <summary>
    /// 22 vertices are 11 pairs along the bolt, and the 10 stretches between them take 2 triangles
    /// each, so 60 indices. Its life is 12 steps, so opacity at step i is 1 - i / 12: the
    /// thirteenth frame still has a mesh, at opacity 0, and the one after destroys the bolt's node
    /// but not the component.
    /// </summary>
    [Fact]
    public void A_bolt_has_22_vertices_and_20_triangles_every_frame_and_fades_out_over_its_life_of_one_and_a_half_seconds()
    {
        var parent = Scene.CreateNode("Source");
        parent.Transform.LocalPosition = new Vector3(1f, 2f, 0f);
        var bolt = Bolt(parent, new Vector3(4f, 0f, 3f));
        var opacities = new List<float>();

        for (var frame = 0; frame <= 12; frame++)
        {
            Host.Step();
            Assert.Equal(22, bolt.BoltMesh!.VertexCount);
            Assert.Equal(60, bolt.BoltMesh.GetTriangles().Length);
            var tint = bolt.BoltNode!.GetComponent<MeshRenderer>()!;
            var block = new MaterialPropertyBlock();
            tint.GetPropertyBlock(block);
            opacities.Add(block.GetColor("_TintColor").A);
        }

        Assert.Equal(Enumerable.Range(0, 13).Select(i => 1f - i / 12f), opacities, new Near(1e-5f));
        Assert.Equal(new Vector3(1f, 2f, 0f), bolt.ControlPoints[0]);
        var bolt3D = bolt.BoltNode!;
        Host.Step();
        Assert.False(bolt3D.Alive());
        Assert.True(bolt.Alive());
        Assert.Null(bolt.BoltNode);
    }

    /// <summary>
    /// The parent is moved and scaled, so an end point taken as local would land on (9, 2, 6)
    /// instead of (4, 0, 3). The middle of the first and last vertex pairs gives the bolt's two
    /// ends, which the bolt node's matrix carries into the world. Travel is zero to keep the end
    /// still.
    /// </summary>
    [Fact]
    public void The_bolt_starts_at_its_parent_and_ends_at_its_end_point_in_world_coordinates()
    {
        var parent = Scene.CreateNode("Source");
        parent.Transform.LocalPosition = new Vector3(1f, 2f, 0f);
        parent.Transform.LocalScale = new Vector3(2f, 2f, 2f);
        var bolt = Bolt(parent, new Vector3(4f, 0f, 3f), configure: b => b.travel = Vector3.Zero);

        Host.Step();

        var world = bolt.BoltNode!.Transform.WorldMatrix;
        var vertices = bolt.BoltMesh!.Vertices;
        var start = Vector3.Transform((vertices[0] + vertices[1]) * 0.5f, world);
        var end = Vector3.Transform((vertices[20] + vertices[21]) * 0.5f, world);
        Assert.True(Vector3.Distance(new Vector3(1f, 2f, 0f), start) < 1e-4f, $"{start}");
        Assert.True(Vector3.Distance(new Vector3(4f, 0f, 3f), end) < 1e-4f, $"{end}");
        // Tapered: half a width at the start, a tenth of it at the end.
        Assert.Equal(1f, Vector3.Distance(vertices[0], vertices[1]), 4);
        Assert.Equal(0.1f, Vector3.Distance(vertices[20], vertices[21]), 4);
    }

    /// <summary>
    /// The first bolt has run 6 frames and the second 2, and each one's first frame is time zero:
    /// offsets are 5 * 0.125 and 1 * 0.125, opacities 7/12 and 11/12. Both values live in each
    /// renderer's property block, which is how one material can serve both bolts.
    /// </summary>
    [Fact]
    public void Two_bolts_on_one_material_scroll_and_fade_each_on_its_own_and_leave_the_material_alone()
    {
        var parent = Scene.CreateNode("Source");
        var first = Bolt(parent, new Vector3(3f, 0f, 0f), configure: b => b.scrollSpeed = 1f);
        Host.RunFrames(4);
        var second = Bolt(parent, new Vector3(-3f, 0f, 0f), configure: b => b.scrollSpeed = 1f);
        Host.RunFrames(2);

        // The vector is laid out as scale x, scale y, offset x, offset y, so Z is the horizontal
        // scroll.
        float Offset(FXS_Lightning b) => Block(b).GetVector("_MainTex_ST").Z;
        float Alpha(FXS_Lightning b) => Block(b).GetColor("_TintColor").A;

        Assert.Equal(5 * 0.125f, Offset(first), 5);
        Assert.Equal(1 * 0.125f, Offset(second), 5);
        Assert.True(Alpha(second) > Alpha(first));
        Assert.Equal(Vector2.Zero, BoltMaterial.GetTextureOffset("_MainTex"));
        Assert.Equal(new Color(0f, 0f, 0f, 0f), BoltMaterial.GetColor("_TintColor"));
    }

    private static MaterialPropertyBlock Block(FXS_Lightning bolt)
    {
        var block = new MaterialPropertyBlock();
        bolt.BoltNode!.GetComponent<MeshRenderer>()!.GetPropertyBlock(block);
        return block;
    }

    [Fact]
    public void The_impact_effect_stands_at_the_bolts_end_and_goes_with_the_component()
    {
        var parent = Scene.CreateNode("Source");
        var bolt = Bolt(parent, new Vector3(2f, 0f, 2f), EffectTemplates.Empty("Impact"), b => b.travel = Vector3.Zero);
        Host.Step();
        var impact = bolt.ImpactEffect!;
        Assert.Equal("Impact(Clone)", impact.Name);
        Assert.Equal(new Vector3(2f, 0f, 2f), impact.Transform.Position);

        // This makes 16 frames in all. The bolt's drawn node went in the 14th, but the impact
        // stays until the component itself is destroyed.
        Host.RunFrames(15);
        Assert.True(impact.Alive());

        Host.World.Destroy(bolt);
        Assert.False(impact.Alive());
    }

    [Fact]
    public void The_arc_mine_aims_its_first_two_bolts_at_its_target_and_without_one_leaves_them_be()
    {
        var target = Scene.CreateNode(FXS_ArcMine.TargetName);
        target.Transform.LocalPosition = new Vector3(5f, 0f, 5f);
        var mine = new Node("ArcMine");
        mine.AddComponent<FXS_ArcMine>();
        var bolts = Enumerable.Range(0, 3).Select(_ => Bolt(mine, new Vector3(-1f, 0f, 0f), configure: b => b.travel = Vector3.Zero)).ToArray();
        Scene.AddRoot(mine);

        // Mine and bolts entered the scene together, so this is the first frame for both. The last
        // control point already equals the target after it, so the mine has to aim before the bolt
        // lays its points.
        Host.Step();

        Assert.Equal(new Vector3(5f, 0f, 5f), bolts[0].endPoint);
        Assert.Equal(new Vector3(5f, 0f, 5f), bolts[1].endPoint);
        Assert.Equal(new Vector3(-1f, 0f, 0f), bolts[2].endPoint);
        Assert.Equal(new Vector3(5f, 0f, 5f), bolts[0].ControlPoints[3]);

        Host.World.Destroy(target);
        var lonely = new Node("LonelyMine");
        lonely.AddComponent<FXS_ArcMine>();
        var only = Bolt(lonely, new Vector3(-1f, 0f, 0f));
        Scene.AddRoot(lonely);
        Host.Step();
        Assert.Equal(new Vector3(-1f, 0f, 0f), only.endPoint);
        Assert.True(PlatformLogs.Contains(LogSeverity.Warning, "found no VFX_ArcMineTarget(Clone)"));
    }

    /// <summary>
    /// With these settings a point is laid for each 0.5 units moved and lasts 1 second. The trail
    /// sits on its own node, so it can outlive the one it follows.
    /// </summary>
    private (FXS_GenericTrail Trail, Node Followed) Trail()
    {
        var followed = Scene.CreateNode("Followed");
        var node = Scene.CreateNode("Trail");
        var trail = node.AddComponent<FXS_GenericTrail>();
        trail.Init(0.1f, 1f, 0.5f, 1f, followed.Transform, BoltMaterial, 2f, 0.25f);
        return (trail, followed);
    }

    /// <summary>
    /// Nothing is laid at the starting place: 0.5 and 1 give two points, 1.25 is only 0.25 further
    /// and adds none, and 1.5 makes three. Two points leave the mesh empty; three give two vertices
    /// each.
    /// </summary>
    [Fact]
    public void A_trail_lays_a_point_per_spacing_draws_from_three_points_and_goes_its_duration_after_the_last()
    {
        var (trail, followed) = Trail();
        Host.Step();
        for (var i = 1; i <= 2; i++)
        {
            followed.Transform.LocalPosition = new Vector3(i * 0.5f, 0f, 0f);
            Host.Step();
        }
        Assert.Equal(2, trail.PointCount);
        Assert.Equal(0, trail.TrailMesh!.VertexCount);

        followed.Transform.LocalPosition = new Vector3(1.25f, 0f, 0f);
        Host.Step();
        Assert.Equal(2, trail.PointCount);
        followed.Transform.LocalPosition = new Vector3(1.5f, 0f, 0f);
        Host.Step();
        Assert.Equal(3, trail.PointCount);
        Assert.Equal(6, trail.TrailMesh.VertexCount);
        Assert.Equal(18, trail.TrailMesh.GetTriangles().Length);
        // The tiling goes on a material of the trail's own, since writing it to the shared one
        // would change whatever else uses that.
        Assert.Equal(new Vector2(1f, 2f), trail.Node.GetComponent<MeshRenderer>()!.Material!.GetTextureScale("_MainTex"));
        Assert.False(BoltMaterial.GetTextureScale("_MainTex") == new Vector2(1f, 2f));

        // The last point went down in the fifth frame (0.625 s); at 1.625 s it has aged out.
        Host.RunFrames(7);
        Assert.True(trail.Alive());
        Host.RunFrames(1);
        Assert.False(trail.Node.Alive());
    }

    [Fact]
    public void A_trail_whose_followed_node_is_destroyed_ages_out_instead_of_reading_it()
    {
        var (trail, followed) = Trail();
        for (var i = 1; i <= 3; i++)
        {
            followed.Transform.LocalPosition = new Vector3(i * 0.6f, 0f, 0f);
            Host.Step();
        }
        Host.World.Destroy(followed);

        // Twenty frames are 2.5 seconds, ample for points that last 1 second.
        Assert.True(Host.RunUntil(() => !trail.Node.Alive(), maxFrames: 20));
        Assert.False(PlatformLogs.Contains(LogSeverity.Error, "failed"));
    }

    /// <summary>
    /// StartPos is relative to the parent: 8 above (0, 0, 10) is (0, 8, 10), with the node's up
    /// axis pointing down along the flight. Travel takes 8 steps after the first frame, so frame 5
    /// is half way, at height 4, and frame 9 arrives.
    /// </summary>
    [Fact]
    public void The_salvo_flies_into_its_parent_then_swaps_rockets_for_end_effects_and_its_trails_age_out_three_seconds_later()
    {
        var parent = Scene.CreateNode("Target");
        parent.Transform.LocalPosition = new Vector3(0f, 0f, 10f);
        var root = new Node("Salvo");
        var salvo = root.AddComponent<FXS_SlavedWarheads>();
        salvo.StartPos = new Vector3(0f, 8f, 0f);
        salvo.travelTime = 1f;
        salvo.rocketGeo = EffectTemplates.Empty("Warhead");
        salvo.endEffect = EffectTemplates.Empty("WarheadBlast");
        salvo.trailMaterial = BoltMaterial;
        var spawns = new List<Node>();
        for (var i = 0; i < 3; i++)
        {
            var spawn = new Node($"Spawn{i}");
            spawn.SetParent(root);
            spawn.Transform.LocalPosition = new Vector3(i - 1f, 0f, 0f);
            spawns.Add(spawn);
        }
        salvo.RocketSpawnPoints = spawns.ToArray();
        root.SetParent(parent);

        Host.Step();
        Assert.Equal(3, salvo.Rockets.Count);
        Assert.Equal(3, salvo.Trails.Count);
        Assert.True(Vector3.Distance(new Vector3(0f, 8f, 10f), root.Transform.Position) < 1e-4f);
        Assert.True(Vector3.Distance(-Vector3.UnitY, root.Transform.Up) < 1e-4f);

        Host.RunFrames(4);
        Assert.True(Vector3.Distance(new Vector3(0f, 4f, 10f), root.Transform.Position) < 1e-4f);

        Host.RunFrames(4);
        Assert.False(salvo.IsRunning);
        Assert.Empty(salvo.Rockets);
        Assert.Equal(3, Host.World.ActiveScene.Roots.Count(n => n.Name == "WarheadBlast(Clone)"));
        Assert.All(salvo.Trails, t => Assert.True(t.Alive()));

        // The effect runtime takes the salvo's node away: its spawn points go, the trails stop and age out.
        Host.World.Destroy(parent);
        // These 2.5 seconds and the 1 second allowed below pin the trails' end between 2.5 and 3.5
        // seconds. They outlast the salvo because they do not hang under its node.
        Host.RunFrames(20);
        Assert.All(salvo.Trails, t => Assert.True(t.Alive()));
        Assert.True(Host.RunUntil(() => salvo.Trails.All(t => !t.Alive()), maxFrames: 8));
    }

    [Fact]
    public void A_plume_grows_by_a_sine_ease_while_it_fades_and_goes_at_its_duration()
    {
        var node = new Node("Plume");
        // The plume writes vertex colours into its mesh, so it gets a copy to keep the built-in
        // quad unchanged.
        var mesh = BuiltInMeshes.Quad.Copy("Plume");
        node.AddComponent<MeshFilter>().Mesh = mesh;
        var plume = node.AddComponent<FXS_plume>();
        plume.color = new Color(1f, 0.8f, 0.6f, 1f);
        Scene.AddRoot(node);

        Host.Step();
        Host.RunFrames(4);

        // Half a second into a life of 1 second, the ease is sin(π/4) = 0.7071. Scale X is 1 + 3 *
        // 0.7071 = 3.12 and alpha is 1 - 0.7071 = 0.29.
        var s = MathF.Sin(MathF.PI / 4f);
        Assert.Equal(1f + 3f * s, node.Transform.LocalScale.X, 4);
        Assert.Equal(3.12f, node.Transform.LocalScale.Y, 2);
        Assert.All(mesh.Colors.ToArray(), c => Assert.Equal(0.29f, c.A, 2));
        Assert.Equal(4, mesh.Colors.Length);

        Host.RunFrames(3);
        Assert.True(node.Alive());
        Host.Step();
        Assert.False(node.Alive());
    }

    [Fact]
    public void The_beam_faces_its_target_and_stretches_its_far_vertices_to_the_target_less_the_centring_offset()
    {
        var target = Scene.CreateNode(FXS_Challenge.TargetName);
        target.Transform.LocalPosition = new Vector3(5f, 0f, 0f);
        var node = new Node("Beam");
        var stored = BuiltInMeshes.Box.Copy("Beam");
        node.AddComponent<MeshFilter>().Mesh = stored;
        // Taken before the step, because the component moves the vertices of this same mesh.
        var original = stored.Vertices.ToArray();
        node.AddComponent<FXS_Challenge>();
        Scene.AddRoot(node);

        Host.Step();

        var v = stored.Vertices;
        // The target is 5 away and the offset takes off 1, so these four vertices move 4 along
        // local Z while the other four hold the near end in place.
        for (var i = 0; i < 4; i++)
            Assert.Equal(original[i] + new Vector3(0f, 0f, 4f), v[i]);
        for (var i = 4; i < 8; i++)
            Assert.Equal(original[i], v[i]);
        Assert.True(Vector3.Distance(Vector3.UnitX, node.Transform.Forward) < 1e-4f);
    }

    private sealed class Near(float tolerance) : IEqualityComparer<float>
    {
        public bool Equals(float x, float y) => MathF.Abs(x - y) <= tolerance;

        /// <summary>
        /// Two floats can be equal within the tolerance and still differ in their bits, so a shared
        /// hash keeps equal values from being told apart.
        /// </summary>
        public int GetHashCode(float obj) => 0;
    }
}
