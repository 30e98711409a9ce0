using CardClient.Engine;
using CardClient.Engine.UI;
using CardClient.Shell;

namespace CardClient.Net;

/// <summary>
/// Shows an avatar or guild insignia by id on the <see cref="Image"/> of its node. Only the latest id
/// counts: asking for a new one forgets the earlier request, and an id without an image keeps the picture
/// shown. Sprites come from the scene's <see cref="AvatarManager"/>.
/// </summary>
public sealed class AvatarImage : Component
{
    /// <summary>The request has been answered; the widget's node is handed over.</summary>
    public delegate void RequestAvatarLoadedHandler(Node node);

    private string requestName = string.Empty;
    private RequestAvatarLoadedHandler? onLoaded;

    // The manager asked, so a cancellation reaches the one that holds the handler.
    private AvatarManager? _manager;

    /// <summary>The id being waited for; the empty text when the widget waits for nothing.</summary>
    public string RequestName => requestName;

    /// <summary>The image the sprites go to.</summary>
    public Image? Image => GetComponent<Image>();

    /// <summary>
    /// Shows the image of the id once it is known (at once when it is cached). <paramref name="callback"/>
    /// hears once, with the widget's node, when the request has been answered. The empty id on a widget
    /// that waits for nothing changes nothing and calls nobody.
    /// </summary>
    public void LoadAvatar(string? id, RequestAvatarLoadedHandler? callback = null)
    {
        id ??= string.Empty;
        if (requestName.Length > 0)
            _manager?.CancelRequest(requestName, OnAvatarAnswered);
        else if (id.Length == 0)
            return;
        requestName = id;
        onLoaded = callback;
        var manager = AvatarManager.Instance;
        if (manager is null)
        {
            GameDebug.Warning(LogGroup.AssetManager, "Avatar {0} asked for on {1} without an avatar manager in the scene", id, Node.Path);
            OnAvatarAnswered(id, null);
            return;
        }
        _manager = manager;
        manager.RequestAvatarSprite(id, OnAvatarAnswered);
    }

    protected override void OnRemove()
    {
        if (requestName.Length > 0)
            _manager?.CancelRequest(requestName, OnAvatarAnswered);
        requestName = string.Empty;
        onLoaded = null;
    }

    private void OnAvatarAnswered(string id, Sprite? sprite)
    {
        // An answer for an id the widget has since let go of is not this widget's.
        if (IsDestroyed || id != requestName)
            return;
        if (sprite is not null && Image is { } image)
            image.Sprite = sprite;
        requestName = string.Empty;
        var callback = onLoaded;
        onLoaded = null;
        if (callback is null)
            return;
        try
        {
            callback(Node);
        }
        catch (Exception e)
        {
            GameDebug.Error(LogGroup.AssetManager, "The loaded handler of the avatar image on {0} failed: {1}", Node.Path, e);
        }
    }
}
