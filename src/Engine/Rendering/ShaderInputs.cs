namespace CardClient.Engine.Rendering;

/// <summary>
/// What the engine hands every shader besides its declared properties: the uniforms it sets and the vertex
/// inputs of its meshes, each with its GLSL type; and the GLSL type each property kind is sent as.
/// </summary>
public static class ShaderInputs
{
    public static IReadOnlyDictionary<string, string> EngineUniforms { get; } = new Dictionary<string, string>(StringComparer.Ordinal)
    {
        ["mvp"] = "mat4",
        ["matModel"] = "mat4",
        ["matView"] = "mat4",
        ["matProjection"] = "mat4",
        ["matNormal"] = "mat4",
        ["_Time"] = "vec4",
        ["_CameraPosition"] = "vec3",
    };

    public static IReadOnlyDictionary<string, string> VertexInputs { get; } = new Dictionary<string, string>(StringComparer.Ordinal)
    {
        ["vertexPosition"] = "vec3",
        ["vertexTexCoord"] = "vec2",
        ["vertexNormal"] = "vec3",
        ["vertexColor"] = "vec4",
    };

    public static string GlslTypeOf(ShaderPropertyKind kind) => kind switch
    {
        ShaderPropertyKind.Float => "float",
        ShaderPropertyKind.Int => "int",
        ShaderPropertyKind.Texture => "sampler2D",
        _ => "vec4",
    };
}
