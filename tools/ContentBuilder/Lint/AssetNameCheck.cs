/*
 * Reports asset names used more than once, with a single dictionary spanning all bundles so that
 * clashes between bundles are found as well.
 */
using CardClient.Engine.Content;

namespace CardClient.ContentBuilder.Lint;

/// <summary>Asset names are unique within a bundle and across bundles, since loads name assets without their bundle.</summary>
internal sealed class AssetNameCheck : LintCheck
{
    public override void Run(LintInput input, BuildResult result)
    {
        var owners = new Dictionary<string, (string Bundle, string Source)>(StringComparer.Ordinal);
        foreach (var bundle in input.Bundles)
        {
            foreach (var entry in bundle.Entries)
            {
                var name = AssetNames.FromPath(entry.AssetPath);
                if (!owners.TryGetValue(name, out var first))
                {
                    // The first file seen stays the owner, so with three files of one name the
                    // second and third are each reported against the first. Bundle and entry order
                    // thus decide which file gets the error.
                    owners[name] = (bundle.Name, entry.SourceFile);
                    continue;
                }
                var where = first.Bundle == bundle.Name ? "in this bundle" : $"in the bundle '{first.Bundle}'";
                result.Errors.Add(new Finding(entry.SourceFile, 0, $"The asset name '{name}' is taken {where} already ({first.Source})"));
            }
        }
    }
}
