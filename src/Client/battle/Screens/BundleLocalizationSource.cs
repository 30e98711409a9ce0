using CardClient.Engine.Bundles;
using CardClient.Engine.Content;
using CardClient.Shell;

namespace CardClient.Battle;

/// <summary>The localization tables from a bundle opened in place (the sample screens).</summary>
internal sealed class BundleLocalizationSource(AssetBundle bundle) : ILocalizationAssetSource
{
    public void LoadText(string assetName, int priority, Action<string?> onLoaded) =>
        onLoaded(bundle.LoadAsset(assetName) is TextAsset text ? text.Text : null);

    public void Unload(string assetName)
    {
    }
}
