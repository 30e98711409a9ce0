namespace CardClient.ContentBuilder.Lint;

/// <summary>What every check reads: the bundles in order of name, the same by name, the known localisation keys, and the content folder.</summary>
internal sealed record LintInput(
    IReadOnlyList<BundleSource> Bundles,
    IReadOnlyDictionary<string, BundleSource> ByName,
    IReadOnlySet<string>? Terms,
    string? ContentRoot = null);

/// <summary>One check of the content; it adds what it finds to the build's errors or warnings.</summary>
internal abstract class LintCheck
{
    /// <summary>The check loads content, so it runs only when every dependency resolves and none is circular.</summary>
    public virtual bool NeedsDependencies => false;

    public abstract void Run(LintInput input, BuildResult result);
}
