using CardClient.Engine.Audio;

namespace CardClient.Shell;

/// <summary>
/// The player's volumes and mutes as the levels of the global mixer's exposed parameters, in dB: master
/// -80 to 0, music and sound effects -80 to +20 (the mixer holds each voice to full scale), -80 when muted.
/// The audio side hands over the global mixer once the audio bundle has loaded; the shell applies the
/// levels on every volume change.
/// </summary>
public static class AudioMixLevels
{
    public const string MASTER_VOLUME = "MasterVolume";
    public const string MUSIC_VOLUME = "MusicVolume";
    public const string SFX_VOLUME = "SFXVolume";

    /// <summary>The global audio mixer; none until the audio bundle's assets were taken.</summary>
    public static AudioMixer? GlobalMixer
    {
        get => Holder.Instance.Mixer;
        set => Holder.Instance.Mixer = value;
    }

    /// <summary>Applies the settings to the global mixer; nothing without a mixer or settings.</summary>
    public static void UpdateAudioMix() => Apply(GlobalMixer, SettingsManager.Instance);

    public static void Apply(AudioMixer? mixer, SettingsManager? settings)
    {
        if (mixer is null || settings is null)
            return;
        mixer.SetFloat(MASTER_VOLUME, Master(settings.masterVolume, settings.allMuted));
        mixer.SetFloat(MUSIC_VOLUME, Channel(settings.musicVolume, settings.musicMuted));
        mixer.SetFloat(SFX_VOLUME, Channel(settings.sfxVolume, settings.sfxMuted));
    }

    public static float Master(float volume, bool muted) => muted ? Decibels.Silence : volume * 80f - 80f;

    public static float Channel(float volume, bool muted) => muted ? Decibels.Silence : volume * 100f - 80f;

    /// <summary>The gain the global mixer gives music (its master and music levels together), for a source that plays before the mixer exists.</summary>
    public static float MusicGain(SettingsManager settings) =>
        settings.allMuted || settings.musicMuted ? 0f : Decibels.ToGain(Master(settings.masterVolume, false) + Channel(settings.musicVolume, false));

    private sealed class Holder : Singleton<Holder>
    {
        public AudioMixer? Mixer;
    }
}
