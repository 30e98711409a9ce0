using CardClient.Engine;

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

/// <summary>Reads the tables from the program's resource folder ("Localization/{name}.json"), at once.</summary>
public sealed class ResourceLocalizationAssetSource : ILocalizationAssetSource
{
    public const string FOLDER = "Localization/";

    public void LoadText(string assetName, int priority, Action<string?> onLoaded) =>
        onLoaded(EngineRuntime.Current.Resources.ReadText(FOLDER + assetName + ".json"));

    /// <summary>Nothing is held between loads.</summary>
    public void Unload(string assetName)
    {
    }
}
