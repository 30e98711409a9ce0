using CardClient.Engine;
using CardClient.Engine.Audio;
using CardClient.Engine.Content;
using CardClient.Engine.Logging;

namespace CardClient.Fx;

/// <summary>
/// Lets animations play clips on the node's audio source, once over whatever plays, at the event's number as
/// volume scale; without an audio source it does nothing.
/// </summary>
public sealed class SoundEvent : Component
{
    public AudioClip[] clips = Array.Empty<AudioClip>();

    /// <summary>The clip at the index.</summary>
    public void PlaySound(int index, float volumeScale)
    {
        if (GetComponent<AudioSource>() is not { } source)
            return;
        if (index < 0 || index >= clips.Length)
        {
            PlatformLog.Error($"Invalid SoundEvent index [{index}]", "Audio");
            return;
        }
        source.PlayOneShot(clips[index], volumeScale);
    }

    /// <summary>A clip drawn uniformly from all.</summary>
    public void PlayRandom(float volumeScale)
    {
        if (GetComponent<AudioSource>() is { } source && clips.Length > 0)
            source.PlayOneShot(clips[World!.Runtime.Random.Range(0, clips.Length)], volumeScale);
    }

    /// <summary>A clip drawn from the range "a-b", both ends included (held to the clips there are).</summary>
    public void PlayRandomRange(string range, float volumeScale)
    {
        if (GetComponent<AudioSource>() is not { } source || clips.Length == 0)
            return;
        var parts = range.Split('-', 2);
        if (parts.Length != 2 || !int.TryParse(parts[0].Trim(), out var from) || !int.TryParse(parts[1].Trim(), out var to))
        {
            PlatformLog.Error($"Invalid SoundEvent range \"{range}\"", "Audio");
            return;
        }
        from = Math.Clamp(from, 0, clips.Length - 1);
        to = Math.Clamp(to, from, clips.Length - 1);
        source.PlayOneShot(clips[World!.Runtime.Random.Range(from, to + 1)], volumeScale);
    }
}
