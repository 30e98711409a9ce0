/*
 * Computes repeatable noise by hashing the four corners of the cell around a point, taking a
 * gradient value from each and blending them with a smoothed weight. The shared table is built
 * once and only read afterwards.
 */
namespace CardClient.Engine;

/// <summary>Two-dimensional gradient (Perlin) noise with values from 0 to 1.</summary>
public static class Noise
{
    private static readonly int[] Perm = BuildPermutation();

    private static int[] BuildPermutation()
    {
        // A fixed shuffle so that the noise field is the same on every run.
        var p = Enumerable.Range(0, 256).ToArray();
        var rng = new Random(1999);
        for (var i = p.Length - 1; i > 0; i--)
        {
            var j = rng.Next(i + 1);
            (p[i], p[j]) = (p[j], p[i]);
        }
        // Doubled so lookups need no wrapping: the largest index is 255 + 255 + 1 = 511.
        var doubled = new int[512];
        for (var i = 0; i < 512; i++)
            doubled[i] = p[i & 255];
        return doubled;
    }

    public static float Perlin(float x, float y)
    {
        // The mask repeats the field every 256 units and also handles negatives: x = -0.25 gives
        // cell 255 and offset 0.75.
        var xi = (int)MathF.Floor(x) & 255;
        var yi = (int)MathF.Floor(y) & 255;
        var xf = x - MathF.Floor(x);
        var yf = y - MathF.Floor(y);
        var u = Fade(xf);
        var v = Fade(yf);
        var aa = Perm[Perm[xi] + yi];
        var ab = Perm[Perm[xi] + yi + 1];
        var ba = Perm[Perm[xi + 1] + yi];
        var bb = Perm[Perm[xi + 1] + yi + 1];
        var x1 = Lerp(Grad(aa, xf, yf), Grad(ba, xf - 1, yf), u);
        var x2 = Lerp(Grad(ab, xf, yf - 1), Grad(bb, xf - 1, yf - 1), u);
        // The raw value lies within about -0.71..0.71; map it onto 0..1.
        return Math.Clamp((Lerp(x1, x2, v) * 0.7071f) + 0.5f, 0f, 1f);
    }

    /// <summary>
    /// Eases 0 to 1 with zero slope at both ends, so neighbouring cells join without a crease; 0.5
    /// stays 0.5.
    /// </summary>
    private static float Fade(float t) => t * t * t * (t * (t * 6 - 15) + 10);
    private static float Lerp(float a, float b, float t) => a + t * (b - a);

    private static float Grad(int hash, float x, float y) => (hash & 7) switch
    {
        0 => x + y,
        1 => -x + y,
        2 => x - y,
        3 => -x - y,
        4 => x,
        5 => -x,
        6 => y,
        _ => -y,
    };
}
