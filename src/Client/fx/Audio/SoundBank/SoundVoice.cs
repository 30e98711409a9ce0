using CardClient.Engine;
using CardClient.Engine.Audio;

namespace CardClient.Fx;

/// <summary>One voice of a sound group: a node with its own audio source that, while it plays, follows the node it was asked to.</summary>
public sealed class SoundVoice : Component
{
    private Node? _follow;

    public AudioSource? Source { get; private set; }

    /// <summary>The play on this voice now; a later play takes the voice over.</summary>
    internal PlayingVariation? Current { get; private set; }

    internal bool IsBusy => Source is { } s && s.IsPlaying;

    internal float StartedAt { get; private set; }

    protected override void OnCreate() => Source = GetComponent<AudioSource>() ?? Node.AddComponent<AudioSource>();

    internal void Play(PlayingVariation play, AudioMixerGroup? output, float volume, Node? follow)
    {
        var source = Source!;
        source.Stop();
        Current = play;
        StartedAt = World!.Runtime.Clock.UnscaledTime;
        _follow = follow;
        // Without a node to follow a sound is not positioned: it plays the same in both ears.
        source.SpatialBlend = follow is null ? 0f : 1f;
        Follow();
        source.Clip = play.Variation.Clip;
        source.Volume = volume * play.Variation.Volume;
        source.Pitch = play.Variation.Pitch;
        source.Loop = false;
        source.OutputAudioMixerGroup = output;
        source.Play();
    }

    protected override void Tick()
    {
        if (_follow is not null && IsBusy)
            Follow();
    }

    private void Follow()
    {
        if (_follow.Alive())
            Transform.Position = _follow!.Transform.Position;
        else
            _follow = null; // gone: the sound stays where it was
    }
}
