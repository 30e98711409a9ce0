/*
 * Builds manifest text in memory and returns it; writing it to disk is left to the caller.
 * BundleManifest describes one bundle and BundleList numbers all the bundles it is given. Lines
 * end in an explicit "\n" and numbers use the invariant culture, so the same input gives the same
 * text on any build machine.
 */
using System.Globalization;
using System.Text;

namespace CardClient.ContentBuilder;

/// <summary>
/// The text files the client reads: each bundle's manifest ("{bundle}.manifest") and the bundle list of a
/// platform ("{platform}.manifest", "Name: {bundle}" lines). Neither holds an empty line, since readers
/// stop at the first one.
/// </summary>
internal static class ManifestWriter
{
    /// <summary>The platforms whose bundle lists are written.</summary>
    public static readonly string[] Platforms = { "StandaloneLinux64", "StandaloneWindows64" };

    public static string BundleManifest(BuiltBundle bundle)
    {
        var text = new StringBuilder();
        text.Append("ManifestFileVersion: 0\n");
        text.Append("CRC: ").Append(bundle.Crc.ToString(CultureInfo.InvariantCulture)).Append('\n');
        text.Append("Assets:\n");
        foreach (var path in bundle.AssetPaths)
            text.Append("- ").Append(path).Append('\n');
        if (bundle.Dependencies.Count == 0)
        {
            text.Append("Dependencies: []\n");
        }
        else
        {
            text.Append("Dependencies:\n");
            // Dependencies carry the "bundles/" prefix here, while BundleList writes the bare
            // names.
            foreach (var dependency in bundle.Dependencies)
                text.Append("- bundles/").Append(dependency).Append('\n');
        }
        return text.ToString();
    }

    /// <summary>
    /// Entries follow the order of the given list, so reordering it changes the Info_ numbers.
    /// </summary>
    public static string BundleList(IReadOnlyList<BuiltBundle> bundles)
    {
        var text = new StringBuilder();
        text.Append("ManifestFileVersion: 0\n");
        text.Append("CRC: 0\n");
        text.Append("AssetBundleManifest:\n");
        text.Append("  AssetBundleInfos:\n");
        for (var i = 0; i < bundles.Count; i++)
        {
            text.Append("    Info_").Append(i.ToString(CultureInfo.InvariantCulture)).Append(":\n");
            text.Append("      Name: ").Append(bundles[i].Name).Append('\n');
            // The empty case is "{}" here but "[]" in BundleManifest, because dependencies are
            // keyed entries in this text and list items in that one.
            if (bundles[i].Dependencies.Count == 0)
            {
                text.Append("      Dependencies: {}\n");
                continue;
            }
            text.Append("      Dependencies:\n");
            // Numbering restarts for each bundle: two dependencies give Dependency_0 and
            // Dependency_1 under its own Info_ entry.
            for (var d = 0; d < bundles[i].Dependencies.Count; d++)
                text.Append("        Dependency_").Append(d.ToString(CultureInfo.InvariantCulture)).Append(": ").Append(bundles[i].Dependencies[d]).Append('\n');
        }
        return text.ToString();
    }
}
