/*
 * Checks the way from the volume settings to the mixer's decibel levels and on to the gain of the
 * voices. A settings component raises a volume event, the subscribed UpdateAudioMix writes three
 * exposed mixer parameters, and the voices follow. The mixer comes from AudioManager.Initialize,
 * so an event raised before that has nowhere to go and has to be raised again. The last test
 * measures the shipped content itself, by combining mixer gain with the peak sample of the WAV
 * data.
 */
using System.Buffers.Binary;
using CardClient.Engine;
using CardClient.Engine.Content;
using CardClient.Fx;
using CardClient.Shell;

namespace CardClient.Tests.Fx.Audio;

public sealed class AudioMixLevelsTests : AudioTest
{
    /// <summary>
    /// Subscribes the mix update to the volume event without raising it, so the mixer keeps its own
    /// levels until a setting changes or a test fires the event.
    /// </summary>
    private SettingsManager Settings()
    {
        var settings = Live("Settings", typeof(SettingsManager)).GetComponent<SettingsManager>()!;
        SettingsManager.SubscribeOnSettingsVolumeChanged(AudioMixLevels.UpdateAudioMix);
        return settings;
    }

    /// <summary>
    /// Reads the mixer's current decibels as master, music and effects; it needs an initialized
    /// manager with a mixer.
    /// </summary>
    private static (float, float, float) Levels()
    {
        var mixer = AudioManager.mixer!;
        mixer.GetFloat("MasterVolume", out var master);
        mixer.GetFloat("MusicVolume", out var music);
        mixer.GetFloat("SFXVolume", out var sfx);
        return (master, music, sfx);
    }

    /// <summary>
    /// Master runs from -80 to 0 dB, music and effects from -80 to +20 dB, linear in the setting:
    /// 0.8 gives -80 + 0.8 * 80 = -16 for master and -80 + 0.8 * 100 = 0 for music. A mute puts its
    /// own level at -80 and leaves the others alone.
    /// </summary>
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
        // Brings the mixer in line with the defaults first, so a row that sets a value equal to
        // its default does not depend on the setter raising an event.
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
        // Initialize does not apply the settings: the mixer still has its own 0 dB levels,
        // although the master setting is already 0.5.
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
        // Default master -16 dB plus default music 0 dB: 10^(-16 / 20) = 0.158.
        Assert.Equal(0.158f, music.Mix.Gain, 3);

        settings.allMuted = true;
        Host.Step();
        // The comparison is exact: the -80 dB floor counts as silence, not as a gain of 0.0001.
        Assert.Equal(0f, music.Mix.Gain);

        settings.allMuted = false;
        settings.musicVolume = 1f;
        Host.Step();
        // -16 dB + 20 dB would be above full scale: held there.
        Assert.Equal(1f, music.Mix.Gain);
    }

    /// <summary>What a listener hears of each kind of sound at the default settings: the loudest sample of each sound as it leaves the mixer.</summary>
    [Fact]
    public void At_the_default_settings_music_effects_and_voices_peak_within_six_decibels_and_nothing_is_clipped()
    {
        var settings = Settings();
        AudioManager.Initialize(ShippedAudio());
        settings.FireOnSettingsVolumeChanged();
        var mixer = AudioManager.mixer!;
        var bank = AudioManager.Bank!;
        var peaks = new List<(string Kind, string Sound, float Decibels)>();
        foreach (var name in bank.GroupNames)
        {
            var group = bank.FindGroup(name)!;
            var chain = mixer.FindMatchingGroups(group.MixerGroup).Single().ChainGain * group.Volume;
            // Held at full scale is clipped: every variation stays below it before the hold.
            Assert.All(group.Variations, v => Assert.True(chain * v.Volume <= 1f, $"{name} plays at {chain * v.Volume:F2} of full scale"));
            // Backend.Voices also keeps voices that have ended, so the count taken before a play
            // marks where the new ones begin.
            var before = Backend.Voices.Count;
            AudioManager.PlaySound(name);
            foreach (var voice in Backend.Voices.Skip(before))
                peaks.Add((Kind(group.MixerGroup), name, Decibels(voice.Mix.Gain * PeakOf(voice.Clip))));
        }
        foreach (var playlist in new[] { "menu", "gameplay", "matchmaking", "victory", "defeat" })
        {
            var before = Backend.Voices.Count;
            AudioManager.StartPlaylist(playlist);
            // A second and a half, enough for the one-second cross-fade from the playlist before
            // to finish, so the gain is the settled one.
            Host.RunFrames(90);
            foreach (var voice in Backend.Voices.Skip(before))
                peaks.Add(("music", playlist, Decibels(voice.Mix.Gain * PeakOf(voice.Clip))));
        }

        var loudest = peaks.GroupBy(p => p.Kind).ToDictionary(g => g.Key, g => g.MaxBy(p => p.Decibels));
        // All three kinds must have been measured, or the spread would compare fewer and could
        // pass too easily.
        Assert.Equal(new[] { "effects", "music", "voice" }, loudest.Keys.Order().ToArray());
        var spread = loudest.Values.Max(p => p.Decibels) - loudest.Values.Min(p => p.Decibels);
        Assert.True(spread <= 6f, "the loudest of each kind: " + string.Join(", ", loudest.Values.Select(p => $"{p.Kind} {p.Sound} {p.Decibels:F1} dB")));
    }

    private static string Kind(string mixerGroup) => mixerGroup switch
    {
        "VoiceOver" or "CommanderVo" or "TrainingRobotVo" => "voice",
        "Music" => "music",
        _ => "effects",
    };

    /// <summary>
    /// The floor of 1e-6 turns silence into -120 dB instead of minus infinity. An amplitude of 0.5
    /// gives about -6 dB.
    /// </summary>
    private static float Decibels(float amplitude) => 20f * MathF.Log10(Math.Max(amplitude, 1e-6f));

    /// <summary>The largest sample of a 16-bit PCM WAV file, 1 being full scale.</summary>
    private static float PeakOf(AudioClip clip)
    {
        var b = clip.Bytes;
        // Walks the RIFF chunks after the 12-byte file header; each has a 4-byte id and a 4-byte
        // size before its content.
        for (var pos = 12; pos + 8 <= b.Length;)
        {
            var size = BinaryPrimitives.ReadInt32LittleEndian(b.AsSpan(pos + 4));
            if (b.AsSpan(pos, 4).SequenceEqual("data"u8))
            {
                var peak = 0;
                // The cast to int comes before Abs because the absolute value of -32768 does not
                // fit a short and would throw.
                for (var i = pos + 8; i + 1 < pos + 8 + size; i += 2)
                    peak = Math.Max(peak, Math.Abs((int)BinaryPrimitives.ReadInt16LittleEndian(b.AsSpan(i))));
                return peak / 32768f;
            }
            // Chunks of odd size are followed by a padding byte: a size of 5 moves on by 8 + 5 + 1
            // = 14.
            pos += 8 + size + (size & 1);
        }
        return 0f;
    }
}
