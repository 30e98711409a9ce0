using CardClient.Engine;
using CardClient.Engine.Content;
using CardClient.Engine.UI;
using CardClient.Shell;

namespace CardClient.Net;

/// <summary>
/// Avatar and guild-insignia sprites by id (the image's asset name in the bundles "avatars" and
/// "guildinsignia"). Each image is loaded once and its sprite cached for the component's life; requests
/// for an id in flight share its load. The asset of every cached sprite stays referenced until the
/// component goes, so the bundle under a shown sprite is never unloaded. A scene singleton; main thread only.
/// </summary>
public sealed partial class AvatarManager : SingletonComponent<AvatarManager>
{
    /// <summary>The image shown for an avatar the player cannot pick yet.</summary>
    public const string LOCKED_AVATAR_ID = "avatarlocked";

    /// <summary>The answer to a request: the id and its sprite, or none when it has no loadable image.</summary>
    public delegate void RequestCompleteHandler(string id, Sprite? sprite);

    /// <summary>A whole collection has arrived (its sorted ids are in <see cref="GetAvatars"/> or <see cref="GetInsignias"/>).</summary>
    public delegate void RequestAllAvatarCompleteHandler();

    /// <summary>The load of one id in flight and whoever waits for it.</summary>
    public sealed class Request
    {
        internal Request(string avatarId, RequestCompleteHandler? onComplete)
        {
            AvatarId = avatarId;
            OnComplete = onComplete;
        }

        public string AvatarId { get; }
        public RequestCompleteHandler? OnComplete { get; internal set; }
    }

    private readonly List<Request> _activeRequests = new();
    private readonly Dictionary<string, Sprite?> _sprites = new(StringComparer.Ordinal);

    // The ids whose asset this component holds one reference on: exactly those cached with a sprite.
    private readonly HashSet<string> _held = new(StringComparer.Ordinal);

    // The asset manager the references were taken on, so they go back to the same one.
    private AssetManager? _assets;

    /// <summary>The ids waiting for their image.</summary>
    public IReadOnlyList<Request> ActiveRequests => _activeRequests;

    /// <summary>Gives the sprite of the id through <paramref name="onComplete"/>: at once when it is known, else when its image has loaded.</summary>
    public void RequestAvatarSprite(string? id, RequestCompleteHandler? onComplete)
    {
        if (string.IsNullOrEmpty(id))
        {
            Answer(onComplete, id ?? string.Empty, null);
            return;
        }
        if (_sprites.TryGetValue(id, out var cached))
        {
            Answer(onComplete, id, cached);
            return;
        }
        if (FindRequest(id) is { } active)
        {
            active.OnComplete += onComplete;
            return;
        }
        var assets = AssetManager.Instance;
        if (!assets.IsInitialized)
        {
            // Not cached: the id may well load once the content is ready.
            GameDebug.Warning(LogGroup.AssetManager, "Avatar {0} asked for before the content is ready", id);
            Answer(onComplete, id, null);
            return;
        }
        if (assets.FindBundleURI(id) is null)
        {
            // The asset manager would refuse the load without ever calling back.
            GameDebug.Warning(LogGroup.AssetManager, "No bundle holds the avatar image {0}", id);
            _sprites[id] = null;
            Answer(onComplete, id, null);
            return;
        }
        _activeRequests.Add(new Request(id, onComplete));
        _assets = assets;
        assets.InternalLoadAsset(id, null, 0, asset => OnAssetArrived(id, asset));
    }

    /// <summary>The cached sprite of the id (none for an id whose image did not load); false when the id is empty or not cached.</summary>
    public bool TryGetAvatarSprite(string? id, out Sprite? sprite)
    {
        sprite = null;
        return !string.IsNullOrEmpty(id) && _sprites.TryGetValue(id, out sprite);
    }

    /// <summary>Takes the handler off the id's request; the image still loads and is cached.</summary>
    public void CancelRequest(string? id, RequestCompleteHandler? onComplete)
    {
        if (string.IsNullOrEmpty(id) || FindRequest(id) is not { } request)
            return;
        request.OnComplete -= onComplete;
    }

    /// <summary>
    /// Lets go of every cached sprite's asset; whoever waits for a load in flight hears none, and the load
    /// itself is released when it arrives (taking it back now could release another holder's reference
    /// once the asset has loaded for them).
    /// </summary>
    protected override void OnRemove()
    {
        var waiting = _activeRequests.ToArray();
        _activeRequests.Clear();
        foreach (var id in _held)
            _assets?.UnloadAsset(id);
        _held.Clear();
        _sprites.Clear();
        ForgetCollectionCallbacks();
        foreach (var request in waiting)
            Answer(request.OnComplete, request.AvatarId, null);
    }

    // An image has loaded (or failed): its sprite is cached, the reference kept only under a cached
    // sprite, and everyone waiting for the id is answered.
    private void OnAssetArrived(string id, Asset? asset)
    {
        if (IsDestroyed)
        {
            if (asset is not null)
                _assets?.UnloadAsset(id);
            return;
        }
        var sprite = asset is Texture { Width: > 0, Height: > 0 } image ? new Sprite(image) { Name = id } : null;
        if (asset is not null && sprite is null)
            GameDebug.Warning(LogGroup.AssetManager, "The asset {0} is no image an avatar can show", id);
        if (_sprites.TryGetValue(id, out var cached) && cached is not null)
            sprite = cached;
        else
            _sprites[id] = sprite;
        // The load's reference keeps the cached sprite's texture; without a new sprite to keep it goes back.
        if (asset is not null && !(sprite is not null && _held.Add(id)))
            _assets?.UnloadAsset(id);
        var answered = _activeRequests.FindAll(r => r.AvatarId == id);
        _activeRequests.RemoveAll(r => r.AvatarId == id);
        for (var i = answered.Count - 1; i >= 0; i--)
            Answer(answered[i].OnComplete, id, sprite);
    }

    private Request? FindRequest(string id)
    {
        foreach (var request in _activeRequests)
        {
            if (request.AvatarId == id)
                return request;
        }
        return null;
    }

    // Every listener of the handler in turn; one that throws is logged and the others still hear.
    private static void Answer(RequestCompleteHandler? handler, string id, Sprite? sprite)
    {
        if (handler is null)
            return;
        foreach (var listener in handler.GetInvocationList())
        {
            try
            {
                ((RequestCompleteHandler)listener)(id, sprite);
            }
            catch (Exception e)
            {
                GameDebug.Error(LogGroup.AssetManager, "An avatar handler for {0} failed: {1}", id, e);
            }
        }
    }
}
