using System.Numerics;
using CardClient.Engine;
using CardClient.Engine.Content;
using CardClient.Engine.Rendering;

namespace CardClient.Fx;

/// <summary>
/// A flickering lightning bolt from its node's parent to <see cref="endPoint"/>: a tapered ribbon along a
/// cubic Bezier whose middle control points jitter at random intervals and drift. Its texture scrolls along
/// it and it fades out over <see cref="life"/> seconds; then the bolt's node goes (the component stays). An
/// optional impact effect stands at the bolt's end until the component is removed. Scroll and fade are
/// written through the bolt's own property block, so bolts sharing a material do not disturb each other.
/// </summary>
public sealed class FXS_Lightning : Component
{
    /// <summary>Points the bolt is sampled at, its ends included.</summary>
    public const int PointCount = 11;

    public const int VertexCount = PointCount * 2;
    public const int TriangleCount = (PointCount - 1) * 2;

    private static readonly int MainTexSt = Shader.PropertyToId("_MainTex_ST");
    private static readonly int TintColor = Shader.PropertyToId("_TintColor");

    public Vector3 endPoint;
    public Vector3 randomness;
    public Vector3 travel;
    public float width = 0.5f;
    public Material? lightingMaterial;
    public float scrollSpeed = 0.1f;
    public float life = 1.5f;
    public Vector2 changeTimeRandomRange;
    public Template? vfx;
    public bool endPointTravel = true;

    private Mesh? lMesh;
    private Node? lObj;
    private MeshRenderer? lRenderer;
    private readonly MaterialPropertyBlock block = new();
    private float uOffset;
    private Vector2 textureScale = Vector2.One;
    private readonly Vector3[] lPoints = new Vector3[4];
    private readonly Vector3[] lTravel = new Vector3[3];
    private float startTime;
    private float changeTime;
    private Node? fx;

    private readonly Vector3[] points = new Vector3[PointCount];
    private readonly Vector3[] vertices = new Vector3[VertexCount];
    private readonly Vector2[] uvs = new Vector2[VertexCount];
    private readonly int[] triangles = BuildTriangles();

    /// <summary>The bolt's node while it lives.</summary>
    public Node? BoltNode => lObj.Alive() ? lObj : null;

    public Mesh? BoltMesh => lMesh;

    /// <summary>The impact effect, while it exists.</summary>
    public Node? ImpactEffect => fx.Alive() ? fx : null;

    /// <summary>The opacity the bolt was last drawn with.</summary>
    public float Opacity { get; private set; } = 1f;

    public ReadOnlySpan<Vector3> ControlPoints => lPoints;

    private float Now => World!.Runtime.Clock.Time;

    protected override void OnBegin()
    {
        var world = World!;
        startTime = Now;
        lObj = new Node("LightningBolt");
        lObj.SetParent(Node);
        KeepWorldIdentity(lObj.Transform);
        lMesh = new Mesh("LightningBolt");
        lObj.AddComponent<MeshFilter>().Mesh = lMesh;
        lRenderer = lObj.AddComponent<MeshRenderer>();
        if (lightingMaterial is not null)
        {
            lRenderer.SharedMaterial = lightingMaterial;
            if (lightingMaterial.HasProperty(MainTexSt))
                textureScale = lightingMaterial.GetTextureScale("_MainTex");
        }
        lPoints[0] = Node.Parent?.Transform.Position ?? Transform.Position;
        lPoints[1] = Jittered(0.333f, 1f);
        lPoints[2] = Jittered(0.666f, 1f);
        lPoints[3] = endPoint;
        DrawTravel();
        if (vfx is not null)
        {
            fx = vfx.Instantiate(world);
            fx.Transform.Position = endPoint;
            fx.Transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitX, -MathF.PI / 2f);
        }
        changeTime = Now + Random.Range(changeTimeRandomRange.X, changeTimeRandomRange.Y);
    }

    protected override void Tick()
    {
        if (!lObj.Alive())
            return;
        var now = Now;
        if (now > startTime + life)
        {
            World!.Destroy(lObj);
            return;
        }
        if (now >= changeTime)
        {
            SetRandom();
            changeTime = now + Random.Range(changeTimeRandomRange.X, changeTimeRandomRange.Y);
        }
        Sample(lPoints, points);
        BuildRibbon(points, width, vertices, uvs);
        var mesh = lMesh!;
        mesh.SetVertices(vertices);
        mesh.SetUVs(uvs);
        mesh.SetTriangles(triangles);
        mesh.RecalculateNormals();
        mesh.RecalculateBounds();

        var dt = World!.Runtime.Clock.DeltaTime;
        lRenderer!.GetPropertyBlock(block);
        block.SetVector(MainTexSt, new Vector4(textureScale.X, textureScale.Y, uOffset, 0f));
        uOffset += scrollSpeed * dt;
        Opacity = 1f - (now - startTime) / life;
        block.SetColor(TintColor, new Color(1f, 1f, 1f, Opacity));
        lRenderer.SetPropertyBlock(block);

        if (fx.Alive())
            fx.Transform.Position = lPoints[3];

        lPoints[1] += lTravel[0] * dt;
        lPoints[2] += lTravel[1] * dt;
        lPoints[3] += lTravel[2] * dt * 0.5f;
    }

    protected override void OnRemove()
    {
        if (fx.Alive())
            World?.Destroy(fx);
    }

    /// <summary>Jitters the middle control points (and the end, when it travels) and draws new drift velocities.</summary>
    public void SetRandom()
    {
        lPoints[1] = Jittered(0.333f, 1f);
        lPoints[2] = Jittered(0.666f, 2f);
        lPoints[3] = endPointTravel ? lPoints[3] + Jitter(1f) : endPoint;
        DrawTravel();
    }

    private RandomSource Random => World!.Runtime.Random;

    private Vector3 Jittered(float fraction, float factor) =>
        lPoints[0] + (endPoint - lPoints[0]) * EngineMath.Clamp01(fraction) + Jitter(factor);

    private Vector3 Jitter(float factor)
    {
        var x = Random.Range(-randomness.X, randomness.X);
        var y = Random.Range(-randomness.Y, randomness.Y);
        var z = Random.Range(-randomness.Z, randomness.Z);
        return new Vector3(x, y, z) * factor;
    }

    private void DrawTravel()
    {
        for (var i = 0; i < lTravel.Length; i++)
        {
            var x = Random.Range(-travel.X, travel.X);
            var y = Random.Range(-travel.Y, travel.Y);
            var z = Random.Range(-travel.Z, travel.Z);
            lTravel[i] = new Vector3(x, y, z);
        }
    }

    /// <summary>Puts a child's world placement at the origin, unturned and unscaled, so its coordinates are world coordinates.</summary>
    private static void KeepWorldIdentity(Transform transform)
    {
        transform.Position = Vector3.Zero;
        transform.Rotation = Quaternion.Identity;
        var parentScale = transform.Parent is { } p ? WorldScale(p) : Vector3.One;
        transform.LocalScale = new Vector3(Inverse(parentScale.X), Inverse(parentScale.Y), Inverse(parentScale.Z));
    }

    private static Vector3 WorldScale(Transform t)
    {
        var m = t.WorldMatrix;
        return new Vector3(new Vector3(m.M11, m.M12, m.M13).Length(), new Vector3(m.M21, m.M22, m.M23).Length(), new Vector3(m.M31, m.M32, m.M33).Length());
    }

    private static float Inverse(float v) => MathF.Abs(v) < 1e-6f ? 1f : 1f / v;

    /// <summary>The cubic Bezier of four control points at t = 0, 0.1, ..., 1 (counted in whole steps, so always eleven points).</summary>
    public static void Sample(ReadOnlySpan<Vector3> control, Span<Vector3> into)
    {
        into[0] = control[0];
        for (var i = 1; i < PointCount - 1; i++)
        {
            var t = i / (float)(PointCount - 1);
            var u = 1f - t;
            into[i] = u * u * u * control[0] + 3f * t * u * u * control[1] + 3f * t * t * u * control[2] + t * t * t * control[3];
        }
        into[PointCount - 1] = control[3];
    }

    /// <summary>Two vertices per point, at either side of it across world up, narrowing towards the end.</summary>
    public static void BuildRibbon(ReadOnlySpan<Vector3> p, float width, Span<Vector3> vertices, Span<Vector2> uvs)
    {
        var side = Vector3.Zero;
        for (var i = 0; i < PointCount - 1; i++)
        {
            side = Side(p[i + 1] - p[i]);
            var a = 1f - i / (float)PointCount;
            vertices[2 * i] = p[i] + side * width * a;
            vertices[2 * i + 1] = p[i] - side * width * a;
            uvs[2 * i] = new Vector2(i / (float)PointCount, 0f);
            uvs[2 * i + 1] = new Vector2(i / (float)PointCount, 1f);
        }
        var last = PointCount - 1;
        vertices[2 * last] = p[last] + side * width * 0.1f;
        vertices[2 * last + 1] = p[last] - side * width * 0.1f;
        uvs[2 * last] = new Vector2(1f, 0f);
        uvs[2 * last + 1] = new Vector2(1f, 1f);
    }

    private static Vector3 Side(Vector3 direction)
    {
        var c = Vector3.Cross(direction, Vector3.UnitY);
        var length = c.Length();
        return length > 1e-5f ? c / length : Vector3.Zero;
    }

    private static int[] BuildTriangles()
    {
        var tris = new int[TriangleCount * 3];
        for (var k = 0; k < PointCount - 1; k++)
        {
            var t = k * 6;
            tris[t] = 2 * k;
            tris[t + 1] = 2 * k + 2;
            tris[t + 2] = 2 * k + 1;
            tris[t + 3] = 2 * k + 2;
            tris[t + 4] = 2 * k + 3;
            tris[t + 5] = 2 * k + 1;
        }
        return tris;
    }
}
