using CardClient.Engine.Content;

namespace CardClient.Engine.Audio;

/// <summary>How a positioned source fades with its distance from the listener.</summary>
public enum AudioRolloffMode
{
    /// <summary>Full up to the minimum distance, then minimum / distance (held past the maximum distance).</summary>
    Logarithmic,

    /// <summary>Full up to the minimum distance, falling in a straight line to silence at the maximum.</summary>
    Linear,

    /// <summary>The roll-off curve over distance / maximum distance.</summary>
    Custom,
}

/// <summary>
/// Plays clips on its node: one main clip (<see cref="Play"/>) and any number of one-shots over it, each
/// its own voice. Its loudness is its volume times the gains of its mixer group chain, worked out again
/// every frame. With a spatial blend above 0 it pans (and fades) by where its node lies from the listener.
/// Reverb, Doppler, spread, priority and the bypass flags are kept for those who copy a source's settings;
/// our mixer has no use for them.
/// </summary>
public sealed class AudioSource : Component
{
    public AudioClip? Clip;
    public bool PlayOnCreate;
    public bool Loop;
    public bool Mute;

    /// <summary>Play clips as streams (music): decoded as they play instead of whole.</summary>
    public bool Streamed;

    public float Volume = 1f;
    public float Pitch = 1f;

    /// <summary>-1 left to +1 right, for the part of the sound that is not positioned.</summary>
    public float PanStereo;

    /// <summary>0: not positioned at all; 1: panned and faded wholly by position.</summary>
    public float SpatialBlend;

    public AudioRolloffMode RolloffMode;
    public float MinDistance = 1f;
    public float MaxDistance = 500f;
    public Curve? RolloffCurve;
    public int Priority = 128;
    public float ReverbZoneMix = 1f;
    public float DopplerLevel = 1f;
    public float Spread;
    public bool BypassEffects;
    public bool BypassListenerEffects;
    public bool BypassReverbZones;

    /// <summary>The mixer group the source plays into; none plays straight out.</summary>
    public AudioMixerGroup? OutputAudioMixerGroup;

    private AudioVoice? _main;
    private readonly List<AudioVoice> _oneShots = new();

    /// <summary>Any voice of this source plays (the main clip or a one-shot).</summary>
    public bool IsPlaying
    {
        get
        {
            if (_main is { Handle.IsPlaying: true })
                return true;
            foreach (var voice in _oneShots)
            {
                if (voice.Handle.IsPlaying)
                    return true;
            }
            return false;
        }
    }

    /// <summary>Seconds of the main clip played so far.</summary>
    public float Time => _main?.Handle.Time ?? 0f;

    /// <summary>Stops the main clip and plays <see cref="Clip"/> from its start; one-shots go on.</summary>
    public void Play()
    {
        StopMain();
        if (Clip is null || !IsActiveAndEnabled || World is not { } world)
            return;
        _main = AudioSystem.Of(world).Start(this, Clip, volumeScale: 1f, Loop);
    }

    /// <summary>Plays a clip once over whatever this source plays, at the source's volume times the scale.</summary>
    public void PlayOneShot(AudioClip? clip, float volumeScale = 1f)
    {
        if (clip is null || !IsActiveAndEnabled || World is not { } world)
            return;
        if (AudioSystem.Of(world).Start(this, clip, volumeScale, loop: false) is { } voice)
            _oneShots.Add(voice);
    }

    /// <summary>Stops every voice of this source.</summary>
    public void Stop()
    {
        StopMain();
        foreach (var voice in _oneShots)
            voice.Handle.Stop();
        _oneShots.Clear();
    }

    /// <summary>The voices that play now (the main one first), for tests and meters.</summary>
    public IEnumerable<IAudioVoice> Voices
    {
        get
        {
            if (_main is { Handle.IsPlaying: true })
                yield return _main.Handle;
            foreach (var voice in _oneShots)
            {
                if (voice.Handle.IsPlaying)
                    yield return voice.Handle;
            }
        }
    }

    /// <summary>With <see cref="PlayOnCreate"/>, the clip starts each time the source becomes active.</summary>
    protected internal override void OnActivate()
    {
        if (PlayOnCreate)
            Play();
    }

    protected internal override void OnDeactivate() => Stop();

    protected internal override void OnRemove() => Stop();

    /// <summary>The audio system lets go of a voice that has ended.</summary>
    internal void Forget(AudioVoice voice)
    {
        if (ReferenceEquals(_main, voice))
            _main = null;
        else
            _oneShots.Remove(voice);
    }

    private void StopMain()
    {
        _main?.Handle.Stop();
        _main = null;
    }
}
