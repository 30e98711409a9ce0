namespace CardClient.ContentBuilder.Lint.Shaders;

/// <summary>
/// The shader checks of a build, over every bundle's shader files. Reading faults (the head, the sections,
/// the version lines) are found when the bundles are loaded; these look into the GLSL itself.
/// </summary>
internal static class ShaderLint
{
    private static readonly IShaderCheck[] Checks =
    {
        new ShaderNameCheck(),
        new ShaderUniformCheck(),
        new ShaderVertexInputCheck(),
        new ShaderPropertyUseCheck(),
    };

    public static void Check(IReadOnlyList<BundleSource> bundles, BuildResult result)
    {
        var shaders = bundles.SelectMany(ShaderSource.Of).ToList();
        foreach (var check in Checks)
            check.Check(shaders, result);
    }
}
