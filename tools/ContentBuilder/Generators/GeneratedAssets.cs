using CardClient.Engine;
using Newtonsoft.Json;
using Newtonsoft.Json.Linq;

namespace CardClient.ContentBuilder.Generators;

/// <summary>
/// Art and sounds made by code from small descriptions, so that no image or sound file is kept in the
/// repository. "X.image.json" becomes "X.png":
/// <c>{"width", "height", "color": "#RRGGBBAA", "rects": [{"x", "y", "width", "height", "color"}]}</c>;
/// "X.tone.json" becomes "X.wav" (see <see cref="ToneDescription"/>).
/// </summary>
internal static class GeneratedAssets
{
    private const string ImageEnding = ".image.json";
    private const string ToneEnding = ".tone.json";

    public static bool IsDescription(string file) =>
        file.EndsWith(ImageEnding, StringComparison.Ordinal) || file.EndsWith(ToneEnding, StringComparison.Ordinal);

    /// <summary>The generated file's path and bytes, or null when the file is no description (or a faulty one).</summary>
    public static (string Path, byte[] Data)? TryGenerate(string file, byte[] data, string sourceFile, BuildResult result)
    {
        if (!IsDescription(file))
            return null;
        var reader = new Description(sourceFile, data, result);
        if (reader.Root is null)
            return null;
        if (file.EndsWith(ImageEnding, StringComparison.Ordinal))
        {
            var image = Image(reader);
            return image is null ? null : (file[..^ImageEnding.Length] + ".png", image);
        }
        var tone = Tone(reader);
        return tone is null ? null : (file[..^ToneEnding.Length] + ".wav", tone);
    }

    private static byte[]? Image(Description d)
    {
        var width = d.Int("width", 1, 4096);
        var height = d.Int("height", 1, 4096);
        var background = d.Colour(d.Root!, "color", Color.White);
        d.Only("width", "height", "color", "rects");
        if (width is null || height is null || background is null)
            return null;
        var pixels = new Color[width.Value * height.Value];
        Array.Fill(pixels, background.Value);
        if (d.Root!["rects"] is JArray rects)
        {
            foreach (var item in rects)
            {
                if (item is not JObject rect)
                {
                    d.Fault(item, "A rectangle is an object");
                    return null;
                }
                int? x = d.Whole(rect, "x"), y = d.Whole(rect, "y"), w = d.Whole(rect, "width"), h = d.Whole(rect, "height");
                var colour = d.Colour(rect, "color", Color.Black);
                if (x is null || y is null || w is null || h is null || colour is null)
                    return null;
                for (var py = Math.Max(0, y.Value); py < Math.Min(height.Value, y.Value + h.Value); py++)
                {
                    for (var px = Math.Max(0, x.Value); px < Math.Min(width.Value, x.Value + w.Value); px++)
                        pixels[py * width.Value + px] = colour.Value;
                }
            }
        }
        else if (d.Root["rects"] is { } other)
        {
            d.Fault(other, "\"rects\" is a list");
            return null;
        }
        return PngWriter.Write(width.Value, height.Value, pixels);
    }

    private static byte[]? Tone(Description d) => ToneDescription.Render(d.Root!, d.Fault);

    /// <summary>Reads a description's JSON, recording faults with their lines.</summary>
    private sealed class Description
    {
        private readonly string _file;
        private readonly BuildResult _result;

        public Description(string file, byte[] data, BuildResult result)
        {
            _file = file;
            _result = result;
            try
            {
                using var reader = new JsonTextReader(new StreamReader(new MemoryStream(data)));
                Root = JToken.ReadFrom(reader, new JsonLoadSettings { LineInfoHandling = LineInfoHandling.Load }) as JObject;
                if (Root is null)
                    result.Errors.Add(new Finding(file, 1, "A description is an object"));
            }
            catch (JsonReaderException e)
            {
                result.Errors.Add(new Finding(file, e.LineNumber, e.Message));
            }
        }

        public JObject? Root { get; }

        public void Fault(JToken at, string message) => _result.Errors.Add(new Finding(_file, BundleSource.Line(at), message));

        public void Only(params string[] keys)
        {
            foreach (var property in Root!.Properties().Where(p => !keys.Contains(p.Name)))
                Fault(property, $"Unknown key '{property.Name}'");
        }

        public int? Int(string key, int min, int max, int? fallback = null)
        {
            var value = Number(key, min, max, fallback);
            if (value is null)
                return null;
            if (value != Math.Floor(value.Value))
            {
                Fault(Root![key]!, $"\"{key}\" is a whole number");
                return null;
            }
            return (int)value.Value;
        }

        /// <summary>A whole number of a nested object (0 when missing).</summary>
        public int? Whole(JObject owner, string key)
        {
            var token = owner[key];
            if (token is null)
                return 0;
            if (token.Type != JTokenType.Integer)
            {
                Fault(token, $"\"{key}\" is a whole number");
                return null;
            }
            return (int)token;
        }

        public double? Number(string key, double min, double max, double? fallback)
        {
            var token = Root![key];
            if (token is null)
            {
                if (fallback is null)
                    _result.Errors.Add(new Finding(_file, BundleSource.Line(Root), $"Missing \"{key}\""));
                return fallback;
            }
            if (token.Type is not (JTokenType.Integer or JTokenType.Float) || (double)token < min || (double)token > max)
            {
                Fault(token, $"\"{key}\" is a number from {min} to {max}");
                return null;
            }
            return (double)token;
        }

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
    }
}
