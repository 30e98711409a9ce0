using System.Numerics;
using CardClient.Engine;
using CardClient.Engine.Rendering;

namespace CardClient.Fx;

/// <summary>
/// A ribbon behind a moving transform, turned towards the camera: a point is added each time the followed
/// transform has moved <see cref="spacing"/>, each point widens and fades as it ages over
/// <see cref="durration"/> seconds, and the trail destroys its node once its newest point has aged out. A
/// followed transform that is destroyed counts as standing still, so the trail ages out after it.
/// </summary>
public sealed class FXS_GenericTrail : Component
{
    public float startWidth;
    public float endWidth;
    public float durration;
    public float spacing;

    private Vector3 lastPosition;
    private Transform? objTransform;
    private bool running;
    private Mesh? mesh;
    private MeshRenderer? meshRenderer;
    private readonly List<Vector3> travelPoints = new();
    private readonly List<float> startTimes = new();
    private Vector3 cameraPosition;
    private float textureOffset;

    private Vector3[] vertices = Array.Empty<Vector3>();
    private Vector2[] uvs = Array.Empty<Vector2>();
    private Color[] colors = Array.Empty<Color>();
    private int[] triangles = Array.Empty<int>();

    public int PointCount => travelPoints.Count;

    public Mesh? TrailMesh => mesh;

    public bool Running => running;

    /// <summary>Starts the trail behind <paramref name="followed"/>, drawn with its own copy of <paramref name="material"/>.</summary>
    public void Init(float startWidth, float endWidth, float spacing, float duration, Transform? followed, Material? material,
        float tiling, float textureOffset)
    {
        mesh = new Mesh("Trail");
        (GetComponent<MeshFilter>() ?? Node.AddComponent<MeshFilter>()).Mesh = mesh;
        meshRenderer = GetComponent<MeshRenderer>() ?? Node.AddComponent<MeshRenderer>();
        if (material is not null)
        {
            meshRenderer.SharedMaterial = material;
            meshRenderer.Material!.SetTextureScale("_MainTex", new Vector2(1f, tiling));
        }
        this.startWidth = startWidth;
        this.endWidth = endWidth;
        this.spacing = spacing;
        durration = duration;
        objTransform = followed;
        this.textureOffset = textureOffset;
        lastPosition = followed?.Position ?? Vector3.Zero;
        running = true;
        cameraPosition = World is { } world && FxCameras.LastActive(world) is { } camera ? camera.Transform.Position : Vector3.Zero;
    }

    protected override void Tick()
    {
        if (!running)
            return;
        var world = World!;
        var now = world.Runtime.Clock.Time;
        var followed = objTransform is not null && !objTransform.Node.IsDestroyed ? objTransform : null;
        if (followed is not null && Vector3.Distance(followed.Position, lastPosition) >= spacing)
        {
            lastPosition = followed.Position;
            travelPoints.Add(lastPosition);
            startTimes.Add(now);
        }
        var n = travelPoints.Count;
        if (n == 0)
        {
            // Nothing was ever laid, and nothing will be once the followed transform is gone.
            if (followed is null)
                world.Destroy(Node);
            return;
        }
        if (n > 2)
            Build(n, now);
        else
            mesh?.Clear();
        if ((now - startTimes[n - 1]) / durration >= 1f)
            world.Destroy(Node);
    }

    private void Build(int n, float now)
    {
        if (vertices.Length < 2 * n)
        {
            var size = Math.Max(2 * n, vertices.Length * 2);
            Array.Resize(ref vertices, size);
            Array.Resize(ref uvs, size);
            Array.Resize(ref colors, size);
            Array.Resize(ref triangles, size * 3);
        }
        var toLocal = Matrix4x4.Invert(Transform.WorldMatrix, out var inverse) ? inverse : Matrix4x4.Identity;
        for (var k = 0; k < n; k++)
        {
            var p = travelPoints[k];
            var direction = k == 0 ? travelPoints[1] - travelPoints[0] : p - travelPoints[k - 1];
            var side = Vector3.Cross(direction, cameraPosition - p);
            var length = side.Length();
            side = length > 1e-5f ? side / length : Vector3.Zero;
            var age = (now - startTimes[k]) / durration;
            var halfWidth = startWidth + (endWidth - startWidth) * EngineMath.Clamp01(age);
            vertices[2 * k] = Vector3.Transform(p + side * halfWidth, toLocal);
            vertices[2 * k + 1] = Vector3.Transform(p - side * halfWidth, toLocal);
            uvs[2 * k] = new Vector2(0f, textureOffset + k);
            uvs[2 * k + 1] = new Vector2(1f, textureOffset + k);
            colors[2 * k] = colors[2 * k + 1] = new Color(1f, 1f, 1f, EngineMath.Clamp01(1f - age));
            var t = 6 * k;
            if (k == 0)
            {
                // The first six indices stay at vertex 0: a segment needs the point before it.
                Array.Clear(triangles, 0, 6);
                continue;
            }
            triangles[t] = 2 * k;
            triangles[t + 1] = 2 * k - 1;
            triangles[t + 2] = 2 * k - 2;
            triangles[t + 3] = 2 * k;
            triangles[t + 4] = 2 * k + 1;
            triangles[t + 5] = 2 * k - 1;
        }
        var m = mesh!;
        m.Clear();
        m.SetVertices(vertices.AsSpan(0, 2 * n));
        m.SetUVs(uvs.AsSpan(0, 2 * n));
        m.SetColors(colors.AsSpan(0, 2 * n));
        m.SetTriangles(triangles.AsSpan(0, 6 * n));
        m.RecalculateBounds();
        m.RecalculateNormals();
    }
}
