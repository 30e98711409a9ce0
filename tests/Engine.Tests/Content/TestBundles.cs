/*
 * Builds bundles in memory from pairs of path and text, so a test needs no bundle file on disk.
 * Contents turns each text into UTF-8 bytes, and both File, which packs them with Deflate, and
 * Open start from it.
 */
using System.Text;
using CardClient.Engine.Bundles;
using CardClient.Engine.Content.Templates;

namespace CardClient.Engine.Tests.Content;

/// <summary>Bundles and templates made in memory for tests.</summary>
internal static class TestBundles
{
    public static BundleFileContents Contents(string name, params (string Path, string Text)[] files) =>
        new(name, files.Select(f => new BundleFileEntry(f.Path, Encoding.UTF8.GetBytes(f.Text))).ToList());

    public static byte[] File(string name, params (string Path, string Text)[] files) =>
        BundleFile.Write(name, Contents(name, files).Entries, BundleFile.Compression.Deflate);

    /// <summary>
    /// Hands the entries straight to the bundle, without passing through File's packed form.
    /// </summary>
    public static AssetBundle Open(string name, BundleRegistry? registry, params (string Path, string Text)[] files) =>
        new(Contents(name, files), registry);

    /// <summary>Resolves nothing: for trees that name no asset.</summary>
    public sealed class NoAssets : IAssetResolver
    {
        public CardClient.Engine.Content.Asset? FindAsset(string name) => null;
    }
}
