namespace CardClient.ContentBuilder.Lint;

/// <summary>
/// Runs the checks every build makes before it writes a bundle, in a fixed order so that the messages
/// come out the same way each time. A new check is a class of its own, added to <see cref="Checks"/>.
/// </summary>
internal static class ContentLint
{
    // The dependency check runs first: the checks that load content need every dependency to resolve.
    private static readonly LintCheck[] Checks =
    {
        new AssetNameCheck(),
        new AssetEndingCheck(),
        new LoadCheck(),
        new SoundClipCheck(),
        new SoundBankCheck(),
        new SoundNameCheck(),
        new Shaders.ShaderNameCheck(),
        new Shaders.ShaderUniformCheck(),
        new Shaders.ShaderVertexInputCheck(),
        new Shaders.ShaderPropertyUseCheck(),
        new ClipPathCheck(),
        new ClipEventReceiverCheck(),
    };

    public static void Check(IReadOnlyList<BundleSource> bundles, IReadOnlySet<string>? terms, BuildResult result, string? contentRoot = null)
    {
        var input = new LintInput(bundles, bundles.ToDictionary(b => b.Name, StringComparer.Ordinal), terms, contentRoot);
        var dependenciesResolve = DependencyCheck.Run(input, result);
        foreach (var check in Checks)
        {
            if (dependenciesResolve || !check.NeedsDependencies)
                check.Run(input, result);
        }
    }
}
