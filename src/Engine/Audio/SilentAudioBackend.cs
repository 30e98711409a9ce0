using CardClient.Engine.Content;

namespace CardClient.Engine.Audio;

/// <summary>
/// A backend with no device: every voice runs on the engine's frame clock, advancing by the unscaled time
/// that passed since it was last stepped times its pitch, so tests know exactly when a clip ends. A voice
/// started during a frame begins to run in the next one. It keeps the voices it started, and what was last
/// applied to each, for tests to read.
/// </summary>
public sealed class SilentAudioBackend(FrameClock clock) : IAudioBackend
{
    private readonly List<SilentVoice> _voices = new();

    public string Name => "silent";

    /// <summary>Every voice started so far, in start order.</summary>
    public IReadOnlyList<SilentVoice> Voices => _voices;

    /// <summary>The voices that play now.</summary>
    public IEnumerable<SilentVoice> Playing => _voices.Where(v => v.IsPlaying);

    public IAudioVoice? Start(AudioClip clip, bool streamed, bool loop, VoiceMix mix)
    {
        if (!clip.IsValid)
            return null;
        var voice = new SilentVoice(clip, streamed, loop, mix, clock.UnscaledTime);
        _voices.Add(voice);
        return voice;
    }

    public void Update(float unscaledDeltaTime)
    {
        foreach (var voice in _voices)
            voice.Advance(clock.UnscaledTime);
        // Ended voices are kept a while for tests to read, but not for ever.
        if (_voices.Count > 4096)
            _voices.RemoveAll(v => !v.IsPlaying);
    }

    public void Dispose()
    {
        foreach (var voice in _voices)
            voice.Stop();
    }
}

/// <summary>One voice of the silent backend.</summary>
public sealed class SilentVoice : IAudioVoice
{
    private double _time;
    private float _clockSeen;

    internal SilentVoice(AudioClip clip, bool streamed, bool loop, VoiceMix mix, float clockNow)
    {
        _clockSeen = clockNow;
        Clip = clip;
        Streamed = streamed;
        Loop = loop;
        Mix = mix;
        IsPlaying = true;
    }

    public AudioClip Clip { get; }
    public bool Streamed { get; }
    public bool Loop { get; }

    /// <summary>The mix last applied.</summary>
    public VoiceMix Mix { get; private set; }

    public bool IsPlaying { get; private set; }
    public float Time => (float)_time;

    /// <summary>Times the clip came round again while looping.</summary>
    public int Loops { get; private set; }

    public void Apply(VoiceMix mix) => Mix = mix;

    public void Stop() => IsPlaying = false;

    internal void Advance(float clockNow)
    {
        var delta = clockNow - _clockSeen;
        _clockSeen = clockNow;
        if (!IsPlaying)
            return;
        _time += delta * Math.Max(0f, Mix.Pitch);
        var length = Clip.Length;
        // A hair of slack, so that a clip of n frames' length ends on the n-th frame despite rounding.
        if (_time < length - 1e-5)
            return;
        if (!Loop || length <= 0f)
        {
            _time = length;
            IsPlaying = false;
            return;
        }
        while (_time >= length - 1e-5)
        {
            _time -= length;
            Loops++;
        }
        _time = Math.Max(0.0, _time);
    }
}
