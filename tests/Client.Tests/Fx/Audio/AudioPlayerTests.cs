/*
 * Pins down what a player does when a sound is asked for while another plays, and when the
 * completion callback of a request runs. Each test starts with a fresh player and a group of three
 * one-second clips, makes requests in one of the multi-sound modes, and steps the host frame by
 * frame. Callbacks append their name to a shared list, so both their order and their number can be
 * checked. A frame is 1/60 s, which makes a clip last 60 frames at normal pitch.
 */
using CardClient.Engine.Logging;
using CardClient.Fx;
using Mode = CardClient.Fx.AudioPlayer.MultiSound;

namespace CardClient.Tests.Fx.Audio;

public sealed class AudioPlayerTests : AudioTest
{
    private readonly AudioPlayer _player;
    private readonly AudioGroup _group;
    private readonly List<string> _done = new();

    public AudioPlayerTests()
    {
        (_player, _group) = Advisor("lines", 3, seconds: 1f);
        // A level different from the other two sounds, so that a gain shows which sound's volume
        // it was taken from.
        _group.m_Sounds[1].m_Volume = 0.4f;
    }

    private Action Done(string name) => () => _done.Add(name);

    private void PlayOld() => _player.PlayIndex(_group, 0, Mode.StopPrevious, false, Done("old"));

    /// <summary>
    /// The last column lists the completions seen one frame after the second request. A dropped
    /// sound completes right away, while a sound that was taken over has not reported by then.
    /// </summary>
    [Theory]
    [InlineData(Mode.DontInterrupt, new[] { "lines0" }, new[] { "new" })]
    [InlineData(Mode.StopPrevious, new[] { "lines1" }, new string[0])]
    [InlineData(Mode.Overlap, new[] { "lines0", "lines1" }, new string[0])]
    public void A_sound_asked_for_while_another_plays_is_dropped_takes_over_or_plays_over_it(Mode mode, string[] playing, string[] doneAtOnce)
    {
        PlayOld();
        Host.RunFrames(10);

        _player.PlayIndex(_group, 1, mode, false, Done("new"));
        Host.Step();

        Assert.Equal(playing, Backend.Playing.Select(v => v.Clip.Name));
        Assert.Equal(doneAtOnce, _done);
    }

    [Fact]
    public void An_overlapping_sound_plays_at_its_own_level_and_leaves_the_level_of_what_plays()
    {
        PlayOld();
        Host.Step();

        _player.PlayIndex(_group, 1, Mode.Overlap, false, null);
        Host.Step();

        // Both voices belong to one player, yet the 0.4 of the new sound must not pull down the 1
        // of the old.
        Assert.Equal(new[] { 1f, 0.4f }, Backend.Playing.Select(v => v.Mix.Gain));
    }

    [Fact]
    public void A_cross_fade_starts_the_new_sound_after_its_wait_and_fades_the_old_from_its_own_level_over_the_fade_time()
    {
        _player.PlayIndex(_group, 1, Mode.StopPrevious, true, null);
        Host.Step();
        var old = Assert.Single(Backend.Playing);

        _player.PlayIndex(_group, 2, Mode.FadeOutPrevious, false, Done("new"));
        Host.Step();
        Assert.Equal(0.4f, old.Mix.Gain, 2);
        // With the step before, 59 frames have passed, one short of the one-second wait.
        Host.RunFrames(58);
        Assert.Empty(Playing("lines2"));
        // Nearly half way through the 2 s fade: cos(pi / 4) of the old level.
        Assert.InRange(old.Mix.Gain, 0.4f * MathF.Cos(0.25f * MathF.PI), 0.4f * MathF.Cos(0.24f * MathF.PI));

        Host.Step();
        Assert.Single(Playing("lines2"));
        // The 2 s fade is now 120 frames old, and the new clip, started half way through it, has
        // played its 60 frames.
        Host.RunFrames(60);
        Assert.False(old.IsPlaying);
        Assert.Equal(new[] { "new" }, _done);
    }

    [Fact]
    public void Queued_sounds_play_one_after_another_each_once_the_source_falls_silent()
    {
        var starts = new List<(string Clip, float At)>();
        for (var i = 0; i < 3; i++)
            _player.PlayIndex(_group, i, Mode.Queue, false, Done("q" + i));

        // The condition runs as the frames go by, so it also serves to note when a new voice
        // appears. Voices are only added, so skipping the ones already noted leaves the new.
        Host.RunUntil(() =>
        {
            foreach (var voice in Backend.Voices.Skip(starts.Count))
                starts.Add((voice.Clip.Name, Host.Clock.Time));
            return _done.Count == 3;
        }, 600);

        Assert.Equal(new[] { "lines0", "lines1", "lines2" }, starts.Select(s => s.Clip));
        Assert.Equal(new[] { "q0", "q1", "q2" }, _done);
        for (var i = 1; i < 3; i++)
        {
            // The silence between two clips: the distance of their starts less the one-second
            // clip. Up to 0.1 s plus one frame is allowed, with a little for rounding.
            var gap = starts[i].At - starts[i - 1].At - 1f;
            Assert.InRange(gap, 0f, 0.1f + 1f / 60f + 1e-4f);
        }
    }

    [Theory]
    [InlineData(1f, 60)]
    [InlineData(2f, 30)]
    [InlineData(0.5f, 120)]
    public void The_completion_comes_when_the_clip_has_played_its_length_over_the_pitch(float pitch, int frames)
    {
        _player.Source.Pitch = pitch;

        PlayOld();
        Host.RunFrames(frames - 1);
        Assert.Empty(_done);
        // One frame of tolerance: at pitch 2 the completion must come after frame 29 and by frame
        // 31.
        Host.RunFrames(2);

        Assert.Equal(new[] { "old" }, _done);
        Assert.False(_player.Source.IsPlaying);
    }

    [Fact]
    public void Stopping_the_player_silences_both_sources_and_completes_every_sound_waiting_on_it()
    {
        _player.PlayIndex(_group, 0, Mode.Queue, false, Done("a"));
        _player.PlayIndex(_group, 1, Mode.Queue, false, Done("b"));
        Host.Step();

        _player.Stop();
        Host.RunFrames(120);

        Assert.Equal(new[] { "a", "b" }, _done);
        Assert.Empty(Backend.Playing);
        // Only the first sound ever got a voice: the queued one completes without having been
        // heard, and does not start later.
        Assert.Single(Backend.Voices);
    }

    [Fact]
    public void A_player_that_goes_away_completes_what_waits_on_it()
    {
        PlayOld();
        Host.Step();

        Host.World.Destroy(_player.Node);

        // Checked before the next step, so the completion has to come from the destruction itself;
        // the voice may take a frame to fall silent.
        Assert.Equal(new[] { "old" }, _done);
        Host.Step();
        Assert.Empty(Backend.Playing);
    }

    [Fact]
    public void A_fade_out_runs_a_quarter_cosine_over_the_fade_time_then_stops_and_completes()
    {
        _player.m_FadeOutTime = 1f;
        _player.PlayIndex(_group, 0, Mode.StopPrevious, true, null);
        Host.Step();
        var voice = Assert.Single(Backend.Playing);

        _player.FadeOut(Done("faded"));
        Host.RunFrames(30);
        // Half way through the fade the gain is cos(pi / 4), about 0.707.
        Assert.InRange(voice.Mix.Gain, 0.66f, 0.75f);
        Host.RunFrames(31);

        Assert.False(voice.IsPlaying);
        Assert.Equal(new[] { "faded" }, _done);
    }

    [Fact]
    public void A_sound_without_a_clip_it_can_play_is_logged_and_completes_at_once()
    {
        _group.m_Sounds[0].m_Clip = null;
        // Bytes that are no WAV file are treated like a missing clip, with the same message and an
        // immediate completion.
        _group.m_Sounds[1].m_Clip = new CardClient.Engine.Content.AudioClip("Assets/x/Broken.wav", "no wave"u8.ToArray());

        _player.PlayIndex(_group, 0, Done("missing"));
        _player.PlayIndex(_group, 1, Done("broken"));

        Assert.Equal(new[] { "missing", "broken" }, _done);
        Assert.Equal(2, Count("Missing AudioClip in AudioGroup \"lines\""));
        Assert.Empty(Backend.Voices);
    }
}
