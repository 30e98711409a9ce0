using CardClient.Engine.Bundles;

namespace CardClient.Tests.Support;

/// <summary>A bundle as the content tool built it for the local server's content host, opened from its file.</summary>
public static class ShippedBundle
{
    public static AssetBundle Open(string name, BundleRegistry? registry = null)
    {
        var file = Path.Combine(AppContext.BaseDirectory, "ContentHost", "bundles", name);
        return new AssetBundle(BundleFile.Read(File.ReadAllBytes(file)), registry);
    }
}
