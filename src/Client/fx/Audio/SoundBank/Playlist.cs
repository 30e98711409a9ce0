using CardClient.Engine;
using CardClient.Engine.Content;

namespace CardClient.Fx;

/// <summary>A playlist of the sound-bank container, named by its node: music tracks played one after another.</summary>
public sealed class Playlist : Component
{
    public List<AudioClip> Tracks = new();

    /// <summary>After the last track the first comes again; without, the music ends.</summary>
    public bool Loop = true;

    /// <summary>Seconds over which this playlist's music comes in while the one before fades out.</summary>
    public float CrossFade = 1f;

    public float Volume = 1f;

    /// <summary>The name of the global mixer's group it plays into.</summary>
    public string MixerGroup = "Music";
}
