using System.Numerics;

namespace CardClient.Engine.Rendering;

public enum CameraProjection
{
    Perspective,
    Orthographic,
}

public enum CameraClearFlags
{
    /// <summary>The camera's viewport is filled with its background colour first.</summary>
    SolidColor,

    /// <summary>Only depth is cleared: the camera draws over what the cameras before it drew.</summary>
    DepthOnly,

    /// <summary>Nothing is cleared.</summary>
    Nothing,
}

/// <summary>
/// A view of the scene from its node, looking along the node's +z with its +y up (+x to the right). It
/// draws the renderers on the layers of its <see cref="CullingMask"/>; cameras draw in order of
/// <see cref="Depth"/> (lowest first), and screen canvases draw over all of them.
/// <para>
/// Screen points are pixels from the bottom left of the screen, y up; viewport points run 0..1 over the
/// camera's <see cref="Rect"/> the same way; a point's z is its depth in world units along the camera's
/// forward axis. The pointer and the UI count from the top left, y down: <see cref="PointerToScreen"/>
/// turns one into the other.
/// </para>
/// </summary>
public sealed class Camera : Component
{
    public CameraProjection Projection = CameraProjection.Perspective;

    /// <summary>Vertical field of view in degrees.</summary>
    public float FieldOfView = 60f;

    /// <summary>Half the height of the view in world units, orthographic only.</summary>
    public float OrthographicSize = 5f;

    public float NearClipPlane = 0.3f;
    public float FarClipPlane = 1000f;
    public float Depth;

    /// <summary>One bit per node layer (bit 0 for layer 0); all layers by default.</summary>
    public int CullingMask = ~0;

    public CameraClearFlags ClearFlags = CameraClearFlags.SolidColor;
    public Color BackgroundColor = new(0.19f, 0.3f, 0.47f);

    /// <summary>The viewport as parts of the screen: x and y of its bottom left corner, width, height.</summary>
    public Vector4 Rect = new(0f, 0f, 1f, 1f);

    /// <summary>Marks the camera the game means by "the main camera" (see <see cref="CameraRegistry.Main"/>).</summary>
    public bool IsMainCamera;

    internal long Sequence { get; private set; }

    public bool Orthographic
    {
        get => Projection == CameraProjection.Orthographic;
        set => Projection = value ? CameraProjection.Orthographic : CameraProjection.Perspective;
    }

    /// <summary>The main camera of a world, or null.</summary>
    public static Camera? MainOf(World world) => CameraRegistry.Of(world).Main;

    /// <summary>The whole screen in pixels.</summary>
    public Vector2 ScreenSize
    {
        get
        {
            var renderer = World?.Runtime.Renderer;
            return renderer is null ? new Vector2(1280f, 720f) : new Vector2(Math.Max(1, renderer.Width), Math.Max(1, renderer.Height));
        }
    }

    /// <summary>The camera's viewport in screen pixels (bottom left corner, width, height).</summary>
    public Vector4 PixelRect
    {
        get
        {
            var s = ScreenSize;
            return new Vector4(Rect.X * s.X, Rect.Y * s.Y, MathF.Max(1f, Rect.Z * s.X), MathF.Max(1f, Rect.W * s.Y));
        }
    }

    public int PixelWidth => (int)PixelRect.Z;
    public int PixelHeight => (int)PixelRect.W;

    public float Aspect
    {
        get
        {
            var r = PixelRect;
            return r.Z / r.W;
        }
    }

    /// <summary>World to camera space: x right, y up, z forward. Scale of the node is left out.</summary>
    public Matrix4x4 WorldToCameraMatrix
    {
        get
        {
            Matrix4x4.Invert(CameraToWorldMatrix, out var view);
            return view;
        }
    }

    public Matrix4x4 CameraToWorldMatrix => Matrix4x4.CreateFromQuaternion(Transform.Rotation) * Matrix4x4.CreateTranslation(Transform.Position);

    /// <summary>Camera space to clip space, depth -1 at the near plane to 1 at the far plane.</summary>
    public Matrix4x4 ProjectionMatrix
    {
        get
        {
            var n = NearClipPlane;
            var f = MathF.Max(FarClipPlane, n + 1e-4f);
            var aspect = Aspect;
            var m = new Matrix4x4();
            if (Orthographic)
            {
                var size = MathF.Max(1e-6f, OrthographicSize);
                m.M11 = 1f / (size * aspect);
                m.M22 = 1f / size;
                m.M33 = 2f / (f - n);
                m.M43 = -(f + n) / (f - n);
                m.M44 = 1f;
            }
            else
            {
                var t = 1f / MathF.Tan(FieldOfView * EngineMath.Deg2Rad * 0.5f);
                m.M11 = t / aspect;
                m.M22 = t;
                m.M33 = (f + n) / (f - n);
                m.M34 = 1f;
                m.M43 = -2f * f * n / (f - n);
            }
            return m;
        }
    }

    /// <summary>A world point as a screen point (x, y in pixels from the bottom left; z its depth).</summary>
    public Vector3 WorldToScreenPoint(Vector3 world) => ViewportToScreenPoint(WorldToViewportPoint(world));

    /// <summary>A world point as a viewport point (x, y in 0..1 over the viewport; z its depth).</summary>
    public Vector3 WorldToViewportPoint(Vector3 world)
    {
        var p = Vector3.Transform(world, WorldToCameraMatrix);
        var (halfW, halfH) = HalfExtentAt(p.Z);
        if (halfW == 0f || halfH == 0f)
            return new Vector3(0.5f, 0.5f, p.Z);
        return new Vector3(0.5f + 0.5f * p.X / halfW, 0.5f + 0.5f * p.Y / halfH, p.Z);
    }

    /// <summary>The world point at a screen point's pixel and depth.</summary>
    public Vector3 ScreenToWorldPoint(Vector3 screen) => ViewportToWorldPoint(ScreenToViewportPoint(screen));

    /// <summary>The world point at a viewport point and depth.</summary>
    public Vector3 ViewportToWorldPoint(Vector3 viewport)
    {
        var (halfW, halfH) = HalfExtentAt(viewport.Z);
        var local = new Vector3((viewport.X * 2f - 1f) * halfW, (viewport.Y * 2f - 1f) * halfH, viewport.Z);
        return Vector3.Transform(local, CameraToWorldMatrix);
    }

    public Vector3 ScreenToViewportPoint(Vector3 screen)
    {
        var r = PixelRect;
        return new Vector3((screen.X - r.X) / r.Z, (screen.Y - r.Y) / r.W, screen.Z);
    }

    public Vector3 ViewportToScreenPoint(Vector3 viewport)
    {
        var r = PixelRect;
        return new Vector3(r.X + viewport.X * r.Z, r.Y + viewport.Y * r.W, viewport.Z);
    }

    /// <summary>A pointer or UI position (pixels from the top left, y down) as a screen point.</summary>
    public Vector2 PointerToScreen(Vector2 pointer) => new(pointer.X, ScreenSize.Y - pointer.Y);

    /// <summary>The ray from the near plane through a screen point (pixels from the bottom left).</summary>
    public Ray ScreenPointToRay(Vector2 screen)
    {
        var v = ScreenToViewportPoint(new Vector3(screen, 0f));
        return ViewportPointToRay(new Vector2(v.X, v.Y));
    }

    /// <summary>The ray from the near plane through a viewport point.</summary>
    public Ray ViewportPointToRay(Vector2 viewport)
    {
        var near = ViewportToWorldPoint(new Vector3(viewport, NearClipPlane));
        if (Orthographic)
            return new Ray(near, Transform.Forward);
        var far = ViewportToWorldPoint(new Vector3(viewport, NearClipPlane + 1f));
        return new Ray(near, far - near);
    }

    /// <summary>Half the width and height of the view at a depth.</summary>
    private (float HalfWidth, float HalfHeight) HalfExtentAt(float depth)
    {
        var aspect = Aspect;
        if (Orthographic)
            return (OrthographicSize * aspect, OrthographicSize);
        var h = MathF.Tan(FieldOfView * EngineMath.Deg2Rad * 0.5f) * depth;
        return (h * aspect, h);
    }

    protected internal override void OnActivate()
    {
        var registry = CameraRegistry.Of(World!);
        if (Sequence == 0)
            Sequence = registry.NextSequence();
        registry.Add(this);
    }

    protected internal override void OnDeactivate() => CameraRegistry.Of(World!).Remove(this);
}
