/*
 * Checks how a group of sounds picks one of its entries and how a tag leads to a group. The tests
 * build small groups with the base class's Advisor helper, whose clips are named tag plus index
 * and carry the data "line" plus index. They then select straight from the group or play through a
 * player, and read the outcome from the silent backend's voices, the platform log and a completion
 * counter.
 */
using CardClient.Engine;
using CardClient.Engine.Audio;
using CardClient.Engine.Logging;
using CardClient.Fx;

namespace CardClient.Tests.Fx.Audio;

public sealed class AudioGroupTests : AudioTest
{
    [Fact]
    public void Random_selection_of_one_sound_is_always_it_and_of_five_never_the_same_twice_in_a_row()
    {
        var (_, one) = Advisor("one", 1);
        var (_, five) = Advisor("five", 5);

        // An index of -1 asks for a random pick.
        Assert.All(Enumerable.Range(0, 20), _ => Assert.Equal(0, one.SelectSound(-1)!.m_Index));
        var draws = Enumerable.Range(0, 200).Select(_ => five.SelectSound(-1)!.m_Index).ToList();

        Assert.DoesNotContain(draws.Zip(draws.Skip(1)), pair => pair.First == pair.Second);
        // Shows that the rule against repeats does not shut any sound out: in 200 draws a missing
        // one would be all but impossible.
        Assert.Equal(5, draws.Distinct().Count());
    }

    [Fact]
    public void An_index_is_taken_modulo_the_count_and_next_runs_through_the_list_from_the_first()
    {
        var (_, group) = Advisor("three", 3);

        Assert.Equal(new[] { 0, 1, 2, 0 }, Enumerable.Range(0, 4).Select(_ => group.SelectNext()!.m_Index));
        // 7 modulo 3 is 1. Selecting alone also sets LastSoundPlayed, as no player has run here.
        Assert.Equal(1, group.SelectSound(7)!.m_Index);
        Assert.Same(group, group.LastSoundPlayed!.m_Group);
        Assert.Equal(2, group.SelectSound("line2")!.m_Index);
    }

    [Fact]
    public void A_selection_that_finds_nothing_is_logged_plays_nothing_and_completes_at_once()
    {
        var (player, group) = Advisor("tips", 3);
        var done = 0;

        player.PlayByData(group, "x", () => done++);
        player.PlayByData(group, s => s.m_Volume > 2f, () => done++);

        Assert.Equal(2, done);
        Assert.True(Logged(LogSeverity.Error, "Could not locate sound in tips with data: \"x\""));
        Assert.True(Logged(LogSeverity.Error, "Could not locate sound in tips with data that passes match test"));
        Assert.Empty(Backend.Voices);
        // The player records the group's tag even though the selection failed.
        Assert.Equal("tips", player.LastGroupPlayed);
    }

    [Fact]
    public void The_last_group_made_for_a_tag_is_the_registered_one_until_it_goes()
    {
        var (_, first) = Advisor("bubble", 1);
        var (_, second) = Advisor("bubble", 1);
        Assert.Same(second, AudioGroup.ByTag("bubble"));

        // Destroying the older group must not clear the tag, which by now belongs to the newer
        // one.
        Host.World.Destroy(first.Node);
        Assert.Same(second, AudioGroup.ByTag("bubble"));
        Host.World.Destroy(second.Node);
        Assert.Null(AudioGroup.ByTag("bubble"));
    }

    [Fact]
    public void A_tag_no_living_group_has_is_logged_and_completes_at_once()
    {
        var done = 0;

        AudioPlayer.Play("Nope", () => done++);
        AudioPlayer.PlayIndex("Nope", 2, AudioPlayer.MultiSound.Queue, false, () => done++);

        Assert.Equal(2, done);
        Assert.Equal(2, Count("Unknown audio tag: \"Nope\""));
    }

    [Fact]
    public void A_group_that_plays_on_creation_plays_at_the_end_of_its_first_frame_and_a_logging_one_says_so()
    {
        // The flags go in through setup, which runs before the node joins the scene, so they are
        // in place when the group comes to life.
        Advisor("hello", 2, setup: g =>
        {
            g.m_PlayOnCreate = true;
            g.m_Log = true;
        });
        Assert.Empty(Backend.Voices);

        Host.Step();

        Assert.Single(Backend.Playing);
        Assert.True(Logged(LogSeverity.Info, "Sound Played: hello"));
    }

    [Fact]
    public void The_tag_forms_play_on_the_group_s_own_player_or_on_the_one_asked()
    {
        var (own, group) = Advisor("lines", 3);
        var (other, _) = Advisor("elsewhere", 1);
        var done = false;

        AudioPlayer.PlayIndex("lines", 2, () => done = true);
        other.PlayGroupNext("lines");

        Assert.Equal(new[] { "lines2", "lines0" }, Backend.Playing.Select(v => v.Clip.Name));
        Assert.True(own.Source.IsPlaying);
        Assert.True(other.Source.IsPlaying);
        // Thirty frames are the 0.5 s of the clip at 60 frames a second.
        Host.RunFrames(30);
        Assert.True(done);
        Assert.Equal(0, group.LastSoundPlayed!.m_Index);
    }
}
