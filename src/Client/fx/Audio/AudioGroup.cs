using System.Collections;
using CardClient.Engine;
using CardClient.Engine.Content;
using CardClient.Engine.Logging;
using CardClient.Shell;

namespace CardClient.Fx;

/// <summary>
/// A tagged list of sounds on a screen (the advisor's and the tutorial's lines), played by an
/// <see cref="AudioPlayer"/>. Living groups are registered by tag; the last one made for a tag wins.
/// </summary>
public sealed class AudioGroup : Component
{
    public string m_Tag = string.Empty;
    public bool m_PlayOnCreate;
    public bool m_Log;
    public Sound[] m_Sounds = Array.Empty<Sound>();
    public AudioPlayer? m_Player;

    private int _lastSound = -1;
    private bool _playPending;

    /// <summary>The living groups by tag.</summary>
    private static Dictionary<string, AudioGroup> s_Groups => Registry.Instance.Groups;

    public static AudioGroup? ByTag(string tag) =>
        s_Groups.TryGetValue(tag, out var group) && group.Alive() ? group : null;

    /// <summary>The sound selected last; none before the first selection.</summary>
    public Sound? LastSoundPlayed => _lastSound >= 0 && _lastSound < m_Sounds.Length ? m_Sounds[_lastSound] : null;

    public void Play() => Ask(p => p.Play(this, null));

    public void PlayIndex(int index) => Ask(p => p.PlayIndex(this, index, null));

    public void PlayNext() => Ask(p => p.PlayNext(this, null));

    public void PlayByData(string data) => Ask(p => p.PlayByData(this, data, null));

    public void PlayByData(Func<Sound, bool> match) => Ask(p => p.PlayByData(this, match, null));

    /// <summary>A negative index draws at random, avoiding the sound selected last; 0 or more is taken modulo the count.</summary>
    public Sound? SelectSound(int index)
    {
        var n = m_Sounds.Length;
        if (n == 0)
            return null;
        int r;
        if (index < 0)
        {
            // The world's seeded source; a group in no world (a template) has no draw and takes the first.
            var random = World?.Runtime.Random;
            r = random?.Range(0, n) ?? 0;
            if (n > 1 && r == _lastSound && random is not null)
            {
                r = random.Range(0, n);
                // From four sounds on, never the same twice: step on to the first that differs.
                if (n >= 4)
                {
                    for (var tries = 0; tries < n && r == _lastSound; tries++)
                        r = (r + 1) % n;
                }
            }
        }
        else
        {
            r = index % n;
        }
        return Take(r);
    }

    public Sound? SelectNext() => SelectSound(_lastSound + 1);

    public Sound? SelectSound(string data)
    {
        for (var i = 0; i < m_Sounds.Length; i++)
        {
            if (m_Sounds[i].m_Data == data)
                return Take(i);
        }
        PlatformLog.Error($"Could not locate sound in {m_Tag} with data: \"{data}\"", "Audio");
        return null;
    }

    public Sound? SelectSound(Func<Sound, bool> match)
    {
        for (var i = 0; i < m_Sounds.Length; i++)
        {
            if (match(m_Sounds[i]))
                return Take(i);
        }
        PlatformLog.Error($"Could not locate sound in {m_Tag} with data that passes match test", "Audio");
        return null;
    }

    protected override void OnCreate()
    {
        s_Groups[m_Tag] = this;
        m_Player ??= Node.GetComponentInParent<AudioPlayer>();
        _playPending = m_PlayOnCreate && m_Player is not null;
    }

    protected override void OnActivate()
    {
        if (!_playPending)
            return;
        _playPending = false;
        StartRoutine(PlayAtEndOfFrame());
    }

    protected override void OnRemove()
    {
        if (s_Groups.TryGetValue(m_Tag, out var registered) && ReferenceEquals(registered, this))
            s_Groups.Remove(m_Tag);
    }

    private IEnumerator PlayAtEndOfFrame()
    {
        yield return WaitForEndOfFrame.Instance;
        Play();
    }

    private void Ask(Action<AudioPlayer> play)
    {
        if (m_Player.Alive())
            play(m_Player!);
        else
            PlatformLog.Warning($"The audio group \"{m_Tag}\" has no AudioPlayer to play it.", "Audio");
        if (m_Log)
            PlatformLog.Info("Sound Played: " + m_Tag, "Audio");
    }

    private Sound Take(int r)
    {
        _lastSound = r;
        var sound = m_Sounds[r];
        sound.m_Group = this;
        sound.m_Index = r;
        return sound;
    }

    /// <summary>One sound of a group: where its clip comes from, how loud it plays and the key it is selected by.</summary>
    public sealed class Sound
    {
        public Type m_Type;
        public AudioClip? m_Clip;
        public string m_Location = string.Empty;
        public float m_Volume = 1f;
        public string m_Data = string.Empty;
        public AudioGroup? m_Group;
        public int m_Index;

        public enum Type
        {
            Clip = 0,
            Online = 1,
            Stream = 2,
            Resource = 3,
        }
    }

    private sealed class Registry : Singleton<Registry>
    {
        public readonly Dictionary<string, AudioGroup> Groups = new(StringComparer.Ordinal);
    }
}
