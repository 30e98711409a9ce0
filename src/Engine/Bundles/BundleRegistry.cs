using CardClient.Engine.Content;

namespace CardClient.Engine.Bundles;

/// <summary>
/// The bundles loaded in one runtime. Assets that a template names may come from any of them (its own
/// first), and scenes are loaded by name from whichever holds them.
/// </summary>
public sealed class BundleRegistry
{
    private readonly List<AssetBundle> _loaded = new();

    public IReadOnlyList<AssetBundle> Loaded => _loaded;

    internal void Add(AssetBundle bundle) => _loaded.Add(bundle);

    internal void Remove(AssetBundle bundle) => _loaded.Remove(bundle);

    /// <summary>The named asset from the first loaded bundle other than <paramref name="except"/> that holds it.</summary>
    public Asset? FindAsset(string name, AssetBundle? except = null)
    {
        foreach (var bundle in _loaded.ToArray())
        {
            if (!ReferenceEquals(bundle, except) && bundle.Contains(name))
                return bundle.LoadAsset(name);
        }
        return null;
    }

    public AssetBundle? FindSceneBundle(string sceneName) => _loaded.FirstOrDefault(b => b.SceneNames.Contains(sceneName));

    /// <summary>Loads a scene of a loaded bundle by name; null when no loaded bundle holds it.</summary>
    public SceneLoadOperation? LoadSceneAsync(World world, string sceneName, SceneLoadMode mode)
    {
        if (FindSceneBundle(sceneName)?.LoadAsset(sceneName) is not SceneAsset scene)
            return null;
        return new SceneLoadOperation(scene.Load(world, mode));
    }

    /// <summary>Unloads the loaded scene of that name (an additive one); false when none is loaded.</summary>
    public static bool UnloadScene(World world, string sceneName)
    {
        if (world.GetScene(sceneName) is not { } scene)
            return false;
        world.UnloadScene(scene);
        return true;
    }
}
