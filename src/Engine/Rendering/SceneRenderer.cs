using System.Numerics;

namespace CardClient.Engine.Rendering;

/// <summary>One camera's view as the draw pass hands it to a backend.</summary>
public readonly record struct CameraView(
    Camera Camera,
    Vector4 PixelRect,
    Matrix4x4 View,
    Matrix4x4 Projection,
    Vector3 Position,
    CameraClearFlags ClearFlags,
    Color BackgroundColor,
    float Time);

/// <summary>
/// One thing to draw: a mesh's sub-mesh (or a 3D label's text) with the material that draws it (a faulty
/// material already replaced by the fallback), the values over it (the renderer's own, then its property
/// block: the block wins), its world matrix, its render queue and its depth in front of the camera.
/// </summary>
public readonly record struct DrawCall(
    Renderer Renderer,
    Material Material,
    Mesh? Mesh,
    int SubMesh,
    Matrix4x4 World,
    MaterialPropertyBlock? Intrinsic,
    MaterialPropertyBlock? Block,
    int Queue,
    float Depth,
    long Sequence)
{
    /// <summary>A 3D text straight after another: it draws in the render state the first of them set.</summary>
    public bool JoinsPrevious { get; init; }

    internal DrawKind Kind => Renderer.Kind;

    /// <summary>The value a property draws with: the block's, else the renderer's own, else the material's.</summary>
    public bool TryGetValue(int id, out MaterialValue value)
    {
        if (Block is not null && Block.TryGet(id, out value))
            return true;
        if (Intrinsic is not null && Intrinsic.TryGet(id, out value))
            return true;
        return Material.TryGet(id, out value);
    }
}

/// <summary>
/// What draws the 3D scene: the window's Raylib renderer on the GPU, the headless renderer by recording.
/// The draw pass calls, for each camera in depth order, <see cref="BeginCamera"/>, <see cref="Draw"/> for
/// each call in drawing order, then <see cref="EndCamera"/>.
/// </summary>
public interface ISceneRenderer
{
    void BeginCamera(in CameraView view);

    void Draw(in DrawCall call);

    void EndCamera();

    /// <summary>False when the shader cannot be used here (it did not compile); the call is then drawn with the fallback material.</summary>
    bool CanUse(Shader shader);
}
