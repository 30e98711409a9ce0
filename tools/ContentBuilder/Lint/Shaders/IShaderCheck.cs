namespace CardClient.ContentBuilder.Lint.Shaders;

/// <summary>One lint check over the shader files of every bundle.</summary>
internal interface IShaderCheck
{
    void Check(IReadOnlyList<ShaderSource> shaders, BuildResult result);
}
