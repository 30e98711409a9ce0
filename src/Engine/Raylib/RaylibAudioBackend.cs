using System.Runtime.InteropServices;
using CardClient.Engine.Audio;
using CardClient.Engine.Content;
using CardClient.Engine.Logging;
using RL = Raylib_cs.Raylib;

namespace CardClient.Engine.Raylib;

/// <summary>
/// Sound through Raylib's audio device. A clip is decoded into a sound whose aliases share its samples,
/// one alias per voice; the decoded sounds are kept within <see cref="DecodedBudgetBytes"/> (the device's
/// samples take several times the clip's bytes). A streamed clip gets a music stream of its own per voice,
/// fed every frame. Raylib mixes the voices; we give each its gain, pitch and pan every frame.
/// </summary>
public sealed class RaylibAudioBackend : IAudioBackend
{
    /// <summary>The decoded sounds kept for their next voices, beyond those playing.</summary>
    public const long DecodedBudgetBytes = 16L * 1024 * 1024;

    private readonly DecodedClipCache<ClipSound> _sounds = new(DecodedBudgetBytes, Decode, s => s.Bytes, s => s.InUse, s => s.Unload());
    private readonly List<Voice> _voices = new();
    private bool _open = true;

    private RaylibAudioBackend()
    {
    }

    public string Name => "raylib";

    /// <summary>
    /// Opens the sound device; null when there is none (no sound card, no sound server, as on a build
    /// machine), so that the caller plays silently instead. Raylib's own complaints are kept out of the log.
    /// </summary>
    public static RaylibAudioBackend? TryOpen()
    {
        if (!AudioDeviceProbe.MayHaveDevice())
            return null;
        RL.SetTraceLogLevel(Raylib_cs.TraceLogLevel.None);
        RL.InitAudioDevice();
        RL.SetTraceLogLevel(Raylib_cs.TraceLogLevel.Warning);
        return RL.IsAudioDeviceReady() ? new RaylibAudioBackend() : null;
    }

    public IAudioVoice? Start(AudioClip clip, bool streamed, bool loop, VoiceMix mix)
    {
        if (!_open || !clip.IsValid)
            return null;
        Voice? voice = streamed ? MusicVoice.Open(clip, loop) : SoundVoice(clip, loop);
        if (voice is null)
            return null;
        voice.Apply(mix);
        voice.Begin();
        _voices.Add(voice);
        return voice;
    }

    public void Update(float unscaledDeltaTime)
    {
        for (var i = _voices.Count - 1; i >= 0; i--)
        {
            var voice = _voices[i];
            voice.Step(unscaledDeltaTime);
            if (voice.IsPlaying)
                continue;
            voice.Release();
            _voices.RemoveAt(i);
        }
    }

    public void Dispose()
    {
        if (!_open)
            return;
        _open = false;
        foreach (var voice in _voices)
            voice.Release();
        _voices.Clear();
        _sounds.Clear();
        RL.CloseAudioDevice();
    }

    private SoundAliasVoice? SoundVoice(AudioClip clip, bool loop)
    {
        var sound = _sounds.Get(clip);
        return sound is null ? null : new SoundAliasVoice(sound, sound.TakeAlias(), loop, clip.Length);
    }

    private static ClipSound? Decode(AudioClip clip)
    {
        var sound = ClipSound.Decode(clip);
        if (sound is null)
            PlatformLog.Warning($"Raylib could not decode the clip '{clip.Name}'; it plays nothing.", "Audio");
        return sound;
    }

    private static float RaylibPan(float pan) => 0.5f - Math.Clamp(pan, -1f, 1f) * 0.5f; // Raylib 5.5: 0 right, 1 left

    /// <summary>A clip decoded once, and the aliases its voices play on (free ones kept for the next voice).</summary>
    private sealed class ClipSound
    {
        private readonly Raylib_cs.Sound _sound;
        private readonly Stack<Raylib_cs.Sound> _free = new();
        private readonly List<Raylib_cs.Sound> _all = new();

        private ClipSound(Raylib_cs.Sound sound) => _sound = sound;

        /// <summary>The device's samples of the sound.</summary>
        public long Bytes => (long)_sound.FrameCount * _sound.Stream.Channels * (_sound.Stream.SampleSize / 8);

        /// <summary>A voice still holds one of its aliases.</summary>
        public bool InUse => _all.Count > _free.Count;

        public static unsafe ClipSound? Decode(AudioClip clip)
        {
            Raylib_cs.Wave wave;
            fixed (byte* data = clip.Bytes)
            fixed (byte* type = ".wav\0"u8)
                wave = RL.LoadWaveFromMemory((sbyte*)type, data, clip.Bytes.Length);
            if (!RL.IsWaveValid(wave))
                return null;
            var sound = RL.LoadSoundFromWave(wave);
            RL.UnloadWave(wave);
            return RL.IsSoundValid(sound) ? new ClipSound(sound) : null;
        }

        public Raylib_cs.Sound TakeAlias()
        {
            if (_free.TryPop(out var alias))
                return alias;
            alias = RL.LoadSoundAlias(_sound);
            _all.Add(alias);
            return alias;
        }

        public void Give(Raylib_cs.Sound alias)
        {
            RL.StopSound(alias);
            _free.Push(alias);
        }

        public void Unload()
        {
            foreach (var alias in _all)
            {
                RL.StopSound(alias);
                RL.UnloadSoundAlias(alias);
            }
            _all.Clear();
            _free.Clear();
            RL.UnloadSound(_sound);
        }
    }

    private abstract class Voice : IAudioVoice
    {
        protected bool Stopped;
        protected VoiceMix Mix;

        public abstract bool IsPlaying { get; }
        public abstract float Time { get; }

        public void Apply(VoiceMix mix)
        {
            Mix = mix;
            if (!Stopped)
                Set(mix.Gain, mix.Pitch, RaylibPan(mix.Pan));
        }

        public void Stop() => Stopped = true;

        public abstract void Begin();
        public abstract void Step(float delta);
        public abstract void Release();
        protected abstract void Set(float volume, float pitch, float pan);
    }

    private sealed class SoundAliasVoice(ClipSound owner, Raylib_cs.Sound alias, bool loop, float length) : Voice
    {
        private float _time;
        private bool _released;

        public override bool IsPlaying => !Stopped && (loop || RL.IsSoundPlaying(alias));
        public override float Time => _time;

        public override void Begin() => RL.PlaySound(alias);

        public override void Step(float delta)
        {
            if (Stopped)
                return;
            _time += delta * Mix.Pitch;
            // Raylib's sounds do not loop: a looping voice starts again once it has run out.
            if (loop && !RL.IsSoundPlaying(alias))
            {
                _time = length > 0f ? _time % length : 0f;
                RL.PlaySound(alias);
            }
        }

        public override void Release()
        {
            if (_released)
                return;
            _released = true;
            Stopped = true;
            owner.Give(alias);
        }

        protected override void Set(float volume, float pitch, float pan)
        {
            RL.SetSoundVolume(alias, volume);
            RL.SetSoundPitch(alias, pitch);
            RL.SetSoundPan(alias, pan);
        }
    }

    /// <summary>A stream of its own over a copy of the file that lives as long as the stream reads it.</summary>
    private sealed unsafe class MusicVoice : Voice
    {
        private Raylib_cs.Music _music;
        private byte* _data;

        private MusicVoice(Raylib_cs.Music music, byte* data)
        {
            _music = music;
            _data = data;
        }

        public static MusicVoice? Open(AudioClip clip, bool loop)
        {
            var data = (byte*)NativeMemory.Alloc((nuint)clip.Bytes.Length);
            clip.Bytes.CopyTo(new Span<byte>(data, clip.Bytes.Length));
            Raylib_cs.Music music;
            fixed (byte* type = ".wav\0"u8)
                music = RL.LoadMusicStreamFromMemory((sbyte*)type, data, clip.Bytes.Length);
            if (!RL.IsMusicValid(music))
            {
                NativeMemory.Free(data);
                return null;
            }
            music.Looping = loop;
            return new MusicVoice(music, data);
        }

        public override bool IsPlaying => !Stopped && _data is not null && RL.IsMusicStreamPlaying(_music);
        public override float Time => _data is null ? 0f : RL.GetMusicTimePlayed(_music);

        public override void Begin() => RL.PlayMusicStream(_music);

        public override void Step(float delta)
        {
            if (!Stopped && _data is not null)
                RL.UpdateMusicStream(_music);
        }

        public override void Release()
        {
            if (_data is null)
                return;
            Stopped = true;
            RL.StopMusicStream(_music);
            RL.UnloadMusicStream(_music);
            NativeMemory.Free(_data);
            _data = null;
        }

        protected override void Set(float volume, float pitch, float pan)
        {
            if (_data is null)
                return;
            RL.SetMusicVolume(_music, volume);
            RL.SetMusicPitch(_music, pitch);
            RL.SetMusicPan(_music, pan);
        }
    }
}
