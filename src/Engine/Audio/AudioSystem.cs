using System.Numerics;
using System.Runtime.CompilerServices;
using CardClient.Engine.Content;
using CardClient.Engine.Logging;

namespace CardClient.Engine.Audio;

/// <summary>
/// The audio of one world: the backend voices sound on (silent until a host hands it a device), the
/// listener, and every playing voice. Once per frame, after the components' late step, it works out each
/// voice's mix from its source (volume, mute, pitch, pan, position) and its mixer group chain, and steps
/// the backend with the unscaled frame time.
/// </summary>
public sealed class AudioSystem
{
    /// <summary>Voices one clip may have at once; a further one stops the oldest.</summary>
    public const int MaxVoicesPerClip = 16;

    /// <summary>The loudest a voice may be: mixer gains above 0 dB lift quiet mixes but never push a clip past full scale.</summary>
    public const float MaxGain = 1f;

    private static readonly ConditionalWeakTable<World, AudioSystem> Systems = new();
    private readonly World _world;
    private readonly List<AudioVoice> _voices = new();
    private readonly List<AudioListener> _listeners = new();
    private readonly HashSet<AudioClip> _refused = new(ReferenceEqualityComparer.Instance);
    private AudioSystemDriver? _driver;

    private AudioSystem(World world)
    {
        _world = world;
        Backend = new SilentAudioBackend(world.Runtime.Clock);
    }

    public static AudioSystem Of(World world) => Systems.GetValue(world, static w => new AudioSystem(w));

    public IAudioBackend Backend { get; private set; }

    /// <summary>The listener in use: the most recently activated one that is still active.</summary>
    public AudioListener? Listener => _listeners.Count > 0 ? _listeners[^1] : null;

    /// <summary>Voices that play now.</summary>
    public int PlayingVoiceCount => _voices.Count(v => v.Handle.IsPlaying);

    /// <summary>Sound goes to this backend from now on; the voices of the one before are stopped and it is disposed.</summary>
    public void UseBackend(IAudioBackend backend)
    {
        ArgumentNullException.ThrowIfNull(backend);
        foreach (var voice in _voices.ToArray())
        {
            voice.Handle.Stop();
            voice.Source.Forget(voice);
        }
        _voices.Clear();
        var old = Backend;
        Backend = backend;
        if (!ReferenceEquals(old, backend))
            old.Dispose();
    }

    /// <summary>Stops every voice and lets the backend go (its device closes); the world plays silently after.</summary>
    public void Shutdown() => UseBackend(new SilentAudioBackend(_world.Runtime.Clock));

    internal AudioVoice? Start(AudioSource source, AudioClip clip, float volumeScale, bool loop)
    {
        if (!clip.IsValid)
        {
            if (_refused.Add(clip))
                PlatformLog.Warning($"The clip '{clip.Name}' is no PCM WAV sound; it plays nothing.", "Audio");
            return null;
        }
        EnsureDriver();
        StealOldestOf(clip);
        var handle = Backend.Start(clip, source.Streamed, loop, MixOf(source, volumeScale));
        if (handle is null)
            return null;
        var voice = new AudioVoice(source, clip, volumeScale, handle);
        _voices.Add(voice);
        return voice;
    }

    internal void Listen(AudioListener listener)
    {
        _listeners.Remove(listener);
        _listeners.Add(listener);
    }

    internal void StopListening(AudioListener listener) => _listeners.Remove(listener);

    /// <summary>The frame's mix: ended voices let go, the rest mixed, then the backend stepped.</summary>
    internal void Update(float unscaledDeltaTime)
    {
        for (var i = _voices.Count - 1; i >= 0; i--)
        {
            var voice = _voices[i];
            if (voice.Handle.IsPlaying && !voice.Source.IsDestroyed)
                continue;
            voice.Handle.Stop();
            voice.Source.Forget(voice);
            _voices.RemoveAt(i);
        }
        foreach (var voice in _voices)
            voice.Handle.Apply(MixOf(voice.Source, voice.VolumeScale));
        Backend.Update(unscaledDeltaTime);
    }

    private void StealOldestOf(AudioClip clip)
    {
        var count = 0;
        AudioVoice? oldest = null;
        foreach (var voice in _voices)
        {
            if (!ReferenceEquals(voice.Clip, clip) || !voice.Handle.IsPlaying)
                continue;
            oldest ??= voice;
            count++;
        }
        if (count < MaxVoicesPerClip || oldest is null)
            return;
        oldest.Handle.Stop();
        oldest.Source.Forget(oldest);
        _voices.Remove(oldest);
    }

    private VoiceMix MixOf(AudioSource source, float volumeScale)
    {
        var blend = Math.Clamp(source.SpatialBlend, 0f, 1f);
        var (spatialPan, attenuation) = blend > 0f ? Spatial(source) : (0f, 1f);
        var gain = source.Mute ? 0f : source.Volume * volumeScale * (source.OutputAudioMixerGroup?.ChainGain ?? 1f);
        gain *= 1f + (attenuation - 1f) * blend;
        var pan = Math.Clamp(source.PanStereo, -1f, 1f) * (1f - blend) + spatialPan * blend;
        return new VoiceMix(Math.Clamp(float.IsNaN(gain) ? 0f : gain, 0f, MaxGain), Math.Clamp(source.Pitch, 0.01f, 8f), pan);
    }

    /// <summary>Pan by the sine of the angle off the listener's forward axis; fade by the roll-off over distance.</summary>
    private (float Pan, float Attenuation) Spatial(AudioSource source)
    {
        if (Listener is not { } listener || !listener.Alive())
            return (0f, 1f);
        var offset = source.Transform.Position - listener.Transform.Position;
        var local = Vector3.Transform(offset, Quaternion.Inverse(listener.Transform.Rotation));
        var distance = local.Length();
        var pan = distance > 1e-4f ? Math.Clamp(local.X / Math.Max(distance, source.MinDistance), -1f, 1f) : 0f;
        return (pan, Math.Clamp(Rolloff(source, distance), 0f, 1f));
    }

    private static float Rolloff(AudioSource source, float distance)
    {
        var min = Math.Max(1e-3f, source.MinDistance);
        var max = Math.Max(min, source.MaxDistance);
        return source.RolloffMode switch
        {
            AudioRolloffMode.Linear => distance <= min ? 1f : distance >= max ? 0f : 1f - (distance - min) / (max - min),
            AudioRolloffMode.Custom => source.RolloffCurve?.Evaluate(distance / max) ?? 1f,
            _ => distance <= min ? 1f : min / Math.Min(distance, max),
        };
    }

    private void EnsureDriver()
    {
        if (_driver.Alive())
            return;
        _driver = new Node("AudioSystem", _world.PersistentScene).AddComponent<AudioSystemDriver>();
    }
}

/// <summary>Steps its world's audio once per frame, late, so that what the frame started is mixed in the same frame.</summary>
internal sealed class AudioSystemDriver : Component
{
    protected internal override void LateTick()
    {
        if (World is { } world)
            AudioSystem.Of(world).Update(world.Runtime.Clock.UnscaledDeltaTime);
    }
}
