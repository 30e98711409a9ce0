/*
 * Drives the static audio manager with the assets of the shipped bundle, whole or with one kind of
 * asset filtered out. Initialize has to come first: it takes the mixer and the sound bank
 * container from the assets, and until then a play only returns a result that says nothing
 * sounded. The tests follow a sound from its name to the bank's group, to the variation that acts
 * for it, and to the voice in the silent backend. They also cover how voices are shared out,
 * placed in space and routed.
 */
using System.Numerics;
using CardClient.Engine;
using CardClient.Engine.Audio;
using CardClient.Engine.Content;
using CardClient.Engine.Logging;
using CardClient.Fx;
using CardClient.Shell;

namespace CardClient.Tests.Fx.Audio;

public sealed class AudioManagerTests : AudioTest
{
    [Fact]
    public void The_shipped_bundle_gives_the_mixer_and_a_sound_bank_whose_UI_press_plays_one_voice_in_its_group()
    {
        AudioManager.Initialize(ShippedAudio());

        var result = AudioManager.PlaySound(AudioPlayer.AUDIO_BUTTON_PRESS);

        Assert.NotNull(AudioManager.mixer);
        Assert.Same(AudioManager.mixer, AudioMixLevels.GlobalMixer);
        Assert.True(result.SoundPlayed);
        var voice = Assert.Single(Backend.Playing);
        Assert.Equal("UI_press", voice.Clip.Name);
        Assert.False(voice.Streamed);
        // The container is instantiated, hence "(Clone)", and its voices are child nodes below the
        // node of their group. The path reaches the first voice's source to read its mixer
        // routing.
        var source = Host.World.Find("SoundBankContainer(Clone)")!.FindChild("SoundBank/UI_press/Voice0")!.GetComponent<AudioSource>()!;
        Assert.Equal("Master/Effects/InterfaceFX", source.OutputAudioMixerGroup!.Path);
        Assert.True(result.ActingVariation!.IsPlaying);
        // The press clip is over within five frames, about 83 ms, and the variation must then
        // report itself free.
        Host.RunFrames(5);
        Assert.False(result.ActingVariation.IsPlaying);
        Assert.DoesNotContain(PlatformLogs.Records, r => r.Severity >= LogSeverity.Warning);
    }

    /// <summary>
    /// Guards the data rather than the code: a voice-over entry whose name is missing from the bank
    /// would otherwise only show up as silence in play.
    /// </summary>
    [Fact]
    public void Every_sound_the_tables_and_screens_name_is_a_group_of_the_shipped_sound_bank()
    {
        AudioManager.Initialize(ShippedAudio());
        LookupManager.Instance.Load();
        var named = new List<string> { "UI_press", "UI_back", "UI_invalid", "NewTurn", "UI_Currency_Count" };
        foreach (var table in new[] { "VoiceOver", "CommanderVO" })
        {
            var data = LookupManager.Instance.FindLookup(table)!;
            named.AddRange(data.Entries!.SelectMany(e => e.Results).Where(r => !string.IsNullOrEmpty(r)));
        }

        // Keeps the next check from passing on tables that loaded empty or nearly so.
        Assert.True(named.Count > 50);
        Assert.DoesNotContain(named, n => !AudioManager.SoundNames.Contains(n));
    }

    [Fact]
    public void Without_a_mixer_the_sound_bank_is_still_indexed_and_plays_unrouted()
    {
        AudioManager.Initialize(ShippedAudio().Where(a => a is not AudioMixer));

        Assert.True(Logged(LogSeverity.Error, "Mixer GlobalAudioMixer not found in Audio bundle"));
        Assert.Null(AudioManager.mixer);
        Assert.Contains("NewTurn", AudioManager.SoundNames);
        Assert.True(AudioManager.PlaySound("NewTurn").SoundPlayed);
    }

    [Fact]
    public void Without_the_container_nothing_plays_and_a_name_it_does_not_know_plays_nothing_with_one_warning()
    {
        // The container is a Template, so dropping the templates leaves the manager with a mixer
        // but no bank.
        AudioManager.Initialize(ShippedAudio().Where(a => a is not Template));

        Assert.True(Logged(LogSeverity.Error, "Sound bank container SoundBankContainer not found in Audio bundle"));
        Assert.False(AudioManager.PlaySound("UI_press").SoundPlayed);

        AudioManager.Initialize(ShippedAudio());
        Assert.False(AudioManager.PlaySound("Nope").SoundPlayed);
        Assert.False(AudioManager.PlaySound("Nope").SoundPlayed);
        Assert.Equal(1, Count("The sound bank has no group 'Nope'; nothing plays."));
        // The first Initialize had no container to instantiate, so the second one accounts for the
        // only copy in the persistent scene.
        Assert.Single(Host.World.PersistentScene.Roots, n => n.Name == "SoundBankContainer(Clone)");
    }

    [Fact]
    public void Before_the_bundle_every_play_is_silent_and_the_default_name_stands_in_for_an_unknown_one()
    {
        Assert.False(AudioManager.PlaySound("UI_press").SoundPlayed);
        Assert.Null(AudioManager.mixer);

        AudioManager.Initialize(ShippedAudio());
        // The fallback is used only when the first name is unknown; the last assertion asks for a
        // known name and gets that one.
        var played = AudioManager.PlaySoundOrDefault("nope", "UI_press");

        Assert.Equal("UI_press", played.ActingVariation!.GroupName);
        Assert.Equal("UI_back", AudioManager.PlaySoundOrDefault("UI_back", "UI_press").ActingVariation!.GroupName);
    }

    [Fact]
    public void A_sound_played_at_a_node_follows_it_and_pans_towards_it()
    {
        AudioManager.Initialize(ShippedAudio());
        Live("ears", typeof(AudioListener));
        var unit = Live("unit");
        // With the listener at the origin, the unit is sqrt(36 + 64) = 10 away, so the pan is 6 /
        // 10 = 0.6 to the right. Mirroring x to -6 gives -0.6.
        unit.Transform.LocalPosition = new Vector3(6f, 0f, 8f);

        AudioManager.PlaySound("SFX_Hit_XLarge", unit.Transform);
        var voice = Assert.Single(Backend.Playing);
        Host.Step();
        Assert.Equal(0.6f, voice.Mix.Pan, 3);

        // The voice is not played again: the same one has to pick up the new position, for which
        // two frames are allowed.
        unit.Transform.LocalPosition = new Vector3(-6f, 0f, 8f);
        Host.RunFrames(2);
        Assert.Equal(-0.6f, voice.Mix.Pan, 3);
    }

    [Fact]
    public void A_group_has_as_many_voices_as_it_allows_and_a_further_play_takes_the_one_that_started_first()
    {
        AudioManager.Initialize(ShippedAudio());
        var group = AudioManager.Bank!.FindGroup("SFX_Hit_Small")!;

        var plays = new List<PlaySoundResult>();
        // One play more than the limit, with a frame between plays so that their start times
        // differ and the oldest is well defined.
        for (var i = 0; i < group.MaxVoices + 1; i++)
        {
            plays.Add(AudioManager.PlaySound("SFX_Hit_Small"));
            Host.Step();
        }

        Assert.Equal(group.MaxVoices, Playing("SFX_Hit_Small").Length);
        // The voice of the first play was handed to the last one, so the first result no longer
        // counts as playing while the later ones still do.
        Assert.False(plays[0].ActingVariation!.IsPlaying);
        Assert.All(plays.Skip(1), p => Assert.True(p.ActingVariation!.IsPlaying));
        // Both variations (the second a little higher) come up over many plays.
        var pitches = Enumerable.Range(0, 40).Select(_ => AudioManager.PlaySound("SFX_Hit_Small").ActingVariation!.Index).ToHashSet();
        Assert.Equal(new HashSet<int> { 0, 1 }, pitches);
    }
}
