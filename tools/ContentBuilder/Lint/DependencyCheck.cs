/*
 * Validates the dependency graph in two steps, and its result decides whether the checks that load
 * content may run.
 */
namespace CardClient.ContentBuilder.Lint;

/// <summary>Bundle settings: every dependency names another bundle that exists, and none is circular.</summary>
internal static class DependencyCheck
{
    /// <summary>True when every dependency resolves and none is circular.</summary>
    public static bool Run(LintInput input, BuildResult result)
    {
        var ok = true;
        foreach (var bundle in input.Bundles)
        {
            foreach (var (name, line) in bundle.Dependencies)
            {
                if (name == bundle.Name)
                {
                    result.Errors.Add(new Finding(bundle.SettingsPath, line, $"The bundle '{bundle.Name}' depends on itself"));
                    ok = false;
                }
                else if (!input.ByName.ContainsKey(name))
                {
                    result.Errors.Add(new Finding(bundle.SettingsPath, line, $"Unknown dependency '{name}': there is no bundle of that name"));
                    ok = false;
                }
            }
        }
        // FindCycle indexes byName directly, so an unknown name must end the run here.
        // Self-dependencies end it too, so a cycle found below has at least two bundles.
        if (!ok)
            return false;
        foreach (var bundle in input.Bundles)
        {
            if (FindCycle(bundle, input.ByName, new List<string>()) is { } cycle)
            {
                // cycle[0] is this bundle and cycle[1] the dependency that leads into the cycle,
                // so the line is in this bundle's own settings.
                var line = bundle.Dependencies.First(d => d.Name == cycle[1]).Line;
                result.Errors.Add(new Finding(bundle.SettingsPath, line, "Circular dependencies: " + string.Join(" -> ", cycle)));
                ok = false;
            }
        }
        return ok;
    }

    private static List<string>? FindCycle(BundleSource bundle, IReadOnlyDictionary<string, BundleSource> byName, List<string> path)
    {
        // Only a cycle back to the starting bundle is returned: from A, A -> B -> A gives A, B, A.
        // Starting at C, which depends on A, gives null, so C is not blamed.
        if (path.Contains(bundle.Name))
            return path[0] == bundle.Name ? path.Append(bundle.Name).ToList() : null;
        path.Add(bundle.Name);
        foreach (var (name, _) in bundle.Dependencies)
        {
            if (FindCycle(byName[name], byName, path) is { } cycle)
                return cycle;
        }
        // Path holds just the current branch; without this removal, a bundle reached by two routes
        // would look like a repeat.
        path.RemoveAt(path.Count - 1);
        return null;
    }
}
