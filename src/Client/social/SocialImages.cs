using CardClient.Engine;
using CardClient.Engine.UI;
using CardClient.Net;

namespace CardClient.Social;

/// <summary>The avatars, insignia, flags and rank pictures of the social screens, loaded by id into their images.</summary>
public static class SocialImages
{
    public static readonly Color Hidden = new(1f, 1f, 1f, 0f);

    /// <summary>Makes the image transparent and loads the id; it turns opaque white only once the id's picture is there.</summary>
    public static void Load(AvatarImage? image, string? id)
    {
        if (image is null)
            return;
        if (image.Image is { } shown)
            shown.Color = Hidden;
        image.LoadAvatar(id ?? string.Empty, node => Reveal(node, id));
    }

    // An id without a picture leaves the image transparent (it may still hold an earlier picture).
    private static void Reveal(Node node, string? id)
    {
        if (node.GetComponent<Image>() is { } image && AvatarManager.Instance is { } avatars && avatars.TryGetAvatarSprite(id, out var sprite) && sprite is not null)
            image.Color = Color.White;
    }
}
