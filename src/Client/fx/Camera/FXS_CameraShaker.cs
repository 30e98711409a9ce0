using System.Numerics;
using CardClient.Engine;

namespace CardClient.Fx;

/// <summary>
/// Shakes its node (the battle camera, or a node of its rig) by turning it along 2D Perlin noise, with an
/// amplitude that fades out linearly over the shake; three preset sizes or a custom one. A shake started
/// during another replaces it. While shaking it sets the node's local rotation (through the node's
/// <see cref="ShakeMix"/>) and leaves it at zero when done.
/// </summary>
public sealed class FXS_CameraShaker : Component
{
    public float durrationSmall = 0.5f;
    public float AmplitudeSmall = 1.5f;
    public float scaleSmall = 2f;
    public float durrationMedium = 0.75f;
    public float AmplitudeMedium = 3f;
    public float scaleMedium = 3f;
    public float durrationLarge = 1f;
    public float AmplitudeLarge = 7f;
    public float scaleLarge = 4f;
    public float scaleDiffMax = 10f;

    [NotSerialized] public bool isShaking;
    [NotSerialized] public float ShakeStartTime;
    [NotSerialized] public float durration;
    [NotSerialized] public float scale;
    [NotSerialized] public float amplitude;
    [NotSerialized] public float scaleYX;
    [NotSerialized] public float scaleYY;
    [NotSerialized] public float scaleYZ;

    private ShakeMix.Part? _part;

    public void CameraShakeSmall() => Begin(durrationSmall, scaleSmall, AmplitudeSmall);

    public void CameraShakeMedium() => Begin(durrationMedium, scaleMedium, AmplitudeMedium);

    public void CameraShakeLarge() => Begin(durrationLarge, scaleLarge, AmplitudeLarge);

    public void CameraShakeCustom(float customDuration, float customSpeed, float customAmplitude) =>
        Begin(customDuration, customSpeed, customAmplitude);

    /// <summary>Fills the first <paramref name="count"/> entries (at most the array's length) with random values in -angle..angle.</summary>
    public void setSteps(float[] steps, int count, float angle)
    {
        var random = World!.Runtime.Random;
        for (var i = 0; i < Math.Min(count, steps.Length); i++)
            steps[i] = random.Range(-angle, angle);
    }

    protected override void OnBegin() => isShaking = false;

    protected override void Tick()
    {
        if (!isShaking)
            return;
        // A shake of no duration is over at once (and never divides by zero).
        var u = durration > 0f ? (World!.Runtime.Clock.Time - ShakeStartTime) / durration : 1f;
        var fade = 1f - Math.Clamp(u, 0f, 1f);
        var mix = ShakeMix.Of(Node);
        _part ??= mix.Join(ownsPosition: false);
        if (u >= 1f)
        {
            mix.Apply(_part, Vector3.Zero, Vector3.Zero);
            mix.Release(_part);
            isShaking = false;
            return;
        }
        var euler = new Vector3(Angle(u, scaleYX), Angle(u, scaleYY), Angle(u, scaleYZ)) * fade;
        mix.Apply(_part, Vector3.Zero, euler);
    }

    private float Angle(float u, float row) => amplitude * (Noise.Perlin(u * scale, row) - 0.5f);

    private void Begin(float duration, float speed, float amp)
    {
        var runtime = World!.Runtime;
        ShakeStartTime = runtime.Clock.Time;
        durration = duration;
        scale = speed;
        amplitude = amp;
        scaleYX = runtime.Random.Range(0f, scaleDiffMax);
        scaleYY = runtime.Random.Range(0f, scaleDiffMax);
        scaleYZ = runtime.Random.Range(0f, scaleDiffMax);
        isShaking = true;
    }
}
