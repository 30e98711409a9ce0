using CardClient.Engine;
using CardClient.Engine.Rendering;

namespace CardClient.Fx;

/// <summary>
/// Every 1 / <see cref="flicksPerSecond"/> seconds sets its renderer's colour <see cref="TintProperty"/> to
/// a random mix of <see cref="color1"/> and <see cref="color2"/>, all four channels times a brightness: 1,
/// or with <see cref="fadeByAngle"/> how squarely the node faces the camera. The default of 0.1 flicks a
/// second is one change every 10 s.
/// </summary>
public sealed class FXS_Flicker : Component
{
    public Color color1;
    public Color color2;
    public float flicksPerSecond = 0.1f;
    public string TintProperty = "_Color";
    public bool fadeByAngle;
    public Material? mat;
    public float flickerSpeed;
    public float lastFlicker;
    public Camera? cam;

    protected override void OnBegin()
    {
        mat = GetComponent<Renderer>()?.Material;
        flickerSpeed = 1f / flicksPerSecond;
        lastFlicker = World!.Runtime.Clock.Time;
        cam = FxCameras.LastActive(World!);
    }

    protected override void Tick()
    {
        var runtime = World!.Runtime;
        var now = runtime.Clock.Time;
        if (now - lastFlicker <= flickerSpeed)
            return;
        lastFlicker = now;
        var b = 1f;
        if (fadeByAngle && cam.Alive())
            b = EngineMath.Clamp01(-FxCameras.Facing(Transform, cam));
        var r = runtime.Random.Value;
        var c = Color.Lerp(color1, color2, r);
        mat?.SetColor(TintProperty, new Color(c.R * b, c.G * b, c.B * b, c.A * b));
    }
}
