using CardClient.Engine;

namespace CardClient.Fx;

/// <summary>What a play of a sound group gave: whether a variation started, and that variation while it sounds.</summary>
public sealed class PlaySoundResult
{
    /// <summary>The result of a play that started nothing (a new one each time: callers may keep it).</summary>
    public static PlaySoundResult NotPlayed => new(null);

    internal PlaySoundResult(PlayingVariation? variation) => ActingVariation = variation;

    public bool SoundPlayed => ActingVariation is not null;

    /// <summary>The variation that was started; none when nothing played.</summary>
    public PlayingVariation? ActingVariation { get; }
}

/// <summary>One play of one variation of a sound group, on one voice of the group.</summary>
public sealed class PlayingVariation
{
    private readonly SoundVoice _voice;

    internal PlayingVariation(SoundVoice voice, string groupName, int index, SoundVariation variation)
    {
        _voice = voice;
        GroupName = groupName;
        Index = index;
        Variation = variation;
    }

    public string GroupName { get; }
    public int Index { get; }
    public SoundVariation Variation { get; }

    /// <summary>True while this play still sounds (false once its clip ended, it was stopped or its voice went to a later play).</summary>
    public bool IsPlaying => _voice.Alive() && ReferenceEquals(_voice.Current, this) && _voice.Source is { } source && source.IsPlaying;
}
