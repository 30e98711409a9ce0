/*
 * Checks how an AudioSource starts, mixes and ends its voices, with a silent backend in place of
 * real sound. A source plays clips through the AudioSystem of its world, which passes them to the
 * backend as voices; the tests read state, time and mix from those voices. Starting and stopping
 * take effect at once, while later changes to volume, mixer or position reach a voice when the
 * host steps. Playing time comes from the frame clock, so lengths are counted in frames.
 */
using System.Numerics;
using CardClient.Engine.Audio;
using CardClient.Engine.Hosting;
using CardClient.Engine.Logging;

namespace CardClient.Engine.Tests.Audio;

/// <summary>
/// Test classes in one xUnit collection do not run in parallel, which matters because one test here
/// swaps the static log sink.
/// </summary>
[Collection("PlatformLog")]
public sealed class AudioSourceTests : IDisposable
{
    /// <summary>
    /// With no frame time given, a frame is 1/60 second; the frame counts in the tests rest on
    /// that.
    /// </summary>
    private readonly HeadlessHost _host = new(inMemoryStore: true, rethrowComponentErrors: true);

    public void Dispose() => _host.Dispose();

    /// <summary>
    /// Looked up on each use, so after UseBackend it gives the new backend.
    /// </summary>
    private SilentAudioBackend Backend => (SilentAudioBackend)AudioSystem.Of(_host.World).Backend;

    /// <summary>
    /// Steps once after adding the component, before any clip is played, so that frame does not
    /// count towards a clip's playing time.
    /// </summary>
    private AudioSource Source(string name = "speaker")
    {
        var source = new Node(name, _host.World.ActiveScene).AddComponent<AudioSource>();
        _host.Step();
        return source;
    }

    /// <summary>
    /// frames = seconds / pitch × 60, so half a second at pitch 2 takes 0.5 / 2 × 60 = 15.
    /// </summary>
    [Theory]
    [InlineData(0.5f, 1f, 30)]
    [InlineData(0.5f, 2f, 15)]
    [InlineData(1f, 0.5f, 120)]
    public void A_clip_plays_for_its_length_over_its_pitch_on_the_frame_clock(float seconds, float pitch, int frames)
    {
        var source = Source();
        source.Clip = TestClips.Of("beep", seconds);
        source.Pitch = pitch;

        source.Play();
        _host.RunFrames(frames - 1);
        Assert.True(source.IsPlaying);
        _host.Step();

        Assert.False(source.IsPlaying);
        // Time is the position within the clip, not time on the clock: at pitch 2 it reaches 0.5
        // after a quarter second.
        Assert.Equal(seconds, Assert.Single(Backend.Voices).Time, 4);
    }

    [Fact]
    public void A_looping_clip_comes_round_again_until_it_is_stopped()
    {
        var source = Source();
        source.Clip = TestClips.Of("hum", 0.25f);
        source.Loop = true;

        source.Play();
        _host.RunFrames(60);

        var voice = Assert.Single(Backend.Voices);
        Assert.True(source.IsPlaying);
        // 60 frames are one second, or four rounds of a 0.25 second clip.
        Assert.Equal(4, voice.Loops);
        source.Stop();
        Assert.False(source.IsPlaying);
    }

    [Fact]
    public void One_shots_each_play_a_voice_of_their_own_over_the_main_clip()
    {
        var source = Source();
        var click = TestClips.Of("click", 0.1f);
        source.Clip = TestClips.Of("music", 2f);

        source.Play();
        source.PlayOneShot(click);
        source.PlayOneShot(click, 0.5f);
        _host.Step();
        Assert.Equal(3, source.Voices.Count());
        Assert.Equal(new[] { 1f, 1f, 0.5f }, Backend.Playing.Select(v => v.Mix.Gain));

        // Playing again replaces the main voice and leaves the one-shots alone. The count stays 3,
        // but the music is now the latest voice and so comes last.
        source.Play();
        Assert.Equal(3, Backend.Playing.Count());
        Assert.Equal(new[] { "click", "click", "music" }, Backend.Playing.Select(v => v.Clip.Name));
        // A click lasts 0.1 seconds, or six frames, and has had one already; these six see both
        // out while the restarted music goes on.
        _host.RunFrames(6);
        Assert.Single(source.Voices);
        Assert.Equal("music", Assert.Single(Backend.Playing).Clip.Name);

        source.Stop();
        Assert.Empty(Backend.Playing);
    }

    /// <summary>
    /// -6.0206 dB is a gain of 0.5, so 0.5 × 0.5 = 0.25. The limit applies to the final product
    /// only: 10 × 10 is held to 1, but 0.02 × 10 gives 0.2, which holding the group chain to 1
    /// first would turn into 0.02.
    /// </summary>
    [Theory]
    [InlineData(1f, 0f, 0f, false, 1f)]
    [InlineData(0.5f, -6.0206f, 0f, false, 0.25f)]
    [InlineData(1f, -80f, 20f, false, 0f)]
    [InlineData(1f, 20f, 20f, false, 1f)]
    [InlineData(0.02f, 20f, 0f, false, 0.2f)]
    [InlineData(1f, 0f, 0f, true, 0f)]
    public void The_gain_is_the_source_volume_times_its_group_chain_held_to_full_scale(
        float volume, float master, float group, bool mute, float gain)
    {
        var mixer = new AudioMixer("Assets/a/Mix.mixer", "Master", master);
        var effects = mixer.AddGroup("Effects", mixer.Master, group);
        var source = Source();
        source.Clip = TestClips.Of("beep", 1f);
        source.Volume = volume;
        source.Mute = mute;
        source.OutputAudioMixerGroup = effects;

        source.Play();

        // No step comes between Play and this check: a voice has its full mix from the start.
        Assert.Equal(gain, Assert.Single(Backend.Voices).Mix.Gain, 3);
    }

    [Fact]
    public void The_mix_follows_the_mixer_and_the_source_every_frame()
    {
        var mixer = new AudioMixer("Assets/a/Mix.mixer");
        mixer.Expose("MasterVolume", mixer.Master);
        var source = Source();
        source.Clip = TestClips.Of("beep", 1f);
        source.OutputAudioMixerGroup = mixer.Master;
        source.Play();
        var voice = Assert.Single(Backend.Voices);

        mixer.SetFloat("MasterVolume", -80f);
        _host.Step();
        Assert.Equal(0f, voice.Mix.Gain);

        mixer.SetFloat("MasterVolume", 0f);
        source.Volume = 0.5f;
        source.Pitch = 1.5f;
        // Beyond full left; the voice gets it held to -1.
        source.PanStereo = -2f;
        _host.Step();
        Assert.Equal(new VoiceMix(0.5f, 1.5f, -1f), voice.Mix);
    }

    [Fact]
    public void A_clip_has_at_most_sixteen_voices_and_a_further_one_stops_the_oldest()
    {
        var source = Source();
        var click = TestClips.Of("click", 1f);

        // One more than the limit, all within one frame, so no voice can have ended by itself.
        for (var i = 0; i < AudioSystem.MaxVoicesPerClip + 1; i++)
            source.PlayOneShot(click);

        Assert.Equal(AudioSystem.MaxVoicesPerClip, Backend.Playing.Count());
        // Voices keeps stopped voices in starting order, so index 0 is still the oldest; Playing
        // lists just the live ones.
        Assert.False(Backend.Voices[0].IsPlaying);
        Assert.True(Backend.Voices[^1].IsPlaying);
    }

    [Fact]
    public void A_file_that_is_no_wav_plays_nothing_and_is_reported_once()
    {
        var sink = new MemoryLogSink();
        // The sink is static, so it must be put back even when a check fails, or later tests would
        // log into this one's memory.
        var previous = PlatformLog.Sink;
        PlatformLog.Sink = sink;
        try
        {
            var source = Source();
            source.Clip = new CardClient.Engine.Content.AudioClip("Assets/a/Broken.wav", "not a wave file"u8.ToArray());

            source.Play();
            // A second try with the same clip, which must add no second record.
            source.PlayOneShot(source.Clip);

            Assert.False(source.IsPlaying);
            Assert.Empty(Backend.Voices);
            Assert.Single(sink.Records, r => r.Message == "The clip 'Broken' is no PCM WAV sound; it plays nothing.");
        }
        finally
        {
            PlatformLog.Sink = previous;
        }
    }

    [Fact]
    public void A_positioned_source_pans_and_fades_by_where_it_lies_from_the_listener()
    {
        var ears = new Node("ears", _host.World.ActiveScene);
        ears.AddComponent<AudioListener>();
        var source = Source();
        source.Transform.LocalPosition = new Vector3(3f, 0f, 4f);
        source.Clip = TestClips.Of("step", 1f);
        source.SpatialBlend = 1f;
        source.Play();
        var voice = Assert.Single(Backend.Voices);
        // The source is 5 away from the listener at the origin, since 3-4-5 is a right triangle.
        // Pan is the sideways share, 3 / 5 = 0.6, and the default rolloff gives 1 / 5 = 0.2.
        Assert.Equal(0.6f, voice.Mix.Pan, 4);
        Assert.Equal(0.2f, voice.Mix.Gain, 4);

        // Turned half round, the listener hears it on the other side.
        ears.Transform.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI);
        source.RolloffMode = AudioRolloffMode.Linear;
        // Linear rolloff falls from full at distance 1 to nothing at 9, so at 5 it gives (9 - 5) /
        // (9 - 1) = 0.5.
        source.MaxDistance = 9f;
        _host.Step();
        Assert.Equal(-0.6f, voice.Mix.Pan, 4);
        Assert.Equal(0.5f, voice.Mix.Gain, 4);

        // With no spatial blend the distance no longer counts, and the pan comes from PanStereo
        // alone.
        source.SpatialBlend = 0f;
        source.PanStereo = 0.25f;
        _host.Step();
        Assert.Equal(new VoiceMix(1f, 1f, 0.25f), voice.Mix);
    }

    [Fact]
    public void A_source_whose_node_goes_inactive_or_away_falls_silent()
    {
        var source = Source();
        source.Clip = TestClips.Of("hum", 5f);
        source.Play();
        source.Node.SetActive(false);
        // Switching the node off silences the source at once, without a step; the destroyed node
        // further down is checked after one.
        Assert.False(source.IsPlaying);

        source.Node.SetActive(true);
        source.Play();
        _host.World.Destroy(source.Node);
        _host.Step();
        Assert.Empty(Backend.Playing);
        Assert.Equal(0, AudioSystem.Of(_host.World).PlayingVoiceCount);
    }

    [Fact]
    public void A_new_backend_takes_over_and_the_old_one_stops_its_voices()
    {
        var source = Source();
        source.Clip = TestClips.Of("hum", 5f);
        // The node has already been through its first frame in Source, so it is switched off and
        // on again; becoming active starts the clip without a call to Play.
        source.PlayOnCreate = true;
        source.Node.SetActive(false);
        source.Node.SetActive(true);
        // Must be kept before the switch, because Backend gives the new one afterwards.
        var old = Backend;
        Assert.Single(old.Playing);

        AudioSystem.Of(_host.World).UseBackend(new SilentAudioBackend(_host.Clock));

        Assert.Empty(old.Playing);
        // Voices are not carried over to the new backend, and PlayOnCreate does not start the clip
        // again; it takes a new call to Play.
        Assert.False(source.IsPlaying);
        source.Play();
        Assert.Single(Backend.Playing);
    }
}
