using CardClient.Engine.Rendering;

namespace CardClient.ContentBuilder.Lint.Shaders;

/// <summary>A bundle's shader must not take the name of one of the engine's: materials name shaders by name alone.</summary>
internal sealed class ShaderNameCheck : LintCheck
{
    public override void Run(LintInput input, BuildResult result)
    {
        foreach (var source in ShaderSource.Of(input))
        {
            if (BuiltInShaders.Find(source.Shader.Name) is not null)
                result.Errors.Add(new Finding(source.File, 0, $"The shader name '{source.Shader.Name}' is taken by one of the engine's shaders"));
        }
    }
}
