using System.Numerics;
using CardClient.Engine;
using CardClient.Engine.Logging;
using CardClient.Engine.Rendering;

namespace CardClient.Fx;

/// <summary>
/// An arched line from this node to an end point: short segments copied from <see cref="lineMesh"/> laid
/// along a cubic Bezier curve, with an optional end mesh (an arrow head) at the far end. The segments are
/// pooled: the line lays them again every frame, makes more only when the curve needs more than ever
/// before, and hides the ones it does not need. The targeting reticle and the tutorial's arrow use it.
/// </summary>
public sealed class BezierCurve : Component
{
    /// <summary>No curve is laid with more segments than this, whatever its length.</summary>
    public const int MaxSegments = 512;

    /// <summary>The segment template: its first mesh gives the segment length, its renderer's shared material the colour.</summary>
    public Node? lineMesh;

    public float lineLength = 0.2f;
    public float meshSpacing = 0.1f;
    public float endMeshLength;
    public float controlPoint1TOffset = 0.2f;
    public float controlPoint1YOffset = 0.5f;
    public float controlPoint2TOffset = 0.7f;
    public float controlPoint2YOffset = 0.5f;
    public float heightDistMultiplier = 1f;

    internal readonly Vector3[] controlPts = new Vector3[4];
    internal readonly LinkedList<Node> meshes = new();
    internal Node? endingMesh;
    private bool _reportedSpacing;
    private bool _reportedTemplate;

    /// <summary>The four control points, P0 (start) to P3 (end), in world space.</summary>
    public IReadOnlyList<Vector3> ControlPoints => controlPts;

    /// <summary>The segment copies made so far, in the order they were made.</summary>
    public IReadOnlyCollection<Node> Segments => meshes;

    public Node? EndingMesh => endingMesh;

    protected override void OnBegin()
    {
        var filter = lineMesh?.GetComponentInChildren<MeshFilter>(includeInactive: true);
        if (filter?.SharedMesh is { } mesh)
            lineLength = 2f * mesh.Bounds.Extents.Z * lineMesh!.Transform.LocalScale.Z;
    }

    protected override void Tick() => UpdateLine();

    /// <summary>Sets the curve from this node's position now to <paramref name="end"/> (world space).</summary>
    public void SetEndPoint(Vector3 end)
    {
        var start = Transform.Position;
        var dx = end.X - start.X;
        var dz = end.Z - start.Z;
        var h = MathF.Sqrt(dx * dx + dz * dz) * heightDistMultiplier;
        controlPts[0] = start;
        controlPts[1] = new Vector3(start.X + dx * controlPoint1TOffset, end.Y + h * controlPoint1YOffset, start.Z + dz * controlPoint1TOffset);
        controlPts[2] = new Vector3(start.X + dx * controlPoint2TOffset, end.Y + h * controlPoint2YOffset, start.Z + dz * controlPoint2TOffset);
        controlPts[3] = end;
    }

    /// <summary>Lays the segments (and the end mesh) along the curve and hides the segments left over.</summary>
    public void UpdateLine()
    {
        if (lineLength <= 0f)
        {
            PlatformLog.Warning("Warning: Invalid Line Length.", "Fx");
            return;
        }
        if (lineLength + meshSpacing <= 0f)
        {
            // The walk would never move on along the curve.
            if (!_reportedSpacing)
                PlatformLog.Error($"BezierCurve on '{Name}': a segment plus its gap ({lineLength} + {meshSpacing}) must be longer than 0.", "Fx");
            _reportedSpacing = true;
            return;
        }
        var endShown = endingMesh.Alive() && endingMesh.ActiveSelf;
        var tEnd = endShown ? GetTimeAfterStep(controlPts, 1f, -(endMeshLength + meshSpacing + lineLength * 0.5f)) : 1f;
        var t = GetTimeAfterStep(controlPts, 0f, lineLength * 0.5f);
        var next = meshes.First;
        var laid = 0;
        while (t <= tEnd && laid < MaxSegments)
        {
            Node segment;
            if (next is not null)
            {
                segment = next.Value;
                next = next.Next;
            }
            else if (MakeSegment() is { } made)
            {
                segment = made;
            }
            else
            {
                break;
            }
            segment.SetActive(true);
            PositionMeshOnCurve(controlPts, t, segment.Transform);
            laid++;
            t = GetTimeAfterStep(controlPts, t, lineLength + meshSpacing);
        }
        if (endShown)
            PositionMeshOnCurve(controlPts, GetTimeAfterStep(controlPts, 1f, -endMeshLength * 0.5f), endingMesh!.Transform);
        for (; next is not null; next = next.Next)
        {
            if (next.Value.Alive() && next.Value.ActiveSelf)
                next.Value.SetActive(false);
        }
    }

    private Node? MakeSegment()
    {
        if (!lineMesh.Alive() || World is not { } world)
        {
            if (!_reportedTemplate)
                PlatformLog.Error($"BezierCurve on '{Name}' has no segment template.", "Fx");
            _reportedTemplate = true;
            return null;
        }
        var segment = world.Instantiate(lineMesh, Node);
        meshes.AddLast(segment);
        return segment;
    }

    public void Show() => Node.SetActive(true);

    public void Show(Vector3 position)
    {
        Transform.Position = position;
        Node.SetActive(true);
    }

    public void Hide()
    {
        if (Node.Alive())
            Node.SetActive(false);
        foreach (var segment in meshes)
        {
            if (segment.Alive())
                segment.SetActive(false);
        }
    }

    /// <summary>Sets "_Color" of the segment template's shared material, which every segment shares.</summary>
    public void SetColor(Color color) => lineMesh?.GetComponentInChildren<Renderer>(includeInactive: true)?.SharedMaterial?.SetColor("_Color", color);

    /// <summary>Takes a new end mesh and measures it along its local x; the same one again changes nothing, and none removes it.</summary>
    public void SetEndMesh(Node? end)
    {
        if (ReferenceEquals(end, endingMesh))
            return;
        endMeshLength = 0f;
        endingMesh = end;
        if (!end.Alive())
            return;
        var mesh = end.GetComponentInChildren<MeshFilter>(includeInactive: true)?.SharedMesh;
        var scale = lineMesh.Alive() ? lineMesh.Transform.LocalScale.X : 1f;
        if (mesh is not null)
            endMeshLength = 2f * mesh.Bounds.Extents.X * scale;
    }

    // The curve, for any four control points.

    public static Vector3 GetPoint(IReadOnlyList<Vector3> p, float t)
    {
        var u = 1f - t;
        return u * u * u * p[0] + 3f * u * u * t * p[1] + 3f * u * t * t * p[2] + t * t * t * p[3];
    }

    public static Vector3 GetDerivate(IReadOnlyList<Vector3> p, float t)
    {
        var u = 1f - t;
        return 3f * u * u * (p[1] - p[0]) + 6f * u * t * (p[2] - p[1]) + 3f * t * t * (p[3] - p[2]);
    }

    /// <summary>One first-order step of <paramref name="step"/> along the curve (a negative step goes back).</summary>
    public static float GetTimeAfterStep(IReadOnlyList<Vector3> p, float t, float step) => t + step / GetDerivate(p, t).Length();

    /// <summary>Puts a transform on the curve at t, its forward axis pointing back towards the start.</summary>
    public static void PositionMeshOnCurve(IReadOnlyList<Vector3> p, float t, Transform transform)
    {
        transform.Position = GetPoint(p, t);
        transform.Rotation = EngineMath.LookRotation(-GetDerivate(p, t), Vector3.UnitY);
    }

    /// <summary>n points at t = 0, 1/n, 2/n, ... ((n - 1) / n the last), the step added up in floats.</summary>
    public static Vector3[] MakeBezierPoints(IReadOnlyList<Vector3> p, int count)
    {
        var points = new Vector3[Math.Max(0, count)];
        var step = 1f / count;
        var t = 0f;
        for (var i = 0; i < points.Length; i++)
        {
            points[i] = GetPoint(p, t);
            t += step;
        }
        return points;
    }

    /// <summary>The length of the polyline through B(0), B(1/n), ..., B(1); 0 for n below 1.</summary>
    public static float CalcArcLength(IReadOnlyList<Vector3> p, int count)
    {
        if (count < 1)
            return 0f;
        var length = 0f;
        var previous = GetPoint(p, 0f);
        for (var i = 1; i <= count; i++)
        {
            var point = GetPoint(p, (float)i / count);
            length += Vector3.Distance(previous, point);
            previous = point;
        }
        return length;
    }

    public Vector3 GetPoint(float t) => GetPoint(controlPts, t);
    public Vector3 GetDerivate(float t) => GetDerivate(controlPts, t);
    public float GetTimeAfterStep(float t, float step) => GetTimeAfterStep(controlPts, t, step);
    public void PositionMeshOnCurve(float t, Transform transform) => PositionMeshOnCurve(controlPts, t, transform);
    public Vector3[] MakeBezierPoints(int count) => MakeBezierPoints(controlPts, count);
    public float CalcArcLength(int count) => CalcArcLength(controlPts, count);
}
