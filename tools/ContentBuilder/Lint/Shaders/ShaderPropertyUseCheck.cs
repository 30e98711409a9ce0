namespace CardClient.ContentBuilder.Lint.Shaders;

/// <summary>
/// A declared property that neither source mentions nor the stencil step reads draws nothing; it may be
/// meant (code asks HasProperty of it), so it is a warning.
/// </summary>
internal sealed class ShaderPropertyUseCheck : LintCheck
{
    public override void Run(LintInput input, BuildResult result)
    {
        foreach (var source in ShaderSource.Of(input))
        {
            foreach (var property in source.Shader.Properties)
            {
                // A texture's scale and offset come with it whether or not the source reads them.
                if (property.Name.EndsWith("_ST", StringComparison.Ordinal) && source.Shader.FindProperty(property.Name[..^3]) is not null)
                    continue;
                if (property.Name == source.Shader.State.Stencil?.ReferenceProperty)
                    continue;
                if (!source.Mentions(property.Name))
                    result.Warnings.Add(new Finding(source.File, 1, $"The property '{property.Name}' is declared but not used by the shader's sources"));
            }
        }
    }
}
