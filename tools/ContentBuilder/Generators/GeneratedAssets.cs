using CardClient.Engine;
using CardClient.Engine.Content;
using Newtonsoft.Json;
using Newtonsoft.Json.Linq;

namespace CardClient.ContentBuilder.Generators;

/// <summary>
/// Art and sounds made by code from small descriptions, so that no image or sound file is kept in the
/// repository. "X.image.json" becomes "X.png" (see <see cref="ImageDescription"/>); "X.tone.json" becomes
/// "X.wav" (see <see cref="ToneDescription"/>).
/// </summary>
internal static class GeneratedAssets
{
    private const string ImageEnding = ImageDescription.Ending;
    private const string ToneEnding = ToneDescription.Ending;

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
        var image = ImageDescription.Draw(d.Root!, d.Fault);
        return image is null ? null : PngEncoder.Encode(image.Width, image.Height, image.Pixels);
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
    }
}
