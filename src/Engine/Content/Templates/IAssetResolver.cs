namespace CardClient.Engine.Content.Templates;

/// <summary>Finds the assets that templates and scenes name by asset name.</summary>
public interface IAssetResolver
{
    /// <summary>The asset of that name, or null when none is known.</summary>
    Asset? FindAsset(string name);
}
