/*
 * Turns JSON written in a test into assets and keeps them by name. The store passes itself to the
 * decoder as resolver, so an asset can refer to one added earlier; a clip therefore goes in before
 * the controller that names it, as Play does.
 */
using System.Text;
using CardClient.Engine;
using CardClient.Engine.Animation;
using CardClient.Engine.Content;
using CardClient.Engine.Content.Templates;
using CardClient.Engine.Particles;

namespace CardClient.Tests.Fx;

/// <summary>Clips, controllers and templates read from JSON as the content loader reads them.</summary>
internal sealed class FxTestAssets : IAssetResolver
{
    private readonly Dictionary<string, Asset> _assets = new(StringComparer.Ordinal);

    public T Add<T>(string path, string json) where T : Asset
    {
        var context = new NodeTreeContext(path, this);
        var asset = AssetDecoder.Decode(path, Encoding.UTF8.GetBytes(json), context);
        // Any reported problem throws, so a mistake in the JSON stops the test here instead of
        // surfacing later as odd behaviour.
        if (asset is null || context.Problems.Count > 0)
            throw new InvalidOperationException($"{path}: {string.Join("; ", context.Problems)}");
        // The key is the decoded asset's name, not its path, and a second asset of the same name
        // replaces the first.
        _assets[asset.Name] = asset;
        return (T)asset;
    }

    public AnimationClip Clip(string name, string json) => Add<AnimationClip>(name + ".anim", json);

    public AnimationController Controller(string name, string json) => Add<AnimationController>(name + ".controller", json);

    public Asset? FindAsset(string name) => _assets.GetValueOrDefault(name);

    /// <summary>A controller of one state playing <paramref name="clipJson"/> once.</summary>
    public AnimController Play(Node node, string clipJson)
    {
        // The store's size keeps names apart: the first call on an empty store uses Clip0 and adds
        // two assets, so the next uses Clip2.
        var name = "Clip" + _assets.Count;
        Clip(name, clipJson);
        var controller = Controller(name + "Player", $$"""{ "layers": [ { "states": [ { "name": "Play", "clip": "{{name}}" } ] } ] }""");
        var animator = node.AddComponent<AnimController>();
        animator.Controller = controller;
        return animator;
    }
}

/// <summary>Stands in for a particle system: keeps what it was asked to do.</summary>
public sealed class FakeEmitter : Component, IParticleEmitter
{
    public readonly List<int> Bursts = new();

    public float EmissionRate { get; set; }

    public void Emit(int count) => Bursts.Add(count);
}
