using CardClient.Engine.Content;

namespace CardClient.Shell;

/// <summary>
/// Where <see cref="LocalizationManager"/> gets its three JSON tables: a text asset by name, delivered to
/// the callback (now or on a later frame) as its text, or null when the asset is missing or is not text.
/// Every delivered asset is given back with <see cref="Unload"/>.
/// </summary>
public interface ILocalizationAssetSource
{
    void LoadText(string assetName, int priority, Action<string?> onLoaded);

    void Unload(string assetName);
}

/// <summary>
/// Reads the tables from the bundles through <see cref="AssetManager"/> (the bundle "localization").
/// A name no manifest lists, or a load before the bundles are known, is delivered as null at once rather
/// than never; an asset that is not text is given back at once and delivered as null.
/// </summary>
public sealed class AssetManagerLocalizationSource : ILocalizationAssetSource
{
    public void LoadText(string assetName, int priority, Action<string?> onLoaded)
    {
        var assets = AssetManager.Instance;
        if (!assets.IsInitialized || assets.FindBundleURI(assetName) is null)
        {
            onLoaded(null);
            return;
        }
        assets.LoadAsset(assetName, priority, asset =>
        {
            if (asset is TextAsset text)
            {
                onLoaded(text.Text);
                return;
            }
            if (asset is not null)
                assets.UnloadAsset(assetName);
            onLoaded(null);
        });
    }

    public void Unload(string assetName) => AssetManager.Instance.UnloadAsset(assetName);
}
