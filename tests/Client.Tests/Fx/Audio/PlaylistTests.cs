/*
 * Checks how the music moves from one playlist to another, using the playlists of the shipped
 * sound bank. StartPlaylist either keeps the voice that plays, cross-fades to a new one or leaves
 * the music alone, and the tests tell these apart by the identity, time and gain of the silent
 * backend's voices. The constructor initializes the audio manager, and no settings are applied, so
 * a fully faded-in track has a gain of 1.
 */
using CardClient.Engine.Logging;
using CardClient.Fx;

namespace CardClient.Tests.Fx.Audio;

public sealed class PlaylistTests : AudioTest
{
    public PlaylistTests() => AudioManager.Initialize(ShippedAudio());

    [Fact]
    public void The_menu_playlist_streams_its_track_into_the_music_group_and_asking_again_does_not_restart_it()
    {
        AudioManager.StartPlaylist("menu");
        Host.RunFrames(30);
        var voice = Assert.Single(Backend.Playing);

        AudioManager.StartPlaylist("menu");
        Host.RunFrames(30);

        Assert.Same(voice, Assert.Single(Backend.Playing));
        Assert.Equal("Music_Menu", voice.Clip.Name);
        Assert.True(voice.Streamed);
        // Two runs of 30 frames make one second; a restart at the second request would show 0.5.
        Assert.Equal(1f, voice.Time, 3);
        Assert.Equal("menu", AudioManager.CurrentPlaylistName);
    }

    [Fact]
    public void A_playlist_that_has_the_track_that_plays_takes_over_without_restarting_it()
    {
        AudioManager.StartPlaylist("menu");
        Host.RunFrames(60);
        var voice = Assert.Single(Backend.Playing);

        // Its list also holds the menu track, though not as the first, so the running voice is
        // kept and its time goes on to two seconds.
        AudioManager.StartPlaylist("matchmaking");
        Host.RunFrames(60);

        Assert.Equal("matchmaking", AudioManager.CurrentPlaylistName);
        Assert.Same(voice, Assert.Single(Backend.Playing));
        Assert.Equal(2f, voice.Time, 3);
    }

    [Fact]
    public void Another_playlist_cross_fades_in_over_the_one_before()
    {
        AudioManager.StartPlaylist("menu");
        Host.Step();
        var menu = Assert.Single(Backend.Playing);

        AudioManager.StartPlaylist("gameplay");
        Host.RunFrames(30);
        var gameplay = Assert.Single(Playing("Music_Gameplay"));
        // The cross-fade lasts a second, so after 30 frames both tracks are near half gain.
        Assert.Equal(0.5f, menu.Mix.Gain, 1);
        Assert.Equal(0.5f, gameplay.Mix.Gain, 1);

        Host.RunFrames(31);
        Assert.False(menu.IsPlaying);
        Assert.Equal(1f, gameplay.Mix.Gain, 3);
        Assert.Equal(new[] { "Music_Gameplay" }, Backend.Playing.Select(v => v.Clip.Name));
    }

    [Fact]
    public void A_playlist_that_does_not_loop_ends_with_its_last_track_and_an_unknown_one_leaves_the_music_alone()
    {
        AudioManager.StartPlaylist("victory");
        Host.Step();
        var track = Assert.Single(Backend.Playing);

        AudioManager.StartPlaylist("encore");
        Assert.True(Logged(LogSeverity.Error, "No playlist named \"encore\" in the sound bank."));
        Assert.Equal("victory", AudioManager.CurrentPlaylistName);

        // The failed request must not have disturbed the track, which is left to end by itself
        // within ten seconds.
        Host.RunUntil(() => !track.IsPlaying, 600);
        Host.RunFrames(2);
        Assert.Empty(Backend.Playing);
        Assert.Null(AudioManager.CurrentPlaylistName);
    }

    [Fact]
    public void A_looping_playlist_of_two_tracks_plays_them_in_turn()
    {
        AudioManager.StartPlaylist("matchmaking");
        Host.Step();
        var first = Assert.Single(Backend.Playing);
        Assert.Equal("Music_Matchmaking", first.Clip.Name);
        // The playlist does the looping, not the voice: a looped voice would never end and the
        // second track would never get its turn.
        Assert.False(first.Loop);

        Host.RunUntil(() => !first.IsPlaying, 1200);
        Host.Step();

        Assert.Equal("Music_Menu", Assert.Single(Backend.Playing).Clip.Name);
    }
}
