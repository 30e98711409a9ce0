using System.Numerics;
using CardClient.Engine;
using CardClient.Engine.Rendering;

namespace CardClient.Fx;

/// <summary>
/// The shield of a Colossar: turns its texture coordinates ("_TexRot" and, the other way, "_TexRot2") by
/// <see cref="rotationSpeed"/> radians a second and moves "_TexOffset" by the two offset speeds, on its
/// renderer's own material.
/// </summary>
public sealed class ColossarShieldControl : Component
{
    private static readonly int TexRot = Shader.PropertyToId("_TexRot");
    private static readonly int TexRot2 = Shader.PropertyToId("_TexRot2");
    private static readonly int TexOffset = Shader.PropertyToId("_TexOffset");

    public float rotationSpeed;
    public Vector2 offsetSpeed;
    public Vector2 offset2Speed;
    public Renderer? render;
    public Vector4 offsetVec;
    public float angle;

    protected override void OnBegin() => render = GetComponent<Renderer>();

    protected override void Tick()
    {
        if (!render.Alive() || render.Material is not { } material)
            return;
        var dt = World!.Runtime.Clock.DeltaTime;
        angle += rotationSpeed * dt;
        var c = MathF.Cos(angle);
        var s = MathF.Sin(angle);
        material.SetVector(TexRot, new Vector4(c, -s, s, c));
        material.SetVector(TexRot2, new Vector4(c, s, -s, c));
        offsetVec += new Vector4(offsetSpeed.X, offsetSpeed.Y, offset2Speed.X, offset2Speed.Y) * dt;
        material.SetVector(TexOffset, offsetVec);
    }
}
