/*
 * Draws a UI rectangle through the renderer as a flat colour or from a sprite. Render is the way
 * in: for a filled image it has Fill cut the screen and sprite rectangles down first, then it
 * issues one colour fill, one texture draw or, through DrawSliced, up to nine draws. Nothing is
 * kept between calls, so a changed field takes effect at the next Render.
 */
using CardClient.Engine.Drawing;

namespace CardClient.Engine.UI;

public enum ImageType
{
    /// <summary>The sprite (or the colour) stretched over the rectangle.</summary>
    Simple,

    /// <summary>Nine parts: the sprite's borders keep their size, the middle stretches.</summary>
    Sliced,

    /// <summary>Only <see cref="Image.FillAmount"/> of the rectangle is shown, from the fill origin.</summary>
    Filled,
}

public enum FillMethod
{
    Horizontal,
    Vertical,
}

public enum FillOrigin
{
    /// <summary>Left for a horizontal fill, top for a vertical one.</summary>
    Start,

    /// <summary>Right for a horizontal fill, bottom for a vertical one.</summary>
    End,
}

/// <summary>A coloured rectangle or a sprite, simple, sliced or filled.</summary>
public sealed class Image : Graphic
{
    public Sprite? Sprite;
    public ImageType Type;
    public FillMethod FillMethod;
    public FillOrigin FillOrigin;
    public float FillAmount = 1f;

    internal override void Render(IRenderer renderer, RectF rect, Color color, float scale)
    {
        if (color.A <= 0f || rect.Width <= 0f || rect.Height <= 0f)
            return;
        // Without a sprite the source is an empty rectangle; Fill can still cut it, and the colour
        // fill below never reads it.
        var source = Sprite?.Rect ?? default;
        if (Type == ImageType.Filled)
            (rect, source) = Fill(rect, source);
        // Tested again because a fill amount of 0 leaves the cut rectangle with no width or
        // height.
        if (rect.Width <= 0f || rect.Height <= 0f)
            return;
        if (Sprite is null)
        {
            renderer.FillRect(rect, color);
            return;
        }
        if (Type == ImageType.Sliced)
            DrawSliced(renderer, rect, color, scale, Sprite);
        else
            renderer.DrawTexture(Sprite.Texture, source, rect, color);
    }

    /// <summary>
    /// Cuts both rectangles by the same fraction, so the sprite is uncovered rather than squeezed.
    /// With X 10, width 200, amount 0.25 and a fill from the end, the shown part is 50 wide and
    /// starts at 210 - 50 = 160, and the source is the right quarter of the sprite.
    /// </summary>
    private (RectF Rect, RectF Source) Fill(RectF rect, RectF source)
    {
        var amount = Math.Clamp(FillAmount, 0f, 1f);
        var end = FillOrigin == FillOrigin.End;
        if (FillMethod == FillMethod.Horizontal)
        {
            var w = rect.Width * amount;
            var sw = source.Width * amount;
            return (new RectF(end ? rect.Right - w : rect.X, rect.Y, w, rect.Height),
                new RectF(end ? source.Right - sw : source.X, source.Y, sw, source.Height));
        }
        var h = rect.Height * amount;
        var sh = source.Height * amount;
        return (new RectF(rect.X, end ? rect.Bottom - h : rect.Y, rect.Width, h),
            new RectF(source.X, end ? source.Bottom - sh : source.Y, source.Width, sh));
    }

    private static void DrawSliced(IRenderer renderer, RectF rect, Color color, float scale, Sprite sprite)
    {
        var b = sprite.Border;
        var s = sprite.Rect;
        // Screen pixels per sprite pixel: at scale 2 with one pixel per unit, a border of 10 is
        // drawn 20 wide.
        var unit = scale / sprite.PixelsPerUnit;
        float l = b.Left * unit, r = b.Right * unit, t = b.Top * unit, bo = b.Bottom * unit;
        // A rectangle smaller than its borders shrinks them evenly.
        if (l + r > rect.Width && l + r > 0f)
        {
            // Borders of 30 and 10 on a width of 20 give k = 0.5, so 15 and 5, which leaves no
            // middle column.
            var k = rect.Width / (l + r);
            l *= k;
            r *= k;
        }
        if (t + bo > rect.Height && t + bo > 0f)
        {
            var k = rect.Height / (t + bo);
            t *= k;
            bo *= k;
        }
        // Four edges per axis bound three columns and three rows. Neighbouring cells share an
        // edge, so they leave no gap. The source edges use the unscaled borders, as they are in
        // texture pixels.
        ReadOnlySpan<float> dx = stackalloc float[] { rect.X, rect.X + l, rect.Right - r, rect.Right };
        ReadOnlySpan<float> dy = stackalloc float[] { rect.Y, rect.Y + t, rect.Bottom - bo, rect.Bottom };
        ReadOnlySpan<float> sx = stackalloc float[] { s.X, s.X + b.Left, s.Right - b.Right, s.Right };
        ReadOnlySpan<float> sy = stackalloc float[] { s.Y, s.Y + b.Top, s.Bottom - b.Bottom, s.Bottom };
        for (var row = 0; row < 3; row++)
        {
            for (var col = 0; col < 3; col++)
            {
                var dest = new RectF(dx[col], dy[row], dx[col + 1] - dx[col], dy[row + 1] - dy[row]);
                // A border of zero, or a middle used up by shrunken borders, gives an empty cell.
                if (dest.Width <= 0f || dest.Height <= 0f)
                    continue;
                var src = new RectF(sx[col], sy[row], sx[col + 1] - sx[col], sy[row + 1] - sy[row]);
                renderer.DrawTexture(sprite.Texture, src, dest, color);
            }
        }
    }
}
