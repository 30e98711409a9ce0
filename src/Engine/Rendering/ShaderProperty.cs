using System.Numerics;

namespace CardClient.Engine.Rendering;

/// <summary>
/// A property a shader declares: its name, kind and the value a material has until it sets one. A texture
/// property "_X" brings the vector "_X_ST" with it (scale in x and y, offset in z and w; default 1, 1, 0, 0).
/// </summary>
public sealed class ShaderProperty
{
    public ShaderProperty(string name, ShaderPropertyKind kind, Vector4 defaultValue = default, Engine.Texture? defaultTexture = null)
    {
        Name = name;
        Id = PropertyIds.Of(name);
        Kind = kind;
        Default = kind == ShaderPropertyKind.Texture
            ? MaterialValue.OfTexture(defaultTexture ?? Engine.Texture.White)
            : new MaterialValue(kind, kind == ShaderPropertyKind.Int ? new Vector4(MathF.Round(defaultValue.X), 0f, 0f, 0f) : defaultValue);
    }

    public string Name { get; }
    public int Id { get; }
    public ShaderPropertyKind Kind { get; }
    public MaterialValue Default { get; }

    public static ShaderProperty Float(string name, float value = 0f) => new(name, ShaderPropertyKind.Float, new Vector4(value, 0f, 0f, 0f));

    public static ShaderProperty Int(string name, int value = 0) => new(name, ShaderPropertyKind.Int, new Vector4(value, 0f, 0f, 0f));

    public static ShaderProperty Color(string name, Color value) => new(name, ShaderPropertyKind.Color, new Vector4(value.R, value.G, value.B, value.A));

    public static ShaderProperty Vector(string name, Vector4 value = default) => new(name, ShaderPropertyKind.Vector, value);

    public static ShaderProperty Texture(string name, Engine.Texture? value = null) => new(name, ShaderPropertyKind.Texture, defaultTexture: value);

    public override string ToString() => $"{Name} ({Kind})";
}
