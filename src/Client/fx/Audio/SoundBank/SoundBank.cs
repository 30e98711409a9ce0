using CardClient.Engine;
using CardClient.Engine.Audio;
using CardClient.Engine.Content.Templates;
using CardClient.Engine.Logging;

namespace CardClient.Fx;

/// <summary>
/// The sound-bank container's root: the sound groups are the children of its child "SoundBank", each found
/// by its node's name. A name it does not know plays nothing (said once per name).
/// </summary>
[RequiresNodes(GroupsNode)]
public sealed class SoundBank : Component
{
    public const string GroupsNode = "SoundBank";

    private readonly HashSet<string> _unknown = new(StringComparer.Ordinal);
    private Dictionary<string, SoundGroup>? _groups;

    /// <summary>The mixer the groups play into; none plays them straight out.</summary>
    public AudioMixer? Mixer { get; set; }

    public PlaylistController? Playlists => GetComponent<PlaylistController>();

    public IReadOnlyCollection<string> GroupNames => Groups.Keys;

    public SoundGroup? FindGroup(string name) => Groups.GetValueOrDefault(name);

    /// <summary>Plays one variation of the named group, at the node and following it when one is given.</summary>
    public PlaySoundResult PlaySound(string name, Node? follow = null)
    {
        if (FindGroup(name) is { } group && group.Alive())
            return group.Play(follow, Mixer);
        if (_unknown.Add(name))
            PlatformLog.Warning($"The sound bank has no group '{name}'; nothing plays.", "Audio");
        return PlaySoundResult.NotPlayed;
    }

    private Dictionary<string, SoundGroup> Groups
    {
        get
        {
            if (_groups is not null)
                return _groups;
            _groups = new Dictionary<string, SoundGroup>(StringComparer.Ordinal);
            if (Node.FindChild(GroupsNode) is { } bank)
            {
                foreach (var child in bank.Children)
                {
                    if (child.GetComponent<SoundGroup>() is { } group)
                        _groups.TryAdd(child.Name, group);
                }
            }
            return _groups;
        }
    }
}
