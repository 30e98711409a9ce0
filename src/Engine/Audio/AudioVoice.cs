using CardClient.Engine.Content;

namespace CardClient.Engine.Audio;

/// <summary>A voice as the audio system tracks it: whose it is, what it plays and how loud relative to its source.</summary>
internal sealed class AudioVoice(AudioSource source, AudioClip clip, float volumeScale, IAudioVoice handle)
{
    public AudioSource Source { get; } = source;
    public AudioClip Clip { get; } = clip;
    public float VolumeScale { get; } = volumeScale;
    public IAudioVoice Handle { get; } = handle;
}
