using CardClient.Engine;
using CardClient.Engine.Audio;
using CardClient.Engine.Content;
using CardClient.Engine.Content.Templates;
using CardClient.Engine.Logging;

namespace CardClient.Fx;

/// <summary>
/// The one playlist controller of the sound-bank container: the playlists are the children of its child
/// "Playlists". It streams the current playlist's tracks one after another; a new playlist cross-fades in
/// over the one before, unless the track that plays is in the new playlist too, which then plays on.
/// Fades run on unscaled time.
/// </summary>
[RequiresNodes(PlaylistsNode)]
public sealed class PlaylistController : Component
{
    public const string PlaylistsNode = "Playlists";

    private AudioSource? _playing;
    private AudioSource? _fading;
    private float _playingLevel = 1f;
    private float _fadingLevel;
    private float _fadingVolume;
    private float _fadeSeconds;
    private int _track;
    private SoundBank? _bank;
    private AudioSource? _routedSource;
    private AudioMixer? _routedMixer;
    private Playlist? _routedPlaylist;

    public Playlist? CurrentPlaylist { get; private set; }

    protected override void OnCreate() => _bank = GetComponent<SoundBank>();

    public string? CurrentPlaylistName => CurrentPlaylist?.Name;

    /// <summary>The track that plays now, if any.</summary>
    public AudioClip? CurrentTrack => _playing is { IsPlaying: true } p ? p.Clip : null;

    public Playlist? FindPlaylist(string name) =>
        Node.FindChild(PlaylistsNode)?.FindChild(name)?.GetComponent<Playlist>();

    /// <summary>Starts the named playlist; false (with a log line) when there is none of that name.</summary>
    public bool StartPlaylist(string name)
    {
        if (FindPlaylist(name) is not { } playlist)
        {
            PlatformLog.Error($"No playlist named \"{name}\" in the sound bank.", "Audio");
            return false;
        }
        if (ReferenceEquals(playlist, CurrentPlaylist))
            return true;
        var previousVolume = CurrentPlaylist?.Volume ?? 1f;
        CurrentPlaylist = playlist;
        if (CurrentTrack is { } track && playlist.Tracks.IndexOf(track) is var at and >= 0)
        {
            _track = at;
            Route(_playing!, playlist);
            return true;
        }
        if (_playing is { IsPlaying: true })
        {
            _fading?.Stop();
            (_fading, _playing) = (_playing, _fading);
            _fadingVolume = previousVolume;
            _fadingLevel = _playingLevel;
            _playingLevel = 0f;
            _fadeSeconds = Math.Max(0f, playlist.CrossFade);
        }
        else
        {
            _playingLevel = 1f;
        }
        _track = 0;
        PlayTrack();
        return true;
    }

    /// <summary>Stops the music; no playlist is current after.</summary>
    public void Stop()
    {
        CurrentPlaylist = null;
        _playing?.Stop();
        _fading?.Stop();
    }

    protected override void Tick()
    {
        var step = World!.Runtime.Clock.UnscaledDeltaTime;
        if (_fading is { IsPlaying: true })
        {
            _fadingLevel = _fadeSeconds > 0f ? Math.Max(0f, _fadingLevel - step / _fadeSeconds) : 0f;
            _fading.Volume = _fadingVolume * _fadingLevel;
            if (_fadingLevel <= 0f)
                _fading.Stop();
        }
        if (_playingLevel < 1f)
            _playingLevel = _fadeSeconds > 0f ? Math.Min(1f, _playingLevel + step / _fadeSeconds) : 1f;
        if (CurrentPlaylist is not { Tracks.Count: > 0 } playlist || _playing is null)
            return;
        if (!_playing.IsPlaying)
        {
            // The track ended: the next one, or the end of the music.
            _track++;
            if (_track >= playlist.Tracks.Count && !playlist.Loop)
            {
                CurrentPlaylist = null;
                return;
            }
            PlayTrack();
        }
        Route(_playing, playlist);
    }

    private void PlayTrack()
    {
        var playlist = CurrentPlaylist!;
        if (playlist.Tracks.Count == 0)
            return;
        _track %= playlist.Tracks.Count;
        _playing ??= MakeSource("MusicA");
        _fading ??= MakeSource("MusicB");
        _playing.Clip = playlist.Tracks[_track];
        // One track that comes round again loops on its own, with no gap.
        _playing.Loop = playlist.Loop && playlist.Tracks.Count == 1;
        Route(_playing, playlist);
        _playing.Play();
    }

    private void Route(AudioSource source, Playlist playlist)
    {
        source.Volume = playlist.Volume * _playingLevel;
        // The group is looked up again only when the mixer or the playlist changed, so music that started
        // before the mixer was there plays into it once it is.
        var mixer = _bank?.Mixer;
        if (ReferenceEquals(source, _routedSource) && ReferenceEquals(mixer, _routedMixer) && ReferenceEquals(playlist, _routedPlaylist))
            return;
        source.OutputAudioMixerGroup = mixer?.FindMatchingGroups(playlist.MixerGroup).FirstOrDefault();
        (_routedSource, _routedMixer, _routedPlaylist) = (source, mixer, playlist);
    }

    private AudioSource MakeSource(string name)
    {
        var node = new Node(name);
        node.SetParent(Node);
        var source = node.AddComponent<AudioSource>();
        source.Streamed = true;
        return source;
    }
}
