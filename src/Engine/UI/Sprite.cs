using CardClient.Engine.Drawing;

namespace CardClient.Engine.UI;

/// <summary>A part of a texture that images show, with the borders that stay unstretched when sliced.</summary>
public sealed class Sprite
{
    public Sprite(Texture texture, RectF? rect = null, RectOffset border = default, float pixelsPerUnit = 1f)
    {
        Texture = texture;
        Rect = rect ?? new RectF(0f, 0f, texture.Width, texture.Height);
        Border = border;
        PixelsPerUnit = pixelsPerUnit > 0f ? pixelsPerUnit : 1f;
    }

    public Texture Texture { get; }

    /// <summary>The part of the texture, in texture pixels.</summary>
    public RectF Rect { get; }

    /// <summary>Texture pixels at each edge that a sliced image keeps at their size.</summary>
    public RectOffset Border { get; }

    /// <summary>Texture pixels per canvas unit, for the size of the borders.</summary>
    public float PixelsPerUnit { get; }

    public string Name { get; init; } = string.Empty;
}
