using CardClient.Engine.Content;
using CardClient.Rules;
using CardClient.Shell;

namespace CardClient.Net;

// The whole avatar and insignia collections, for the pickers. A collection load holds its bundle's
// assets only until its callback has run; the sprites made from it keep references of their own.
public sealed partial class AvatarManager
{
    // One pending callback per collection, so that the two loads never answer each other's caller.
    private sealed class Collection
    {
        public Collection(BundleId bundle) => Bundle = bundle;

        public BundleId Bundle { get; }
        public List<string> Ids { get; } = new();
        public RequestAllAvatarCompleteHandler? Callback { get; set; }

        public AssetManager.AllAssetsRequestDelegate? Handler { get; set; }
    }

    private Collection? _avatars;
    private Collection? _insignias;

    private Collection Avatars => _avatars ??= NewCollection(BundleId.Avatars);
    private Collection Insignias => _insignias ??= NewCollection(BundleId.GuildInsignia);

    /// <summary>The sorted avatar ids of the collection loads so far.</summary>
    public IReadOnlyList<string> GetAvatars() => Avatars.Ids;

    /// <summary>The sorted insignia ids of the collection loads so far.</summary>
    public IReadOnlyList<string> GetInsignias() => Insignias.Ids;

    /// <summary>Loads every avatar; <paramref name="callback"/> (replacing one still waiting) is called once when they have arrived.</summary>
    public void LoadAllAvatars(RequestAllAvatarCompleteHandler? callback) => LoadCollection(Avatars, callback);

    /// <summary>Loads every guild insignia; <paramref name="callback"/> (replacing one still waiting) is called once when they have arrived.</summary>
    public void LoadAllGuildInsignia(RequestAllAvatarCompleteHandler? callback) => LoadCollection(Insignias, callback);

    private Collection NewCollection(BundleId bundle)
    {
        var collection = new Collection(bundle);
        collection.Handler = all => CollectionArrived(collection, all, fromLoad: true);
        return collection;
    }

    private void LoadCollection(Collection collection, RequestAllAvatarCompleteHandler? callback)
    {
        collection.Callback = callback;
        var assets = AssetManager.Instance;
        if (!assets.IsInitialized || assets.FindBundleManifest(BundleName(collection.Bundle), false) is null)
        {
            // The asset manager would refuse the load without ever calling back: the caller hears at once.
            GameDebug.Warning(LogGroup.AssetManager, "The {0} collection cannot load: the content is not ready or has no such bundle", collection.Bundle);
            CollectionArrived(collection, null, fromLoad: false);
            return;
        }
        _assets = assets;
        assets.LoadAllAssets(collection.Bundle, 0, collection.Handler);
    }

    // Every image of the collection gets a cached sprite (answering whoever waits for it), the sorted id
    // list is complete before the callback runs, and the collection load is released afterwards.
    private void CollectionArrived(Collection collection, Asset[]? all, bool fromLoad)
    {
        if (IsDestroyed)
        {
            if (all is not null)
                _assets?.UnloadAllAssets(collection.Bundle, collection.Handler);
            return;
        }
        if (all is null && fromLoad)
            GameDebug.Warning(LogGroup.AssetManager, "The {0} collection did not load; its list stays as it was", collection.Bundle);
        foreach (var asset in all ?? Array.Empty<Asset>())
        {
            var id = asset.Name;
            if (!collection.Ids.Contains(id))
                collection.Ids.Add(id);
            if (FindRequest(id) is not null || (_sprites.TryGetValue(id, out var cached) && cached is not null))
                continue;
            // The collection holds the image now, so this load answers at once with a reference of its own.
            _sprites.Remove(id);
            RequestAvatarSprite(id, null);
        }
        collection.Ids.Sort(StringComparer.Ordinal);
        var callback = collection.Callback;
        collection.Callback = null;
        try
        {
            callback?.Invoke();
        }
        catch (Exception e)
        {
            GameDebug.Error(LogGroup.AssetManager, "The {0} collection's callback failed: {1}", collection.Bundle, e);
        }
        if (all is not null)
            _assets?.UnloadAllAssets(collection.Bundle, collection.Handler);
    }

    // The component goes before its collection loads arrive: nobody is called, and each load is released
    // when it arrives.
    private void ForgetCollectionCallbacks()
    {
        if (_avatars is not null)
            _avatars.Callback = null;
        if (_insignias is not null)
            _insignias.Callback = null;
    }

    private static string BundleName(BundleId bundle) => bundle.ToString().ToLowerInvariant();
}
