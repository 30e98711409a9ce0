using CardClient.Engine;
using CardClient.Engine.Audio;
using CardClient.Engine.Content;
using CardClient.Engine.Logging;
using CardClient.Shell;

namespace CardClient.Fx;

/// <summary>
/// The client's way to named sounds and music: it takes the audio bundle's assets once at start-up, keeps
/// the global mixer, makes the sound-bank container (kept for the whole run) and records the names of its
/// sound groups. Its messages go to the engine's log.
/// </summary>
public static class AudioManager
{
    public const string ContainerName = "SoundBankContainer";
    public const string MixerName = "GlobalAudioMixer";

    /// <summary>The global audio mixer; none until <see cref="Initialize"/> found it.</summary>
    public static AudioMixer? mixer => State.Instance.Mixer;

    /// <summary>The names of the sound groups found in the container.</summary>
    public static IReadOnlyCollection<string> SoundNames => State.Instance.SoundIndex.Keys;

    /// <summary>The sound-bank container made from the audio bundle; none before <see cref="Initialize"/>.</summary>
    public static SoundBank? Bank => State.Instance.Bank is { } bank && bank.Alive() ? bank : null;

    /// <summary>Takes the audio bundle's assets: the global mixer and the sound-bank container.</summary>
    public static void Initialize(IEnumerable<Asset?> assets)
    {
        var state = State.Instance;
        var world = EngineRuntime.Current.World;
        Node? container = null;
        foreach (var asset in assets)
        {
            if (asset?.Name == MixerName)
                state.Mixer = asset as AudioMixer;
            else if (asset?.Name == ContainerName && asset is Template template)
                container = world.Instantiate(template.Root, scene: world.PersistentScene);
        }
        state.SoundIndex.Clear();
        if (state.Bank.Alive())
            world.Destroy(state.Bank.Node);
        state.Bank = container?.GetComponent<SoundBank>();
        if (container is null)
            PlatformLog.Error($"Sound bank container {ContainerName} not found in Audio bundle", "Audio");
        else if (container.FindChild(SoundBank.GroupsNode) is { } bank)
        {
            foreach (var group in bank.Children)
                state.SoundIndex.TryAdd(group.Name, string.Empty);
        }
        else
            PlatformLog.Error($"Sound bank container {ContainerName} has no {SoundBank.GroupsNode} node", "Audio");
        if (state.Mixer is null)
            PlatformLog.Error($"Mixer {MixerName} not found in Audio bundle", "Audio");
        if (state.Bank is not null)
            state.Bank.Mixer = state.Mixer;
        AudioMixLevels.GlobalMixer = state.Mixer;
    }

    /// <summary>Plays a sound group once at full volume, positioned at the transform and following it (none: not positioned).</summary>
    public static PlaySoundResult PlaySound(string name, Transform? transform = null) =>
        Bank?.PlaySound(name, transform?.Node) ?? PlaySoundResult.NotPlayed;

    /// <summary>Plays the name when the sound bank has it, else the default name.</summary>
    public static PlaySoundResult PlaySoundOrDefault(string name, string defaultName, Transform? transform = null) =>
        PlaySound(State.Instance.SoundIndex.ContainsKey(name) ? name : defaultName, transform);

    /// <summary>Starts the named playlist unless it is the current one, whose music goes on without restarting.</summary>
    public static void StartPlaylist(string name)
    {
        if (Bank?.Playlists is not { } controller)
            return;
        if (controller.CurrentPlaylistName != name)
            controller.StartPlaylist(name);
    }

    /// <summary>The name of the current playlist, if any.</summary>
    public static string? CurrentPlaylistName => Bank?.Playlists?.CurrentPlaylistName;

    private sealed class State : Singleton<State>
    {
        public AudioMixer? Mixer;
        public SoundBank? Bank;
        public readonly Dictionary<string, string> SoundIndex = new(StringComparer.Ordinal);
    }
}
