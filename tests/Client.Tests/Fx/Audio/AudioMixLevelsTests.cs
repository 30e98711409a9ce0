using CardClient.Engine;
using CardClient.Fx;
using CardClient.Shell;

namespace CardClient.Tests.Fx.Audio;

public sealed class AudioMixLevelsTests : AudioTest
{
    private SettingsManager Settings()
    {
        var settings = Live("Settings", typeof(SettingsManager)).GetComponent<SettingsManager>()!;
        SettingsManager.SubscribeOnSettingsVolumeChanged(AudioMixLevels.UpdateAudioMix);
        return settings;
    }

    private static (float, float, float) Levels()
    {
        var mixer = AudioManager.mixer!;
        mixer.GetFloat("MasterVolume", out var master);
        mixer.GetFloat("MusicVolume", out var music);
        mixer.GetFloat("SFXVolume", out var sfx);
        return (master, music, sfx);
    }

    [Theory]
    [InlineData(1f, 1f, 1f, false, false, false, 0f, 20f, 20f)]
    [InlineData(0.8f, 0.8f, 0.5f, false, false, false, -16f, 0f, -30f)]
    [InlineData(0f, 0f, 0f, false, false, false, -80f, -80f, -80f)]
    [InlineData(1f, 1f, 1f, true, false, false, -80f, 20f, 20f)]
    [InlineData(1f, 1f, 1f, false, true, true, 0f, -80f, -80f)]
    public void The_settings_set_the_mixer_levels_on_every_volume_change(
        float master, float music, float sfx, bool allMuted, bool musicMuted, bool sfxMuted, float masterDb, float musicDb, float sfxDb)
    {
        var settings = Settings();
        AudioManager.Initialize(ShippedAudio());
        settings.FireOnSettingsVolumeChanged();

        settings.masterVolume = master;
        settings.musicVolume = music;
        settings.sfxVolume = sfx;
        settings.allMuted = allMuted;
        settings.musicMuted = musicMuted;
        settings.sfxMuted = sfxMuted;

        var (m, mu, s) = Levels();
        Assert.Equal(masterDb, m, 3);
        Assert.Equal(musicDb, mu, 3);
        Assert.Equal(sfxDb, s, 3);
    }

    [Fact]
    public void A_change_before_the_mixer_exists_changes_nothing_and_the_first_event_after_applies_the_settings()
    {
        var settings = Settings();
        settings.masterVolume = 0.5f;

        AudioManager.Initialize(ShippedAudio());
        Assert.Equal((0f, 0f, 0f), Levels());
        settings.FireOnSettingsVolumeChanged();

        Assert.Equal((-40f, 0f, 20f), Levels());
    }

    [Fact]
    public void All_muted_silences_the_sounds_that_play_and_unmuting_brings_them_back_in_the_next_frame()
    {
        var settings = Settings();
        AudioManager.Initialize(ShippedAudio());
        settings.FireOnSettingsVolumeChanged();
        AudioManager.StartPlaylist("menu");
        Host.Step();
        var music = Assert.Single(Backend.Playing);
        Assert.Equal(0.158f, music.Mix.Gain, 3);

        settings.allMuted = true;
        Host.Step();
        Assert.Equal(0f, music.Mix.Gain);

        settings.allMuted = false;
        settings.musicVolume = 1f;
        Host.Step();
        // -16 dB + 20 dB would be above full scale: held there.
        Assert.Equal(1f, music.Mix.Gain);
    }
}
