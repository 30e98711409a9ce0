namespace CardClient.Engine.Audio;

/// <summary>
/// One group of a mixer: a level in decibels that scales every source routed to it and every group below
/// it. A source's loudness is its own volume times the gains of its group and of each group above it.
/// </summary>
public sealed class AudioMixerGroup
{
    private readonly List<AudioMixerGroup> _children = new();
    private float _volume;

    internal AudioMixerGroup(AudioMixer mixer, string name, AudioMixerGroup? parent, float volume)
    {
        Mixer = mixer;
        Name = name;
        Parent = parent;
        Path = parent is null ? name : parent.Path + "/" + name;
        _volume = Decibels.Clamp(volume);
        parent?._children.Add(this);
    }

    public AudioMixer Mixer { get; }
    public string Name { get; }
    public AudioMixerGroup? Parent { get; }
    public IReadOnlyList<AudioMixerGroup> Children => _children;

    /// <summary>The names from the top group down, "/" between them ("Master/Effects/VoiceOver").</summary>
    public string Path { get; }

    /// <summary>The group's own level, -80 to +20 dB.</summary>
    public float Volume
    {
        get => _volume;
        set => _volume = Decibels.Clamp(value);
    }

    /// <summary>The amplitude factor of this group and every group above it.</summary>
    public float ChainGain
    {
        get
        {
            var gain = 1f;
            for (var g = this; g is not null; g = g.Parent)
                gain *= Decibels.ToGain(g._volume);
            return gain;
        }
    }

    public override string ToString() => Path;
}
