using CardClient.Engine.Content;

namespace CardClient.Engine.UI;

/// <summary>Sprites of images loaded from bundles.</summary>
public static class AssetSprites
{
    /// <summary>A sprite covering the whole image, named as the asset; none when the image is no PNG.</summary>
    public static Sprite? FromTexture(Texture image) =>
        Drawing.Texture.FromPng(image.Bytes) is { } texture ? new Sprite(texture) { Name = image.Name } : null;
}
