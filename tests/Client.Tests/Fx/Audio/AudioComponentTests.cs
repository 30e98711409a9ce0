/*
 * Exercises the components that start or route sound from a node: button and activation triggers,
 * the play-on-start component, the mixer selector and the sound events that clips call. Each test
 * builds nodes, steps the host so that the components begin, and then reads the backend's voices
 * and the log. Tests that need real groups or mixer paths first hand the shipped audio to
 * AudioManager, whose mixer is static; the others use generated clips.
 */
using CardClient.Engine;
using CardClient.Engine.Audio;
using CardClient.Engine.Logging;
using CardClient.Engine.UI;
using CardClient.Fx;
using CardClient.Tests.Fx;
using Trigger = CardClient.Fx.AudioTrigger.TriggerType;

namespace CardClient.Tests.Fx.Audio;

/// <summary>The triggers, the mixer selector and the animation sound events.</summary>
public sealed class AudioComponentTests : AudioTest
{
    [Fact]
    public void A_click_trigger_plays_its_group_on_each_click_of_its_button_and_says_so_when_there_is_none()
    {
        Advisor("clicks", 1, seconds: 0.1f);
        var button = new Node("Ok");
        button.AddComponent<Button>();
        button.AddComponent<AudioTrigger>().m_GroupName = "clicks";
        button.GetComponent<AudioTrigger>()!.m_TriggerType = Trigger.OnClick;
        var bare = new Node("Label");
        bare.AddComponent<SoundBankTrigger>().m_TriggerType = Trigger.OnClick;
        // The nodes join the scene only after the group name and trigger type are set, so the
        // components begin with their final settings. The step that follows lets them look for
        // their Button.
        Host.World.ActiveScene.AddRoot(button);
        Host.World.ActiveScene.AddRoot(bare);
        Host.Step();

        button.GetComponent<Button>()!.Press();
        button.GetComponent<Button>()!.Press();

        // Both presses come without a frame between them, and the second voice must sound beside
        // the first instead of replacing it.
        Assert.Equal(2, Playing("clicks0").Length);
        Assert.True(Logged(LogSeverity.Error, "SoundBankTrigger did not find a Button component to handle OnClick, in: Label"));
    }

    [Fact]
    public void Sound_bank_triggers_and_plays_sound_at_their_steps_and_an_empty_name_is_warned_about()
    {
        AudioManager.Initialize(ShippedAudio());
        var node = new Node("Banner");
        var trigger = node.AddComponent<SoundBankTrigger>();
        trigger.m_GroupName = "NewTurn";
        trigger.m_TriggerType = Trigger.OnActivate;
        node.AddComponent<SoundBankPlay>().AudioGroup = "UI_back";
        new Node("Silent", Host.World.ActiveScene).AddComponent<SoundBankPlay>();
        Host.World.ActiveScene.AddRoot(node);

        // Entering the scene already counts as activation, so this sound plays before any step,
        // while SoundBankPlay waits for the first frame.
        Assert.Single(Playing("NewTurn"));
        Host.Step();
        Assert.Single(Playing("UI_back"));
        Assert.True(Logged(LogSeverity.Warning, "No Audio Group set in SoundBankPlay script"));

        node.SetActive(false);
        node.SetActive(true);
        // The voice from the first activation has moved on during the step, so a time of 0 singles
        // out the one that switching the node back on has started.
        Assert.Single(Playing("NewTurn"), v => v.Time == 0f);
    }

    [Fact]
    public void A_voice_over_selector_routes_every_source_of_its_node_so_that_the_master_level_silences_them()
    {
        AudioManager.Initialize(ShippedAudio());
        var node = Live("Speaker", typeof(AudioSource), typeof(AudioSource));
        node.AddComponent<MixerSelector>().m_Mixer = MixerSelector.Mixer.VoiceOver;
        Host.Step();

        var sources = node.GetComponents<AudioSource>();
        Assert.All(sources, s => Assert.Equal("Master/Effects/VoiceOver", s.OutputAudioMixerGroup!.Path));
        sources[0].PlayOneShot(Clip("line", 1f));
        // The level is set at the top of the path, two groups above the source's own, so it must
        // carry down through Effects to VoiceOver. As an amplitude, -80 dB would be 0.0001; the
        // exact 0 below means that this level counts as full silence.
        AudioManager.mixer!.SetFloat("MasterVolume", -80f);
        Host.Step();
        Assert.Equal(0f, Assert.Single(Backend.Playing).Mix.Gain);

        // A change of the field on a running selector is picked up on the next step, for both
        // sources.
        node.GetComponent<MixerSelector>()!.m_Mixer = MixerSelector.Mixer.Music;
        Host.Step();
        Assert.All(sources, s => Assert.Equal("Master/Music", s.OutputAudioMixerGroup!.Path));
    }

    [Fact]
    public void A_selector_that_began_before_the_audio_bundle_routes_its_sources_once_the_mixer_is_there()
    {
        var node = Live("Speaker", typeof(AudioSource));
        node.AddComponent<MixerSelector>().m_Mixer = MixerSelector.Mixer.CommanderVo;
        // Several frames pass without a mixer, so the selector has to go on trying after its first
        // frame instead of giving up; one step after the mixer arrives is then enough.
        Host.RunFrames(3);
        Assert.Null(node.GetComponent<AudioSource>()!.OutputAudioMixerGroup);

        AudioManager.Initialize(ShippedAudio());
        Host.Step();

        Assert.Equal("CommanderVo", node.GetComponent<AudioSource>()!.OutputAudioMixerGroup!.Name);
    }

    [Fact]
    public void Sound_events_play_a_clip_by_index_at_random_or_from_a_range_over_what_plays()
    {
        var node = Live("Rig", typeof(AudioSource));
        var events = node.AddComponent<SoundEvent>();
        events.clips = Enumerable.Range(0, 6).Select(i => Clip("step" + i, 0.2f)).ToArray();

        // The range "2-4" includes both ends. With 60 even draws from three clips, the chance that
        // one never comes up is below one in ten billion, so the exact set can be asserted.
        for (var i = 0; i < 60; i++)
            events.PlayRandomRange("2-4", 1f);
        events.PlaySound(5, 0.5f);
        // Six clips have indices 0 to 5, so 6 is one past the end: it is logged and adds no voice.
        // That makes 60 from the range, one by index and one at random, 62 in all.
        events.PlaySound(6, 1f);
        events.PlayRandom(1f);

        var picked = Backend.Voices.Take(60).Select(v => v.Clip.Name).ToHashSet();
        Assert.Equal(new HashSet<string> { "step2", "step3", "step4" }, picked);
        // Voices are kept in starting order, so entry 60 is the one played by index right after
        // the 60 draws, at its volume of 0.5.
        Assert.Equal(0.5f, Backend.Voices[60].Mix.Gain);
        Assert.Equal(62, Backend.Voices.Count);
        Assert.True(Logged(LogSeverity.Error, "Invalid SoundEvent index [6]"));
    }

    [Fact]
    public void A_clip_plays_a_sound_event_by_index_and_by_range_at_its_own_volume()
    {
        var node = Live("Rig", typeof(AudioSource));
        var events = node.AddComponent<SoundEvent>();
        events.clips = Enumerable.Range(0, 4).Select(i => Clip("step" + i, 0.2f)).ToArray();
        // The int is the clip's index, the text a range and the float the volume. A range of "3-3"
        // leaves a single choice, so the random pick can be checked exactly.
        new FxTestAssets().Play(node, """
            { "length": 1, "events": [
              { "time": 0.1, "function": "PlaySound", "int": 2, "float": 0.5 },
              { "time": 0.3, "function": "PlayRandomRange", "text": "3-3", "float": 0.25 } ] }
            """);

        Assert.True(Host.RunUntil(() => Backend.Voices.Count >= 2, 120));

        Assert.Equal(new[] { ("step2", 0.5f), ("step3", 0.25f) }, Backend.Voices.Select(v => (v.Clip.Name, v.Mix.Gain)).ToArray());
        // The log must also be free of the no-receiver warning, which would mean that the event's
        // name had not been matched to the component's method.
        Assert.False(Logged(LogSeverity.Warning, "Animation event 'PlaySound' has no receiver on 'Rig'"));
    }
}
