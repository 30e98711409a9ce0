/*
 * Tests the curved line that lays copies of a segment mesh along a cubic Bezier curve, with an
 * optional mesh at its end. The helpers build a line from a hidden segment and step once so that
 * it measures that segment; after that a test sets an end point and steps again to have the
 * segments laid. Positions are judged by distance along the curve, which the tests work out
 * themselves by fine sampling of GetPoint. Unless a test says otherwise, a segment is 0.2 long and
 * the gap is 0.1.
 */
using System.Numerics;
using CardClient.Engine;
using CardClient.Engine.Content;
using CardClient.Engine.Rendering;
using CardClient.Fx;

namespace CardClient.Tests.Fx;

public sealed class BezierCurveTests : FxTest
{
    /// <summary>
    /// The segment is an inactive pattern whose z scale sets its length. It has to be assigned
    /// before the step, in which the curve takes its measure.
    /// </summary>
    private BezierCurve MakeLine(float segmentLength = 0.2f, Node? arrow = null)
    {
        var root = Scene.CreateNode("Line");
        var segment = new Node("Segment");
        segment.SetParent(root);
        segment.SetActive(false);
        segment.Transform.LocalScale = new Vector3(0.3f, 1f, segmentLength);
        Drawn("Mesh", segment, new Material(BuiltInShaders.Unlit));
        var curve = root.AddComponent<BezierCurve>();
        curve.lineMesh = segment;
        Host.Step();
        if (arrow is not null)
            curve.SetEndMesh(arrow);
        return curve;
    }

    private Node MakeArrow(Node parent)
    {
        var arrow = new Node("Arrow");
        arrow.SetParent(parent);
        var mesh = Drawn("Mesh", arrow, new Material(BuiltInShaders.Unlit));
        mesh.GetComponent<MeshFilter>()!.Primitive = PrimitiveMesh.Cone;
        return arrow;
    }

    /// <summary>
    /// Looks at a segment's own active flag, so a hidden parent alone does not make its segments
    /// count as hidden.
    /// </summary>
    private static List<Node> Shown(BezierCurve curve) => curve.Segments.Where(s => s.ActiveSelf).ToList();

    /// <summary>
    /// Sums 2000 short chords between two curve parameters, close enough to the true length for the
    /// tolerances used here.
    /// </summary>
    private static float ArcLength(BezierCurve curve, float from, float to)
    {
        var length = 0f;
        var previous = curve.GetPoint(from);
        for (var i = 1; i <= 2000; i++)
        {
            var point = curve.GetPoint(from + (to - from) * i / 2000f);
            length += Vector3.Distance(previous, point);
            previous = point;
        }
        return length;
    }

    /// <summary>The curve parameter of the point on the curve nearest to a position.</summary>
    private static float TimeOf(BezierCurve curve, Vector3 position)
    {
        // Tries 20001 evenly spaced parameters instead of solving for the nearest point, and keeps
        // the first of equal ones.
        var best = 0f;
        var distance = float.MaxValue;
        for (var i = 0; i <= 20000; i++)
        {
            var t = i / 20000f;
            var d = Vector3.Distance(curve.GetPoint(t), position);
            if (d < distance)
                (best, distance) = (t, d);
        }
        return best;
    }

    [Fact]
    public void The_inner_control_points_lie_at_their_fractions_raised_by_the_horizontal_distance()
    {
        var curve = MakeLine();

        curve.SetEndPoint(new Vector3(4f, 0f, 3f));

        // The horizontal distance to (4, 0, 3) is 5. The inner points lie at 0.2 and 0.7 of the
        // way, for example 0.2 * 4 = 0.8, and are raised by half the distance, 2.5. Rounding takes
        // out float noise.
        Assert.Equal(new[] { Vector3.Zero, new Vector3(0.8f, 2.5f, 0.6f), new Vector3(2.8f, 2.5f, 2.1f), new Vector3(4f, 0f, 3f) },
            curve.ControlPoints.Select(p => new Vector3(MathF.Round(p.X, 4), MathF.Round(p.Y, 4), MathF.Round(p.Z, 4))));
    }

    [Fact]
    public void Segments_lie_on_the_curve_one_segment_and_one_gap_apart_pointing_back_to_the_start()
    {
        var curve = MakeLine();
        curve.SetEndPoint(new Vector3(4f, 0f, 3f));

        Host.Step();

        var shown = Shown(curve);
        Assert.True(shown.Count > 10);
        var times = shown.Select(s => TimeOf(curve, s.Transform.Position)).ToList();
        foreach (var (s, t) in shown.Zip(times))
        {
            Assert.True(Vector3.Distance(curve.GetPoint(t), s.Transform.Position) < 1e-3f);
            // A dot product near -1 means that the segment faces against the direction of travel.
            Assert.True(Vector3.Dot(s.Transform.Forward, Vector3.Normalize(curve.GetDerivate(t))) < -0.999f);
        }
        // The first segment begins at the start, so its centre is half a segment along; the next
        // centres follow at 0.2 + 0.1 = 0.3.
        Assert.Equal(0.1f, ArcLength(curve, 0f, times[0]), 2);
        for (var i = 1; i < times.Count; i++)
            Assert.Equal(0.3f, ArcLength(curve, times[i - 1], times[i]), 1);
    }

    [Fact]
    public void Before_an_end_point_is_set_no_segment_is_shown()
    {
        var curve = MakeLine();

        Host.RunFrames(3);

        Assert.Empty(Shown(curve));
    }

    [Fact]
    public void A_shorter_curve_hides_the_extra_segments_and_a_longer_one_reuses_them_before_making_more()
    {
        var curve = MakeLine();
        curve.SetEndPoint(new Vector3(4f, 0f, 3f));
        Host.Step();
        var made = curve.Segments.Count;
        var children = curve.Node.ChildCount;

        // A line of length 1 needs far fewer segments. The surplus is hidden rather than
        // destroyed, so the child count stays the same when the line grows again.
        curve.SetEndPoint(new Vector3(1f, 0f, 0f));
        Host.Step();
        var fewer = Shown(curve).Count;
        curve.SetEndPoint(new Vector3(4f, 0f, 3f));
        Host.Step();

        Assert.InRange(fewer, 1, made - 5);
        Assert.Equal(made, curve.Segments.Count);
        Assert.Equal(children, curve.Node.ChildCount);
        Assert.Equal(made, Shown(curve).Count);
    }

    [Fact]
    public void With_an_end_mesh_the_line_stops_short_of_it_and_it_sits_half_its_length_before_the_end()
    {
        var curve = MakeLine();
        var arrow = MakeArrow(curve.Node);
        curve.SetEndMesh(arrow);
        curve.SetEndPoint(new Vector3(4f, 0f, 3f));

        Host.Step();

        Assert.Equal(0.3f, curve.endMeshLength, 4);
        var arrowAt = TimeOf(curve, arrow.Transform.Position);
        // The end mesh is 0.3 long, so its centre lies 0.15 before the end point.
        Assert.Equal(0.15f, ArcLength(curve, arrowAt, 1f), 2);
        var last = TimeOf(curve, Shown(curve)[^1].Transform.Position);
        // Taking half a segment, 0.1, from the centre's distance gives the segment's front edge.
        // It must leave room for the 0.3 end mesh and a 0.1 gap, with 0.02 for sampling error.
        Assert.True(ArcLength(curve, last, 1f) - 0.1f >= 0.3f + 0.1f - 0.02f);
    }

    [Fact]
    public void Setting_the_same_end_mesh_again_does_not_measure_it_again_and_none_removes_it()
    {
        var curve = MakeLine();
        var arrow = MakeArrow(curve.Node);
        curve.SetEndMesh(arrow);
        // A marker value: measuring the arrow again would put its real length back.
        curve.endMeshLength = 1f;

        curve.SetEndMesh(arrow);
        Assert.Equal(1f, curve.endMeshLength);

        curve.SetEndMesh(null);
        Assert.Null(curve.EndingMesh);
        Assert.Equal(0f, curve.endMeshLength);
    }

    [Fact]
    public void The_segment_length_is_measured_from_the_segment_mesh_and_a_length_of_zero_warns_every_frame()
    {
        Assert.Equal(0.5f, MakeLine(0.5f).lineLength, 4);

        // A z scale of 0 makes the segment flat. The line then has no step to advance by, so it
        // lays nothing and warns on every frame.
        var flat = MakeLine(0f);
        flat.SetEndPoint(new Vector3(4f, 0f, 3f));
        Host.RunFrames(3);

        Assert.Equal(0f, flat.lineLength);
        Assert.Empty(flat.Segments);
        Assert.True(PlatformLinesWith("Warning: Invalid Line Length.") >= 3);
    }

    [Fact]
    public void A_gap_that_swallows_the_segment_is_refused_instead_of_laying_forever()
    {
        var curve = MakeLine();
        // Segment and gap add up to 0.2 - 0.25 = -0.05, so each step would go backwards and never
        // reach the end.
        curve.meshSpacing = -0.25f;
        curve.SetEndPoint(new Vector3(4f, 0f, 3f));

        Host.RunFrames(2);

        Assert.Empty(curve.Segments);
        // Logged once over two frames, unlike the warning for a length of zero.
        Assert.Equal(1, PlatformLinesWith("must be longer than 0"));
    }

    [Fact]
    public void Hide_hides_the_line_and_its_segments_and_Show_moves_it_and_shows_it_again()
    {
        var curve = MakeLine();
        curve.SetEndPoint(new Vector3(2f, 0f, 0f));
        Host.Step();

        curve.Hide();
        Assert.False(curve.Node.ActiveSelf);
        // The segments must be switched off themselves, not merely vanish with their parent.
        Assert.Empty(Shown(curve));

        curve.Show(new Vector3(1f, 2f, 3f));
        Assert.True(curve.Node.ActiveSelf);
        Assert.Equal(new Vector3(1f, 2f, 3f), curve.Transform.Position);
    }

    [Fact]
    public void SetColor_colours_the_material_every_segment_shares()
    {
        var curve = MakeLine();
        curve.SetEndPoint(new Vector3(2f, 0f, 0f));
        Host.Step();

        curve.SetColor(Color.Red);

        // The colour is set once on the shared material, so it must show on every visible segment
        // without touching them one by one.
        Assert.All(Shown(curve), s => Assert.Equal(Color.Red, s.GetComponentInChildren<Renderer>()!.SharedMaterial!.Color));
    }

    [Fact]
    public void Sampling_gives_n_points_from_t_zero_and_the_arc_length_of_an_n_segment_polyline()
    {
        // Evenly spaced control points on a line make the curve run at constant speed, x = 3t, so
        // the expected values are easy to work out.
        var straight = new[] { Vector3.Zero, Vector3.UnitX, Vector3.UnitX * 2f, Vector3.UnitX * 3f };

        var points = BezierCurve.MakeBezierPoints(straight, 10);

        Assert.Equal(10, points.Length);
        Assert.Equal(Vector3.Zero, points[0]);
        // The samples sit at t = i / n, so the last of ten is at 0.9 and gives 2.7: the end point
        // is not among them.
        Assert.Equal(2.7f, points[^1].X, 4);
        // The length does cover the whole curve, up to the end point. With zero segments it is 0
        // rather than a division by zero.
        Assert.Equal(3f, BezierCurve.CalcArcLength(straight, 7), 4);
        Assert.Equal(0f, BezierCurve.CalcArcLength(straight, 0));
    }

    [Fact]
    public void The_targeting_line_of_the_fx_bundle_measures_its_segments_and_arrow_head()
    {
        var bundle = SampleBundle.Open(Host.Runtime, FxSampleScreen.BundleName)!;
        var line = ((Template)bundle.LoadAsset("TargetLine")!).Instantiate(Host.World);
        var curve = line.GetComponent<BezierCurve>()!;
        Host.Step();

        // The arrow head is a child of the shipped line and is handed over after the first step,
        // once the line has come to life.
        curve.SetEndMesh(line.FindChild("ArrowHead"));
        curve.SetEndPoint(new Vector3(3f, 0f, 2f));
        Host.Step();

        Assert.Empty(bundle.Problems);
        Assert.Equal(0.2f, curve.lineLength, 4);
        Assert.Equal(0.3f, curve.endMeshLength, 4);
        Assert.NotEmpty(Shown(curve));
    }
}
