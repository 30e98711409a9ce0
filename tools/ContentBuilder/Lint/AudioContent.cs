using System.Runtime.CompilerServices;
using CardClient.Engine;
using CardClient.Engine.Audio;
using CardClient.Engine.Bundles;
using CardClient.Engine.Content;
using CardClient.Fx;

namespace CardClient.ContentBuilder.Lint;

/// <summary>
/// The sound content of a build, loaded once for the sound checks: every asset with its source file, the
/// groups of the global mixer, the templates, and the sound groups of the sound-bank container.
/// </summary>
internal sealed class AudioContent
{
    private static readonly ConditionalWeakTable<LintInput, AudioContent> Loaded = new();

    private AudioContent(LintInput input)
    {
        foreach (var bundle in input.Bundles)
        {
            var registry = new BundleRegistry();
            foreach (var dependency in LoadCheck.WithDependencies(bundle, input.ByName).Skip(1))
                _ = new AssetBundle(ContentsOf(dependency), registry);
            var loaded = new AssetBundle(ContentsOf(bundle), registry);
            foreach (var entry in bundle.Entries)
            {
                var asset = loaded.LoadAsset(AssetNames.FromPath(entry.AssetPath));
                if (asset is null)
                    continue;
                Assets.Add((entry.SourceFile, asset));
                if (asset is AudioMixer { Name: AudioManager.MixerName } mixer)
                    MixerGroups.UnionWith(mixer.Groups.Select(g => g.Name));
                if (asset is Template { Root: { Name: AudioManager.ContainerName } root } && root.FindChild(SoundBank.GroupsNode) is { } bank)
                {
                    HasBank = true;
                    BankGroups.UnionWith(bank.Children.Where(c => c.GetComponent<SoundGroup>() is not null).Select(c => c.Name));
                }
            }
        }
    }

    public static AudioContent Of(LintInput input) => Loaded.GetValue(input, static i => new AudioContent(i));

    public List<(string File, Asset Asset)> Assets { get; } = new();

    /// <summary>The group names of the global mixer; empty when no bundle has it.</summary>
    public HashSet<string> MixerGroups { get; } = new(StringComparer.Ordinal);

    public bool HasBank { get; private set; }

    public HashSet<string> BankGroups { get; } = new(StringComparer.Ordinal);

    public IEnumerable<(string File, Node Root)> Templates =>
        Assets.Where(a => a.Asset is Template).Select(a => (a.File, ((Template)a.Asset).Root));

    private static BundleFileContents ContentsOf(BundleSource bundle) =>
        new(bundle.Name, bundle.Entries.Select(e => new BundleFileEntry(e.AssetPath, e.Data)).ToList());
}
