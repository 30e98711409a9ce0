using System.Numerics;

namespace CardClient.Engine.Rendering;

/// <summary>One property value of a material or a property block: a number, colour or vector in
/// <see cref="Vector"/> (a float in x), or a texture.</summary>
public readonly record struct MaterialValue(ShaderPropertyKind Kind, Vector4 Vector, Texture? Texture = null)
{
    public float Float => Vector.X;

    public Color Color => new(Vector.X, Vector.Y, Vector.Z, Vector.W);

    public static MaterialValue OfFloat(float value) => new(ShaderPropertyKind.Float, new Vector4(value, 0f, 0f, 0f));

    public static MaterialValue OfInt(int value) => new(ShaderPropertyKind.Int, new Vector4(value, 0f, 0f, 0f));

    public static MaterialValue OfColor(Color c) => new(ShaderPropertyKind.Color, new Vector4(c.R, c.G, c.B, c.A));

    public static MaterialValue OfVector(Vector4 v) => new(ShaderPropertyKind.Vector, v);

    public static MaterialValue OfTexture(Texture? t) => new(ShaderPropertyKind.Texture, Vector4.Zero, t);
}
