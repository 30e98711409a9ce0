using CardClient.Engine;
using CardClient.Engine.Audio;
using CardClient.Engine.Logging;

namespace CardClient.Fx;

/// <summary>
/// A named sound of the sound bank (the node's name): its variations, one of which each play picks at
/// random, the mixer group it sounds in and the voices it may have at once (a further play takes over the
/// voice that started first).
/// </summary>
public sealed class SoundGroup : Component
{
    /// <summary>The name of a group of the global mixer ("SoundFX", "InterfaceFX", "VoiceOver"...).</summary>
    public string MixerGroup = "SoundFX";

    public float Volume = 1f;
    public int MaxVoices = 4;
    public List<SoundVariation> Variations = new();

    private readonly List<SoundVoice> _voices = new();
    private readonly List<int> _playable = new();
    private bool _reportedEmpty;

    /// <summary>Plays one variation, positioned at the node and following it when one is given.</summary>
    internal PlaySoundResult Play(Node? follow, AudioMixer? mixer)
    {
        _playable.Clear();
        for (var i = 0; i < Variations.Count; i++)
        {
            if (Variations[i].Clip is { IsValid: true })
                _playable.Add(i);
        }
        if (_playable.Count == 0 || !IsActiveAndEnabled)
        {
            if (!_reportedEmpty)
                PlatformLog.Warning($"The sound group '{Name}' has no clip it can play.", "Audio");
            _reportedEmpty = true;
            return PlaySoundResult.NotPlayed;
        }
        var index = _playable[World!.Runtime.Random.Range(0, _playable.Count)];
        var voice = TakeVoice();
        var play = new PlayingVariation(voice, Name, index, Variations[index]);
        // Looked up at every play, so a group plays into the mixer whenever it is there.
        var output = mixer?.FindMatchingGroups(MixerGroup).FirstOrDefault();
        voice.Play(play, output, Volume, follow);
        return new PlaySoundResult(play);
    }

    private SoundVoice TakeVoice()
    {
        _voices.RemoveAll(v => !v.Alive());
        foreach (var voice in _voices)
        {
            if (!voice.IsBusy)
                return voice;
        }
        if (_voices.Count < Math.Max(1, MaxVoices))
        {
            var node = new Node($"Voice{_voices.Count}");
            node.SetParent(Node);
            node.AddComponent<AudioSource>();
            var made = node.AddComponent<SoundVoice>();
            _voices.Add(made);
            return made;
        }
        var oldest = _voices[0];
        foreach (var voice in _voices)
        {
            if (voice.StartedAt < oldest.StartedAt)
                oldest = voice;
        }
        return oldest;
    }
}
