using System.Numerics;
using CardClient.Engine.Hosting;
using CardClient.Engine.Physics;
using CardClient.Engine.Rendering;

namespace CardClient.Engine.Testing;

/// <summary>
/// Reads what the 3D scene of a headless world draws: it steps one frame with the draw pass on and hands
/// back the recorded draws (camera by camera, in drawing order, with their materials and property
/// values), and casts rays through pointer positions as a touch would.
/// </summary>
public sealed class SceneReader
{
    private readonly HeadlessHost _host;

    public SceneReader(HeadlessHost host) => _host = host;

    public SceneRecording Recording => _host.Renderer.Scene;

    /// <summary>Steps one frame with drawing on and returns its draws.</summary>
    public IReadOnlyList<DrawRecord> DrawFrame()
    {
        var was = _host.Draw;
        _host.Draw = true;
        try
        {
            _host.Step();
        }
        finally
        {
            _host.Draw = was;
        }
        return Recording.Draws;
    }

    /// <summary>The draws of the last frame made by the renderers of the node at a path (or any node of that name).</summary>
    public List<DrawRecord> DrawsOf(string pathOrName) =>
        Recording.Draws.Where(d => d.Node.Path == pathOrName || d.Node.Name == pathOrName).ToList();

    /// <summary>The names of the drawn nodes of the last frame, in drawing order (one per draw).</summary>
    public List<string> DrawOrder(Camera? camera = null) =>
        Recording.Draws.Where(d => camera is null || ReferenceEquals(d.Camera, camera)).Select(d => d.Node.Name).ToList();

    /// <summary>The node a touch at a pointer position (pixels from the top left) would hit through a camera.</summary>
    public RaycastHit? HitAt(Camera camera, Vector2 pointer, int layerMask = PhysicsScene.AllLayers) =>
        PhysicsScene.Of(_host.World).Raycast(camera, camera.PointerToScreen(pointer), out var hit, layerMask) ? hit : null;
}
