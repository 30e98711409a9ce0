/*
 * Turns a parsed JSON description into an array of pixels. Draw checks the canvas values through
 * one Reader, fills the background, then passes the objects of "rects" and "shapes" to the Fill
 * methods, which clip to the image and write through DrawnImage.Put. Reader and the Fill methods
 * share a convention: a fault is reported at once, and null or false tells the caller to stop.
 * Faults that do not stop the drawing are remembered in Reader.Failed, so a description with a
 * fault yields no image even when its drawing ran to the end.
 */
using Newtonsoft.Json.Linq;

namespace CardClient.Engine.Content;

/// <summary>
/// An image drawn from a small description, so that art is made by code instead of kept as files:
/// <c>{"width", "height", "color": "#RRGGBBAA", "rects": [...], "shapes": [...]}</c>. "rects" are filled
/// first (each <c>{"x", "y", "width", "height", "color"}</c>, pixels from the top left); then "shapes" in
/// order, each a <c>"kind"</c> of "rect", "ellipse" (filling its box) or "polygon" (<c>"points": [[x, y], ...]</c>,
/// filled by the even-odd rule at pixel centres). A shape's colour is blended over what lies below by its
/// alpha. The same description always gives the same pixels.
/// </summary>
public static class ImageDescription
{
    public const string Ending = ".image.json";
    /// <summary>
    /// Also keeps the pixel count within an int: 4096 * 4096 is 16,777,216.
    /// </summary>
    public const int MaxSize = 4096;

    /// <summary>The drawn pixels, row by row from the top; null when the description has faults, each reported with its token.</summary>
    public static DrawnImage? Draw(JObject root, Action<JToken, string> fault)
    {
        // All canvas values and keys are read before the null check below, so one run reports the
        // faults of each of them and not just the first.
        var reader = new Reader(root, fault);
        var width = reader.Size("width");
        var height = reader.Size("height");
        var background = reader.Colour(root, "color", Color.White);
        reader.Only(root, "width", "height", "color", "rects", "shapes");
        if (width is null || height is null || background is null)
            return null;
        var image = new DrawnImage(width.Value, height.Value, new Color[width.Value * height.Value]);
        Array.Fill(image.Pixels, background.Value);
        // Rects overwrite what is there, alpha included, so a rect with alpha 0 clears its area to
        // transparent. The "rect" shape blends instead.
        if (!reader.List(root, "rects", rect => FillRect(image, reader, rect, blend: false)))
            return null;
        if (!reader.List(root, "shapes", shape => DrawShape(image, reader, shape)))
            return null;
        // An unknown key makes no reader return null or false, so it is caught only here.
        return reader.Failed ? null : image;
    }

    private static bool DrawShape(DrawnImage image, Reader reader, JObject shape)
    {
        var kind = shape["kind"];
        // Only a string token is cast; a number, a list or a missing kind becomes null and ends in
        // the default case.
        switch (kind?.Type == JTokenType.String ? (string)kind! : null)
        {
            case "rect":
                return FillRect(image, reader, shape, blend: true);
            case "ellipse":
                return FillEllipse(image, reader, shape);
            case "polygon":
                return FillPolygon(image, reader, shape);
            default:
                reader.Fault(kind ?? shape, "\"kind\" is \"rect\", \"ellipse\" or \"polygon\"");
                return false;
        }
    }

    private static bool FillRect(DrawnImage image, Reader reader, JObject rect, bool blend)
    {
        if (!reader.Box(rect, out var x, out var y, out var w, out var h, out var colour))
            return false;
        // The bounds clip the rect to the image, which Put relies on: x = -3 with width 5 fills
        // columns 0 and 1. A zero or negative size draws nothing and is no fault.
        for (var py = Math.Max(0, y); py < Math.Min(image.Height, y + h); py++)
        {
            for (var px = Math.Max(0, x); px < Math.Min(image.Width, x + w); px++)
                image.Put(px, py, colour, blend);
        }
        return true;
    }

    private static bool FillEllipse(DrawnImage image, Reader reader, JObject ellipse)
    {
        if (!reader.Box(ellipse, out var x, out var y, out var w, out var h, out var colour))
            return false;
        var rx = w / 2.0;
        var ry = h / 2.0;
        // An empty ellipse counts as drawn; returning here also keeps the radii from being zero in
        // the divisions below.
        if (rx <= 0 || ry <= 0)
            return true;
        var cx = x + rx;
        var cy = y + ry;
        for (var py = Math.Max(0, y); py < Math.Min(image.Height, y + h); py++)
        {
            for (var px = Math.Max(0, x); px < Math.Min(image.Width, x + w); px++)
            {
                // Distances are measured from the pixel's centre in units of the radius, so the
                // edge lies at 1. In a 4 by 4 box at 0,0, pixel (0,0) gives -0.75 twice, sum
                // 1.125, and stays out; pixel (1,0) gives 0.0625 + 0.5625 = 0.625 and is filled.
                var dx = (px + 0.5 - cx) / rx;
                var dy = (py + 0.5 - cy) / ry;
                if (dx * dx + dy * dy <= 1.0)
                    image.Put(px, py, colour, blend: true);
            }
        }
        return true;
    }

    private static bool FillPolygon(DrawnImage image, Reader reader, JObject polygon)
    {
        reader.Only(polygon, "kind", "points", "color");
        var colour = reader.Colour(polygon, "color", Color.Black);
        if (polygon["points"] is not JArray { Count: >= 3 } list)
        {
            reader.Fault(polygon["points"] ?? polygon, "\"points\" is a list of at least three [x, y] pairs");
            return false;
        }
        var points = new (double X, double Y)[list.Count];
        for (var i = 0; i < list.Count; i++)
        {
            if (list[i] is not JArray { Count: 2 } pair || !IsNumber(pair[0]) || !IsNumber(pair[1]))
            {
                reader.Fault(list[i], "A point is a pair of numbers [x, y]");
                return false;
            }
            points[i] = ((double)pair[0], (double)pair[1]);
        }
        // Checked only after the points, so a bad colour and a bad point are both reported.
        if (colour is null)
            return false;
        // Only rows the polygon can touch are scanned: y from 1.2 to 3.4 gives rows 1 to 3. Points
        // may lie outside the image.
        var top = Math.Max(0, (int)Math.Floor(points.Min(p => p.Y)));
        var bottom = Math.Min(image.Height, (int)Math.Ceiling(points.Max(p => p.Y)));
        for (var py = top; py < bottom; py++)
        {
            var sy = py + 0.5;
            for (var px = 0; px < image.Width; px++)
            {
                if (Inside(points, px + 0.5, sy))
                    image.Put(px, py, colour.Value, blend: true);
            }
        }
        return true;
    }

    /// <summary>
    /// Counts the edges crossed by a ray going right from the point; an odd count means inside. The
    /// last point joins the first, so the list need not repeat it.
    /// </summary>
    private static bool Inside((double X, double Y)[] points, double x, double y)
    {
        var inside = false;
        for (int i = 0, j = points.Length - 1; i < points.Length; j = i++)
        {
            var (xi, yi) = points[i];
            var (xj, yj) = points[j];
            // The first test is true only when the edge's ends lie on different sides of y. It
            // skips level edges, so yj - yi is never zero, and counts a shared corner once. For
            // the square (0,0), (4,0), (4,4), (0,4) and the point (1.5,1.5), only the edge at x =
            // 4 is to the right: one crossing, inside.
            if ((yi > y) != (yj > y) && x < (xj - xi) * (y - yi) / (yj - yi) + xi)
                inside = !inside;
        }
        return inside;
    }

    private static bool IsNumber(JToken token) => token.Type is JTokenType.Integer or JTokenType.Float;

    /// <summary>Reads the description's values, reporting each fault once with the token it is about.</summary>
    private sealed class Reader(JObject root, Action<JToken, string> fault)
    {
        public bool Failed { get; private set; }

        public void Fault(JToken at, string message)
        {
            Failed = true;
            fault(at, message);
        }

        public void Only(JObject owner, params string[] keys)
        {
            foreach (var property in owner.Properties().Where(p => !keys.Contains(p.Name)))
                Fault(property, $"Unknown key '{property.Name}'");
        }

        public int? Size(string key)
        {
            var token = root[key];
            if (token is null)
            {
                Fault(root, $"Missing \"{key}\"");
                return null;
            }
            // Compared as a double before any cast to int, so a huge number is reported as out of
            // range.
            if (!IsNumber(token) || (double)token < 1 || (double)token > MaxSize)
            {
                Fault(token, $"\"{key}\" is a number from 1 to {MaxSize}");
                return null;
            }
            if ((double)token != Math.Floor((double)token))
            {
                Fault(token, $"\"{key}\" is a whole number");
                return null;
            }
            // A whole number written as a float, such as 64.0, is accepted here, unlike in Whole.
            return (int)(double)token;
        }

        /// <summary>
        /// Null means a faulty value, never a missing one, which gives the fallback. An explicit
        /// JSON null is a token and so a fault.
        /// </summary>
        public Color? Colour(JObject owner, string key, Color fallback)
        {
            var token = owner[key];
            if (token is null)
                return fallback;
            if (token.Type == JTokenType.String && Color.TryParseHex((string)token!, out var colour))
                return colour;
            Fault(token, $"\"{key}\" is a colour \"#RRGGBB\" or \"#RRGGBBAA\"");
            return null;
        }

        /// <summary>Runs <paramref name="each"/> over the objects of a list; a missing list is empty.</summary>
        public bool List(JObject owner, string key, Func<JObject, bool> each)
        {
            if (owner[key] is not { } token)
                return true;
            if (token is not JArray items)
            {
                Fault(token, $"\"{key}\" is a list");
                return false;
            }
            foreach (var item in items)
            {
                if (item is not JObject shape)
                {
                    Fault(item, "A shape is an object");
                    return false;
                }
                // The first item that fails ends the list; later items are neither drawn nor
                // checked.
                if (!each(shape))
                    return false;
            }
            return true;
        }

        public bool Box(JObject owner, out int x, out int y, out int w, out int h, out Color colour)
        {
            // The four numbers and the colour are all read before the result is decided, so each
            // faulty one is reported. On false the out values are mere fillers.
            int? a = Whole(owner, "x"), b = Whole(owner, "y"), c = Whole(owner, "width"), d = Whole(owner, "height");
            var fill = Colour(owner, "color", Color.Black);
            (x, y, w, h, colour) = (a ?? 0, b ?? 0, c ?? 0, d ?? 0, fill ?? Color.Black);
            return a is not null && b is not null && c is not null && d is not null && fill is not null;
        }

        /// <summary>A whole number of a shape (0 when missing).</summary>
        private int? Whole(JObject owner, string key)
        {
            var token = owner[key];
            if (token is null)
                return 0;
            // Tests the token's type, not its value, so 4.0 is a fault here.
            if (token.Type != JTokenType.Integer)
            {
                Fault(token, $"\"{key}\" is a whole number");
                return null;
            }
            return (int)token;
        }
    }
}

/// <summary>Pixels drawn from a description, row by row from the top.</summary>
public sealed record DrawnImage(int Width, int Height, Color[] Pixels)
{
    /// <summary>
    /// The caller must have clipped x and y: an x past the width would land in the next row.
    /// </summary>
    internal void Put(int x, int y, Color colour, bool blend)
    {
        ref var pixel = ref Pixels[y * Width + x];
        if (!blend || colour.A >= 1f)
        {
            pixel = colour;
            return;
        }
        var a = colour.A;
        // Colours are stored unmultiplied by alpha, so each channel is weighted by alpha and
        // divided by the resulting alpha. Red at alpha 0.5 over opaque black gives alpha 1 and red
        // 0.5; over a fully transparent pixel it gives alpha 0.5 and red stays 1.
        var outA = a + pixel.A * (1f - a);
        // Transparent over transparent would divide by zero below.
        if (outA <= 0f)
        {
            pixel = new Color(0f, 0f, 0f, 0f);
            return;
        }
        pixel = new Color(
            (colour.R * a + pixel.R * pixel.A * (1f - a)) / outA,
            (colour.G * a + pixel.G * pixel.A * (1f - a)) / outA,
            (colour.B * a + pixel.B * pixel.A * (1f - a)) / outA,
            outA);
    }
}
