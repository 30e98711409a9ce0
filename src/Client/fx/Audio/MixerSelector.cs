using CardClient.Engine;
using CardClient.Engine.Audio;

namespace CardClient.Fx;

/// <summary>
/// Routes every audio source of its node to the global mixer's group named after its channel. It routes
/// again when the channel changes, and when the global mixer appears or is replaced, so that a selector
/// that began before the audio bundle loaded still plays into the mixer (and so follows the volume settings).
/// </summary>
public sealed class MixerSelector : Component
{
    public enum Mixer : byte
    {
        Music = 0,
        SoundFX = 1,
        InterfaceFX = 2,
        VoiceOver = 3,
        Ambient = 4,
        CommanderVo = 5,
        TrainingRobotVo = 6,
    }

    public Mixer m_Mixer;

    private Mixer _old;
    private AudioMixer? _routedInto;

    protected override void OnBegin()
    {
        if (AudioManager.mixer is not null)
            Assign();
    }

    protected override void Tick()
    {
        if (m_Mixer != _old || !ReferenceEquals(AudioManager.mixer, _routedInto))
            Assign();
    }

    private void Assign()
    {
        if (AudioManager.mixer is not { } mixer)
            return;
        var group = mixer.FindMatchingGroups(m_Mixer.ToString()).FirstOrDefault();
        if (group is not null)
        {
            foreach (var source in Node.GetComponents<AudioSource>())
                source.OutputAudioMixerGroup = group;
        }
        _old = m_Mixer;
        _routedInto = mixer;
    }
}
