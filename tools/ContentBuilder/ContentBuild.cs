using CardClient.ContentBuilder.Lint;
using CardClient.Engine.Bundles;

namespace CardClient.ContentBuilder;

/// <summary>
/// One build of the content: read every bundle under {content}/bundles, lint it all, and only when no
/// fault was found write the bundles (deflated), their manifests and the bundle lists to the output
/// folder. The same sources always give the same bytes. Files whose bytes did not change are not
/// touched, and files of bundles that no longer exist are removed.
/// </summary>
public static class ContentBuild
{
    public const string BundlesFolder = "bundles";

    public static BuildResult Run(string contentDir, string outDir)
    {
        var result = new BuildResult();
        var root = Path.GetFullPath(contentDir);
        var bundlesDir = Path.Combine(root, BundlesFolder);
        if (!Directory.Exists(bundlesDir))
        {
            result.Errors.Add(new Finding(BundlesFolder, 0, "There is no folder of bundles"));
            return result;
        }
        // Component types are looked up among the loaded assemblies of our own: the client must be one.
        _ = typeof(ClientProgram).Assembly;
        var sources = Directory.GetDirectories(bundlesDir)
            .OrderBy(d => Path.GetFileName(d), StringComparer.Ordinal)
            .Select(d => BundleSource.Read(root, d, result))
            .OfType<BundleSource>()
            .ToList();
        ContentLint.Check(sources, TermTable.Read(root, result), result, root);
        if (!result.Succeeded)
            return result;
        foreach (var source in sources)
        {
            var entries = source.Entries.OrderBy(e => e.AssetPath, StringComparer.Ordinal).ToList();
            var file = BundleFile.Write(source.Name, entries.Select(e => new BundleFileEntry(e.AssetPath, e.Data)), BundleFile.Compression.Deflate);
            result.Bundles.Add(new BuiltBundle(source.Name, source.Dependencies.Select(d => d.Name).ToList(),
                entries.Select(e => e.AssetPath).ToList(), file, Crc32.Compute(file)));
        }
        Write(Path.GetFullPath(outDir), result);
        return result;
    }

    private static void Write(string outDir, BuildResult result)
    {
        Directory.CreateDirectory(outDir);
        var files = new Dictionary<string, byte[]>(StringComparer.Ordinal);
        foreach (var bundle in result.Bundles)
        {
            files[bundle.Name] = bundle.File;
            files[bundle.Name + ".manifest"] = System.Text.Encoding.UTF8.GetBytes(ManifestWriter.BundleManifest(bundle));
        }
        var list = System.Text.Encoding.UTF8.GetBytes(ManifestWriter.BundleList(result.Bundles));
        foreach (var platform in ManifestWriter.Platforms)
            files[platform + ".manifest"] = list;
        foreach (var (name, bytes) in files)
        {
            var path = Path.Combine(outDir, name);
            if (File.Exists(path) && File.ReadAllBytes(path).AsSpan().SequenceEqual(bytes))
                continue;
            var temp = path + ".tmp";
            File.WriteAllBytes(temp, bytes);
            File.Move(temp, path, overwrite: true);
            result.Written.Add(name);
        }
        foreach (var stale in Directory.GetFiles(outDir).Where(f => !files.ContainsKey(Path.GetFileName(f))))
            File.Delete(stale);
    }
}
