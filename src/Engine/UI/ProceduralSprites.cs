using CardClient.Engine.Drawing;

namespace CardClient.Engine.UI;

/// <summary>Sprites drawn in code, for looks that need no image files.</summary>
public static class ProceduralSprites
{
    /// <summary>
    /// A white rounded rectangle with smoothed edges, sliced so that its corners keep their size; tint it
    /// with the image colour.
    /// </summary>
    public static Sprite RoundedRectangle(int radius, int size = 0)
    {
        radius = Math.Max(1, radius);
        size = Math.Max(size, radius * 2 + 2);
        var pixels = new byte[size * size * 4];
        for (var y = 0; y < size; y++)
        {
            for (var x = 0; x < size; x++)
            {
                // Distance outside the rounded shape, measured from the pixel centre.
                var dx = MathF.Max(0f, MathF.Max(radius - (x + 0.5f), x + 0.5f - (size - radius)));
                var dy = MathF.Max(0f, MathF.Max(radius - (y + 0.5f), y + 0.5f - (size - radius)));
                var outside = MathF.Sqrt(dx * dx + dy * dy) - radius;
                var alpha = Math.Clamp(0.5f - outside, 0f, 1f);
                var i = (y * size + x) * 4;
                pixels[i] = 255;
                pixels[i + 1] = 255;
                pixels[i + 2] = 255;
                pixels[i + 3] = (byte)MathF.Round(alpha * 255f);
            }
        }
        return new Sprite(Texture.FromPixels(size, size, pixels), border: new RectOffset(radius, radius, radius, radius))
        {
            Name = $"RoundedRectangle{radius}",
        };
    }
}
