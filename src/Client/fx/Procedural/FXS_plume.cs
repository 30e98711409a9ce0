using CardClient.Engine;
using CardClient.Engine.Rendering;

namespace CardClient.Fx;

/// <summary>
/// A plume that grows from <see cref="startScale"/> to <see cref="endScale"/> by a sine ease over
/// <see cref="durration"/> seconds while its vertex colours fade, then destroys its node.
/// </summary>
public sealed class FXS_plume : Component
{
    public float durration = 1f;
    public float startScale = 1f;
    public float endScale = 4f;
    public Color color = Color.White;

    private float startTime;
    private Mesh? plumeMesh;
    private Color[] colors = Array.Empty<Color>();

    protected override void OnBegin()
    {
        startTime = World!.Runtime.Clock.Time;
        plumeMesh = GetComponent<MeshFilter>()?.Mesh;
    }

    protected override void Tick()
    {
        var world = World!;
        var elapsed = world.Runtime.Clock.Time - startTime;
        if (elapsed >= durration)
            world.Destroy(Node);
        var s = MathF.Sin(elapsed / durration * MathF.PI / 2f);
        Transform.LocalScale = new System.Numerics.Vector3(startScale + (endScale - startScale) * EngineMath.Clamp01(s));
        if (plumeMesh is null)
            return;
        var n = plumeMesh.VertexCount;
        if (colors.Length != n)
            colors = new Color[n];
        Array.Fill(colors, color.WithAlpha(EngineMath.Clamp01(1f - s)));
        plumeMesh.SetColors(colors);
    }
}
