using System.Numerics;

namespace CardClient.Engine.Rendering;

/// <summary>
/// One draw of the last frame as the headless renderer saw it: which camera, renderer, material (after a
/// faulty one was replaced), mesh and sub-mesh, in which queue and depth, with what world matrix, and a
/// copy of the values drawn over the material (the renderer's own, then its property block).
/// </summary>
public sealed class DrawRecord
{
    private readonly MaterialPropertyBlock _overrides = new();

    public int Index { get; internal set; }
    public int CameraIndex { get; internal set; }
    public Camera Camera { get; internal set; } = null!;
    public Renderer Renderer { get; internal set; } = null!;
    public Material Material { get; internal set; } = null!;
    public Mesh? Mesh { get; internal set; }
    public int SubMesh { get; internal set; }
    public int Queue { get; internal set; }
    public float Depth { get; internal set; }
    public Matrix4x4 World { get; internal set; }

    /// <summary>A 3D text straight after another: drawn in the render state the first of them set.</summary>
    public bool JoinsPrevious { get; internal set; }

    /// <summary>The shown text of a 3D label (as it is now), else null.</summary>
    public string? Text => Renderer is Label3D label ? label.PlainText : null;

    public Node Node => Renderer.Node;

    /// <summary>The values drawn over the material's own, as they were at the draw.</summary>
    public MaterialPropertyBlock Overrides => _overrides;

    /// <summary>A property's value at the draw: an override, else the material's (as it is now).</summary>
    public bool TryGetValue(string name, out MaterialValue value) =>
        _overrides.TryGet(PropertyIds.Of(name), out value) || Material.TryGet(PropertyIds.Of(name), out value);

    public Color GetColor(string name) => TryGetValue(name, out var v) ? v.Color : new Color(0f, 0f, 0f, 0f);

    public Vector4 GetVector(string name) => TryGetValue(name, out var v) ? v.Vector : Vector4.Zero;

    public float GetFloat(string name) => TryGetValue(name, out var v) ? v.Float : 0f;

    public Texture? GetTexture(string name) => TryGetValue(name, out var v) ? v.Texture : null;

    internal void Fill(int index, int camera, Camera cam, in DrawCall call)
    {
        Index = index;
        CameraIndex = camera;
        Camera = cam;
        Renderer = call.Renderer;
        Material = call.Material;
        Mesh = call.Mesh;
        SubMesh = call.SubMesh;
        Queue = call.Queue;
        Depth = call.Depth;
        World = call.World;
        JoinsPrevious = call.JoinsPrevious;
        _overrides.Clear();
        Merge(call.Intrinsic);
        Merge(call.Block);
    }

    private void Merge(MaterialPropertyBlock? block)
    {
        if (block is null)
            return;
        var values = block.Values;
        for (var i = 0; i < values.Count; i++)
            _overrides.Values.Set(values.IdAt(i), values.ValueAt(i));
    }

    public override string ToString() => $"{Index}: {Node.Path} [{Material.Name}, queue {Queue}]";
}

/// <summary>
/// The headless scene renderer: it draws nothing and records what a window would draw in the last frame,
/// camera by camera, so tests can check draw order and property values without a GPU. Its records are
/// reused from frame to frame.
/// </summary>
public sealed class SceneRecording : ISceneRenderer
{
    private readonly List<DrawRecord> _pool = new();
    private readonly List<CameraView> _cameras = new();
    private int _count;

    /// <summary>The cameras of the last frame, in the order they drew.</summary>
    public IReadOnlyList<CameraView> Cameras => _cameras;

    /// <summary>The draws of the last frame, in the order they were made.</summary>
    public IReadOnlyList<DrawRecord> Draws => _pool.Count == _count ? _pool : _pool.GetRange(0, _count);

    public int DrawCount => _count;

    /// <summary>The draws of the last frame that set their own render state: a run of 3D texts sets it once.</summary>
    public int DrawCalls { get; private set; }

    public DrawRecord DrawAt(int index) => index < _count ? _pool[index] : throw new ArgumentOutOfRangeException(nameof(index));

    /// <summary>Shaders that stand for ones the GPU would refuse to compile.</summary>
    public HashSet<Shader> FailingShaders { get; } = new();

    internal void BeginFrame()
    {
        _count = 0;
        DrawCalls = 0;
        _cameras.Clear();
    }

    public void BeginCamera(in CameraView view) => _cameras.Add(view);

    public void Draw(in DrawCall call)
    {
        if (_count == _pool.Count)
            _pool.Add(new DrawRecord());
        _pool[_count].Fill(_count, _cameras.Count - 1, _cameras[^1].Camera, call);
        _count++;
        if (!call.JoinsPrevious)
            DrawCalls++;
    }

    public void EndCamera()
    {
    }

    public bool CanUse(Shader shader) => !FailingShaders.Contains(shader);
}
