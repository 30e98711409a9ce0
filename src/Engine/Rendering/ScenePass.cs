using System.Numerics;
using CardClient.Engine.Logging;

namespace CardClient.Engine.Rendering;

/// <summary>
/// Draws a world's 3D scene: every camera in depth order, each with the renderers on its layers sorted by
/// render queue (transparent queues back to front, by depth in front of the camera), ties by sorting order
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
            Collect(camera, view, renderers, target);
            _calls.Sort(Order);
            for (var i = 0; i < _calls.Count; i++)
                target.Draw(_calls[i]);
            _calls.Clear();
            target.EndCamera();
        }
    }

    private void Collect(Camera camera, Matrix4x4 view, List<Renderer> renderers, ISceneRenderer target)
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
            var center = (r.Kind == DrawKind.Mesh ? mesh!.Bounds : r.LocalBounds).Transformed(world).Center;
            var depth = Vector3.Transform(center, view).Z;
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
