using CardClient.Engine.Drawing;

namespace CardClient.Engine.UI;

/// <summary>A texture shown whole (or the part <see cref="UVRect"/> names, 0..1 from the image's top left) over the rectangle.</summary>
public sealed class RawImage : Graphic
{
    public Texture? Texture;
    public RectF UVRect = new(0f, 0f, 1f, 1f);

    internal override void Render(IRenderer renderer, RectF rect, Color color, float scale)
    {
        if (color.A <= 0f || rect.Width <= 0f || rect.Height <= 0f)
            return;
        if (Texture is not { } texture)
        {
            renderer.FillRect(rect, color);
            return;
        }
        var source = new RectF(UVRect.X * texture.Width, UVRect.Y * texture.Height, UVRect.Width * texture.Width, UVRect.Height * texture.Height);
        renderer.DrawTexture(texture, source, rect, color);
    }
}
