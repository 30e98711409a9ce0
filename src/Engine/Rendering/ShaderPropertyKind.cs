namespace CardClient.Engine.Rendering;

/// <summary>What a shader property holds. Integers are kept as floats, as the GPU reads them.</summary>
public enum ShaderPropertyKind
{
    Float,
    Int,
    Color,
    Vector,
    Texture,
}
