using CardClient.Engine;
using CardClient.Engine.Rendering;

namespace CardClient.Fx;

/// <summary>
/// Darkens its renderer's "_TintColor" as its node turns away from the camera: with d how squarely it faces
/// the camera, x = (d - 0.5) x 2 and c = (x - <see cref="visRangeStart"/>) / <see cref="visRangeStart"/>,
/// both clamped to 0..1, the tint is (c, c, c, 1).
/// </summary>
public sealed class FXS_fadeObjectByViewAngle : Component
{
    private static readonly int TintColor = Shader.PropertyToId("_TintColor");

    public Material? mat;
    public Camera? cam;
    public float visRangeStart = 0.6f;

    protected override void OnBegin()
    {
        mat = GetComponent<Renderer>()?.Material;
        cam = FxCameras.LastActive(World!);
    }

    protected override void Tick()
    {
        if (mat is null || !cam.Alive())
            return;
        var d = FxCameras.Facing(Transform, cam);
        var x = EngineMath.Clamp01((d - 0.5f) * 2f);
        var c = EngineMath.Clamp01((x - visRangeStart) / visRangeStart);
        mat.SetColor(TintColor, new Color(c, c, c, 1f));
    }
}
