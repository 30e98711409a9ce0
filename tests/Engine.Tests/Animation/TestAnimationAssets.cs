using System.Text;
using CardClient.Engine.Animation;
using CardClient.Engine.Content;
using CardClient.Engine.Content.Templates;

namespace CardClient.Engine.Tests.Animation;

/// <summary>Animation assets read from JSON as the content loader reads them, naming each other by name.</summary>
internal sealed class TestAnimationAssets : IAssetResolver
{
    private readonly Dictionary<string, Asset> _assets = new(StringComparer.Ordinal);

    public List<ContentProblem> Problems { get; } = new();

    public T Add<T>(string path, string json) where T : Asset
    {
        var context = new NodeTreeContext(path, this);
        var asset = AssetDecoder.Decode(path, Encoding.UTF8.GetBytes(json), context);
        Problems.AddRange(context.Problems);
        if (asset is null)
            throw new InvalidOperationException($"{path} did not load: {string.Join("; ", context.Problems)}");
        _assets[asset.Name] = asset;
        return (T)asset;
    }

    public AnimationClip Clip(string name, string json) => Add<AnimationClip>(name + ".anim", json);

    public AnimationController Controller(string name, string json) => Add<AnimationController>(name + ".controller", json);

    /// <summary>The problems of one file, as lint prints them.</summary>
    public static List<string> ProblemsOf(string path, string json, TestAnimationAssets? assets = null)
    {
        assets ??= new TestAnimationAssets();
        var context = new NodeTreeContext(path, assets);
        AssetDecoder.Decode(path, Encoding.UTF8.GetBytes(json), context);
        return context.Problems.Select(p => p.ToString()).ToList();
    }

    public Asset? FindAsset(string name) => _assets.GetValueOrDefault(name);
}

/// <summary>Records the animation events it receives, with their parameters.</summary>
public sealed class EventProbe : Component
{
    public readonly List<string> Heard = new();

    public void Hit() => Heard.Add("Hit");

    public void Say(string text) => Heard.Add($"Say:{text}");

    public void Count(int n) => Heard.Add($"Count:{n}");

    public void Weigh(float f) => Heard.Add($"Weigh:{f}");

    public void Full(AnimationEvent e) => Heard.Add($"Full:{e.StringParameter}/{e.FloatParameter}/{e.IntParameter}");

    // With a choice, the whole event wins over the text.
    public void Both(string text) => Heard.Add($"Both(text):{text}");

    public void Both(AnimationEvent e) => Heard.Add($"Both(event):{e.IntParameter}");

    public void ClipComplete(string name) => Heard.Add($"ClipComplete:{name}");

    public void Pick(int index, float volume) => Heard.Add($"Pick:{index}@{volume}");

    public void Span(string range, float volume) => Heard.Add($"Span:{range}@{volume}");

    // With a choice, one value wins over two.
    public void Level(int n) => Heard.Add($"Level(int):{n}");

    public void Level(int n, float volume) => Heard.Add($"Level(pair):{n}@{volume}");

    // Only a whole number or a text, then a float, make a pair.
    public void Odd(float volume, int n) => Heard.Add($"Odd:{volume}/{n}");

    public void Fail() => throw new InvalidOperationException("receiver failed");
}

/// <summary>A component with an animatable float.</summary>
public sealed class Dial : Component
{
    public float Level;

    public float Brightness { get; set; }
}

/// <summary>Stands in for a renderer: keeps the material floats it is given.</summary>
public sealed class FakeMaterials : Component, IMaterialFloats
{
    public readonly Dictionary<string, float> Values = new();

    public bool TryGetMaterialFloat(string property, out float value) => Values.TryGetValue(property, out value);

    public void SetMaterialFloat(string property, float value) => Values[property] = value;
}
