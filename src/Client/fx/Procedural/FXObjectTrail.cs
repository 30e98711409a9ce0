/*
 * Flies a rocket along a precomputed path and rebuilds a ribbon mesh behind it each frame. Init
 * must run first: it samples the flight path and the resting shape into arrays of equal length,
 * and until then Tick does nothing. Tick ages the passed points, then either moves the rocket to
 * the next point or, once the path is used up, explodes once and waits for the last point to
 * outlive the duration. GenerateMesh then turns the ages into position, width and alpha, so the
 * age array drives the whole look of the trail.
 */
using System.Numerics;
using CardClient.Engine;
using CardClient.Engine.Content;
using CardClient.Engine.Rendering;

namespace CardClient.Fx;

/// <summary>
/// One rocket with its trail. The rocket flies an 11-point path (two quadratic Bezier halves over five
/// control points, the inner ones raised) one point per frame, whatever the frame time, and explodes on
/// the frame after the last: the explosion appears at the impact point and the cameras shake (medium). Behind it a
/// ribbon drifts from the flight path towards a randomly offset resting shape, widening and fading over
/// <see cref="duration"/> seconds; the trail destroys its node once its last point has faded. The node
/// needs a mesh renderer with the trail material.
/// </summary>
public sealed class FXObjectTrail : Component
{
    public const int PathPoints = 11;

    public Template? objectBlueprint;
    public Template? explosionBlueprint;
    public Vector3 offsetRandomRange = new(3f, 3f, 2f);
    public Color trailColor = Color.White;
    public float duration = 2f;
    public float startWidth = 0.125f;
    public float endWidth = 0.75f;
    public float emitWidth = 0.0625f;
    public float vTileMult = 0.2f;

    private Transform? objectTrans;
    private Vector3 impactPos;
    /// <summary>
    /// The spline arrays hold world points; an empty flight path marks a trail that Init has not
    /// started.
    /// </summary>
    private Vector3[] travelSplinePoints = Array.Empty<Vector3>();
    private Vector3[] endSplinePoints = Array.Empty<Vector3>();
    private Vector3[] currentSplinePoints = Array.Empty<Vector3>();
    private Vector3[] verts = Array.Empty<Vector3>();
    private Color[] colors = Array.Empty<Color>();
    private Vector2[] uvs = Array.Empty<Vector2>();
    private List<int> tris = new();
    private int[] triangleScratch = Array.Empty<int>();
    /// <summary>
    /// Seconds since the rocket passed each point; only entries below currentActivePoint grow.
    /// </summary>
    private float[] activePointTimes = Array.Empty<float>();
    private Mesh? trailMesh;
    /// <summary>
    /// Both the number of points passed and the index of the next one, from 0 up to PathPoints.
    /// </summary>
    private int currentActivePoint;
    private bool exploded;

    /// <summary>The moving rocket, while it flies.</summary>
    public Node? RocketObject => objectTrans is { } t && !t.Node.IsDestroyed ? t.Node : null;

    public Vector3 ImpactPosition => impactPos;

    public ReadOnlySpan<Vector3> FlightPath => travelSplinePoints;

    public int PassedPoints => currentActivePoint;

    public bool Exploded => exploded;

    public Mesh? TrailMesh => trailMesh;

    /// <summary>Starts the rocket from <paramref name="start"/> to <paramref name="end"/> (world points), its path bulging up by <paramref name="yCurveOffset"/>.</summary>
    public void Init(Vector3 start, Vector3 end, float yCurveOffset)
    {
        var world = World ?? throw new InvalidOperationException("A rocket trail starts only in a running world.");
        if (objectBlueprint is not null)
        {
            var rocket = objectBlueprint.Instantiate(world, Node);
            rocket.Transform.Position = start;
            objectTrans = rocket.Transform;
        }
        impactPos = end;
        Span<Vector3> flight = stackalloc Vector3[5];
        // Control points lie at 0, 1/4, 1/2, 3/4 and 1 of the straight line; only the middle three
        // are raised, so the path still begins at start and ends at end.
        for (var i = 0; i < 5; i++)
            flight[i] = Vector3.Lerp(start, end, i * 0.25f) + (i is > 0 and < 4 ? new Vector3(0f, yCurveOffset, 0f) : Vector3.Zero);
        Span<Vector3> rest = stackalloc Vector3[5];
        var random = world.Runtime.Random;
        foreach (var i in RestPoints)
        {
            var x = random.Range(-offsetRandomRange.X, offsetRandomRange.X);
            var y = random.Range(0f, offsetRandomRange.Y);
            var z = random.Range(-offsetRandomRange.Z, offsetRandomRange.Z);
            rest[i] = flight[i] + new Vector3(x, y, z);
        }
        // The middle point is set halfway between its neighbours instead of at random, so the two
        // Bezier halves meet with the same tangent and the resting shape has no kink there.
        rest[2] = (rest[1] + rest[3]) * 0.5f;
        travelSplinePoints = new Vector3[PathPoints];
        endSplinePoints = new Vector3[PathPoints];
        GenerateSpline(flight, travelSplinePoints);
        GenerateSpline(rest, endSplinePoints);
        currentSplinePoints = new Vector3[PathPoints];
        activePointTimes = new float[PathPoints];
        verts = new Vector3[2 * PathPoints];
        colors = new Color[2 * PathPoints];
        uvs = new Vector2[2 * PathPoints];
        // Eleven points make ten segments of two triangles each, hence 60 indices when the whole
        // path has been passed.
        tris = new List<int>(6 * PathPoints - 6);
        triangleScratch = new int[6 * PathPoints - 6];
        trailMesh = new Mesh("RocketTrail");
        (GetComponent<MeshFilter>() ?? Node.AddComponent<MeshFilter>()).Mesh = trailMesh;
        currentActivePoint = 0;
        exploded = false;
    }

    /// <summary>
    /// Control points that get a random offset; index 2 is left out because Init derives it from 1
    /// and 3.
    /// </summary>
    private static readonly int[] RestPoints = { 0, 1, 3, 4 };

    /// <summary>Five control points as eleven: each quadratic half at t = 0, 0.2, 0.4, 0.6, 0.8, then the last control point.</summary>
    public static void GenerateSpline(ReadOnlySpan<Vector3> control, Span<Vector3> into)
    {
        var k = 0;
        for (var half = 0; half < 2; half++)
        {
            var a = control[half * 2];
            var b = control[half * 2 + 1];
            var c = control[half * 2 + 2];
            // Stopping at t = 0.8 keeps the shared middle control point from being written twice:
            // the second half writes it at index 5. The target needs room for 5 + 5 + 1 = 11
            // points.
            for (var s = 0; s < 5; s++)
            {
                var t = s * 0.2f;
                var u = 1f - t;
                into[k++] = u * u * a + 2f * u * t * b + t * t * c;
            }
        }
        into[k] = control[4];
    }

    protected override void Tick()
    {
        var n = travelSplinePoints.Length;
        if (n == 0)
            return;
        var world = World!;
        var dt = world.Runtime.Clock.DeltaTime;
        // Ages grow before a new point is passed, so the newest point is drawn at age 0.
        for (var i = 0; i < currentActivePoint; i++)
            activePointTimes[i] += dt;
        if (currentActivePoint < n)
        {
            if (objectTrans is { } rocket && !rocket.Node.IsDestroyed)
            {
                rocket.Position = travelSplinePoints[currentActivePoint];
                // The last point has no successor to aim at, so the rocket keeps its previous
                // heading there.
                if (currentActivePoint < n - 1)
                    FxRotations.SetForward(rocket, travelSplinePoints[currentActivePoint + 1] - travelSplinePoints[currentActivePoint]);
            }
            activePointTimes[currentActivePoint] = 0f;
            currentActivePoint++;
        }
        else
        {
            if (!exploded)
                Explode(world);
            // The last point is passed last and so is the youngest; once its age exceeds the
            // duration, the older points have faded too.
            if (activePointTimes[n - 1] > duration)
            {
                world.Destroy(Node);
                return;
            }
        }
        GenerateMesh();
    }

    private void Explode(World world)
    {
        exploded = true;
        if (explosionBlueprint is not null)
        {
            // The explosion is instantiated without this node, unlike the rocket, and is placed at
            // the impact point in the world.
            var explosion = explosionBlueprint.Instantiate(world);
            explosion.Transform.Position = impactPos;
        }
        if (objectTrans is { } rocket && !rocket.Node.IsDestroyed)
            world.Destroy(rocket.Node);
        objectTrans = null;
        ShakeCameras(world);
    }

    /// <summary>The medium shake on every shown camera that carries a shaker; cameras without one are passed over.</summary>
    private static void ShakeCameras(World world)
    {
        var cameras = CameraRegistry.Of(world).All;
        for (var i = 0; i < cameras.Count; i++)
        {
            if (cameras[i].IsActiveAndEnabled && cameras[i].GetComponent<FXS_CameraShaker>() is { } shaker)
                shaker.CameraShakeMedium();
        }
    }

    private void GenerateMesh()
    {
        var passed = currentActivePoint;
        // A ribbon segment needs two passed points, so nothing is built on the first frame of
        // flight.
        if (passed <= 1 || trailMesh is null)
            return;
        var n = travelSplinePoints.Length;
        trailMesh.Clear();
        for (var j = 0; j < n; j++)
        {
            // The drift follows each point's own age: with a duration of 2, a point passed 0.5 s
            // ago lies a quarter of the way to its resting place. Unreached points stay on the
            // flight path.
            var f = j < passed ? EngineMath.Clamp01(activePointTimes[j] / duration) : 0f;
            currentSplinePoints[j] = Vector3.Lerp(travelSplinePoints[j], endSplinePoints[j], f);
        }
        // Points are computed in the world but mesh vertices are relative to the node, so each is
        // taken through the inverse matrix; a matrix that cannot be inverted leaves them
        // unchanged.
        var toLocal = Matrix4x4.Invert(Transform.WorldMatrix, out var inverse) ? inverse : Matrix4x4.Identity;
        var newest = passed - 1;
        for (var j = 0; j < n; j++)
        {
            if (j >= passed)
            {
                // Not reached yet: both vertices sit on the path point, out of every triangle.
                verts[2 * j] = verts[2 * j + 1] = Vector3.Transform(currentSplinePoints[j], toLocal);
                colors[2 * j] = colors[2 * j + 1] = trailColor.WithAlpha(0f);
                continue;
            }
            var c = activePointTimes[j] / duration;
            // Both ends of the ribbon are fully transparent, so it fades in from the start and
            // towards the rocket instead of showing a hard edge.
            var alpha = j == 0 || j == newest ? 0f : EngineMath.Clamp01(1f - c);
            colors[2 * j] = colors[2 * j + 1] = trailColor.WithAlpha(alpha);
            // The first point has no predecessor and borrows the direction of the first segment.
            var direction = j == 0 ? currentSplinePoints[1] - currentSplinePoints[0] : currentSplinePoints[j] - currentSplinePoints[j - 1];
            var side = Vector3.Cross(direction, Vector3.UnitY);
            var length = side.Length();
            // A vertical segment has no horizontal side vector; zero collapses the ribbon to a
            // line there and avoids dividing by zero.
            side = length > 1e-5f ? side / length : Vector3.Zero;
            // The width is applied to each side, so the ribbon is twice as wide: with the defaults
            // at half the duration, 0.125 + 0.625 * 0.5 = 0.4375 per side, 0.875 across. The
            // newest point keeps emitWidth until the explosion.
            var w = j == newest && !exploded ? emitWidth : startWidth + (endWidth - startWidth) * EngineMath.Clamp01(c);
            var p = currentSplinePoints[j];
            verts[2 * j] = Vector3.Transform(p + side * w, toLocal);
            verts[2 * j + 1] = Vector3.Transform(p - side * w, toLocal);
            uvs[2 * j] = new Vector2(0f, vTileMult * j);
            uvs[2 * j + 1] = new Vector2(1f, vTileMult * j);
        }
        tris.Clear();
        // Joins each passed point to the one before it; j = 1 gives triangles 0, 2, 1 and 1, 2, 3.
        for (var j = 1; j < passed; j++)
        {
            tris.Add(2 * j - 2);
            tris.Add(2 * j);
            tris.Add(2 * j - 1);
            tris.Add(2 * j - 1);
            tris.Add(2 * j);
            tris.Add(2 * j + 1);
        }
        tris.CopyTo(triangleScratch);
        trailMesh.SetVertices(verts);
        trailMesh.SetColors(colors);
        trailMesh.SetUVs(uvs);
        // The scratch array has its full length from the start, so only the part filled this frame
        // is handed over; three passed points use 12 of the 60 entries.
        trailMesh.SetTriangles(triangleScratch.AsSpan(0, tris.Count));
        trailMesh.RecalculateBounds();
    }
}
