using System.Numerics;
using CardClient.Engine.Logging;

namespace CardClient.Engine.Rendering;

/// <summary>
/// Draws a world's 3D scene: every camera in depth order, each with the renderers on its layers that reach
/// into its view, sorted by render queue (transparent queues back to front, by depth in front of the camera), ties by sorting order
/// then by the order the renderers were first shown. Its lists are kept between frames, so a frame
/// allocates nothing once they have grown.
/// </summary>
internal sealed class ScenePass
{
    private static readonly Comparison<DrawCall> Order = static (a, b) =>
    {
        var c = a.Queue.CompareTo(b.Queue);
        if (c != 0)
            return c;
        c = a.Renderer.SortingOrder.CompareTo(b.Renderer.SortingOrder);
        if (c != 0)
            return c;
        if (RenderQueue.IsTransparent(a.Queue))
        {
            c = b.Depth.CompareTo(a.Depth);
            if (c != 0)
                return c;
        }
        c = a.Sequence.CompareTo(b.Sequence);
        return c != 0 ? c : a.SubMesh.CompareTo(b.SubMesh);
    };

    private readonly List<DrawCall> _calls = new();

    public void Draw(World world, ISceneRenderer target, float time)
    {
        var cameras = CameraRegistry.Of(world).All;
        if (cameras.Count == 0)
            return;
        var renderers = RenderRegistry.Of(world).Renderers;
        for (var i = 0; i < renderers.Count; i++)
            renderers[i].PrepareDraw();
        for (var c = 0; c < cameras.Count; c++)
        {
            var camera = cameras[c];
            var view = camera.WorldToCameraMatrix;
            target.BeginCamera(new CameraView(camera, camera.PixelRect, view, camera.ProjectionMatrix, camera.Transform.Position,
                camera.ClearFlags, camera.BackgroundColor, time));
            Collect(camera, view, view * camera.ProjectionMatrix, renderers, target);
            _calls.Sort(Order);
            for (var i = 0; i < _calls.Count; i++)
            {
                var call = _calls[i];
                // 3D texts one after another share one setting of the render state.
                target.Draw(i > 0 && call.Kind == DrawKind.Text && _calls[i - 1].Kind == DrawKind.Text ? call with { JoinsPrevious = true } : call);
            }
            _calls.Clear();
            target.EndCamera();
        }
    }

    private void Collect(Camera camera, Matrix4x4 view, Matrix4x4 viewProjection, List<Renderer> renderers, ISceneRenderer target)
    {
        for (var i = 0; i < renderers.Count; i++)
        {
            var r = renderers[i];
            if ((camera.CullingMask & (1 << (r.Node.Layer & 31))) == 0)
                continue;
            var mesh = r.CurrentMesh;
            if (r.Kind == DrawKind.Mesh && (mesh is null || mesh.VertexCount == 0))
                continue;
            var world = r.DrawMatrix;
            var bounds = (r.Kind == DrawKind.Mesh ? mesh!.Bounds : r.LocalBounds).Transformed(world);
            if (OutsideView(bounds, viewProjection))
                continue;
            var depth = Vector3.Transform(bounds.Center, view).Z;
            var slots = r.SlotCount;
            for (var s = 0; s < slots; s++)
            {
                if (r.SlotMaterial(s) is not { } material)
                    continue;
                var usable = Usable(material, target);
                var subMesh = mesh is null ? 0 : Math.Min(s, mesh.SubMeshCount - 1);
                _calls.Add(new DrawCall(r, usable, mesh, subMesh, world, r.Intrinsic, r.Block, material.RenderQueue, depth,
                    r.Sequence * 64 + Math.Min(s, 63)));
            }
        }
    }

    /// <summary>
    /// True when the box lies wholly beyond one side of the view (left, right, below, above, or behind the
    /// camera), so nothing of it can show. A box of no size at all is never left out: it is a mesh whose
    /// bounds were never worked out, not a point.
    /// </summary>
    internal static bool OutsideView(Bounds bounds, Matrix4x4 viewProjection)
    {
        if (bounds.Extents == Vector3.Zero)
            return false;
        // A little margin: glyphs and thick lines reach a touch past the boxes they are laid out in.
        var e = bounds.Extents * 1.05f + new Vector3(0.01f);
        int left = 0, right = 0, below = 0, above = 0, behind = 0;
        for (var corner = 0; corner < 8; corner++)
        {
            var p = bounds.Center + new Vector3((corner & 1) == 0 ? -e.X : e.X, (corner & 2) == 0 ? -e.Y : e.Y, (corner & 4) == 0 ? -e.Z : e.Z);
            var clip = Vector4.Transform(new Vector4(p, 1f), viewProjection);
            if (clip.X < -clip.W)
                left++;
            if (clip.X > clip.W)
                right++;
            if (clip.Y < -clip.W)
                below++;
            if (clip.Y > clip.W)
                above++;
            if (clip.W <= 0f)
                behind++;
        }
        return left == 8 || right == 8 || below == 8 || above == 8 || behind == 8;
    }

    /// <summary>The material itself, or the fallback when it or its shader cannot be drawn (reported once).</summary>
    private static Material Usable(Material material, ISceneRenderer target)
    {
        var fault = material.Fault ?? material.Shader.Fault;
        if (fault is null && target.CanUse(material.Shader))
            return material;
        if (!material.FaultReported)
        {
            material.FaultReported = true;
            var why = fault ?? $"its shader {material.Shader.Name} could not be compiled";
            PlatformLog.Error($"Material {material.Name} cannot be drawn ({why}); drawing with the fallback material.", "Rendering");
        }
        return BuiltInMaterials.Fallback;
    }
}
