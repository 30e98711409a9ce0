using CardClient.Engine.Rendering;

namespace CardClient.ContentBuilder.Lint.Shaders;

/// <summary>
/// Every uniform a shader's GLSL declares is one the engine sets or a declared property, of the GLSL type
/// that property's kind is sent as; any other would never be set, and a wrong type would be set wrongly.
/// </summary>
internal sealed class ShaderUniformCheck : LintCheck
{
    public override void Run(LintInput input, BuildResult result)
    {
        foreach (var source in ShaderSource.Of(input))
        {
            foreach (var d in source.Declarations.Where(d => d.Storage == "uniform"))
            {
                if (ShaderInputs.EngineUniforms.TryGetValue(d.Name, out var engineType))
                {
                    if (d.Type != engineType)
                        result.Errors.Add(new Finding(source.File, d.Line, $"The engine sets '{d.Name}' as a {engineType}, not a {d.Type}"));
                    continue;
                }
                if (source.Shader.FindProperty(d.Name) is not { } property)
                {
                    result.Errors.Add(new Finding(source.File, d.Line, $"The uniform '{d.Name}' is neither a declared property nor one the engine sets"));
                    continue;
                }
                var expected = ShaderInputs.GlslTypeOf(property.Kind);
                if (d.Type != expected)
                    result.Errors.Add(new Finding(source.File, d.Line, $"The {property.Kind} property '{d.Name}' is sent as a {expected}, not a {d.Type}"));
            }
        }
    }
}
