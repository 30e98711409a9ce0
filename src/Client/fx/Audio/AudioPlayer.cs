/*
 * Plays a chosen sound of a group and settles what happens to whatever is already sounding. The
 * instance overloads meet in Start, which has the group select a sound and hands it to
 * PlayRoutine; that obtains the clip, applies the MultiSound policy and ends by calling the
 * completion. Callers holding only a tag either use the group's own player (static methods,
 * through OnOwn) or this one (PlayGroup methods, through OnThis). Callbacks not yet run wait in a
 * shared pending list, which Stop and OnDeactivate empty.
 */
using CardClient.Engine;
using CardClient.Engine.Audio;
using CardClient.Engine.Logging;

namespace CardClient.Fx;

/// <summary>
/// Plays the sounds of <see cref="AudioGroup"/>s on its node's audio source, with a policy for a sound asked
/// for while another plays (<see cref="MultiSound"/>). Every completion given is called exactly once: when
/// its clip has played, at once when nothing can play, or when the player is stopped or put away.
/// </summary>
public sealed partial class AudioPlayer : Component
{
    public const string AUDIO_BUTTON_BACK = "UI_back";
    public const string AUDIO_BUTTON_PRESS = "UI_press";
    public const string AUDIO_BUTTON_INVALID = "UI_invalid";

    /// <summary>What happens to a sound asked for while the source may be playing.</summary>
    public enum MultiSound
    {
        /// <summary>
        /// Judged once the clip is obtained, not when asked: if the source is playing then, the new
        /// sound is dropped and its completion called at once.
        /// </summary>
        DontInterrupt = 0,
        /// <summary>
        /// Sounds as a one-shot on the same source, so the loop flag has no effect.
        /// </summary>
        Overlap = 1,
        StopPrevious = 2,
        /// <summary>
        /// Swaps the two sources, so the old sound fades on one while the new starts on the other
        /// after m_WaitForFade; with a silent source it plays at once.
        /// </summary>
        FadeOutPrevious = 3,
        Queue = 4,
    }

    public MultiSound m_MultiSoundHandling = MultiSound.Overlap;
    public bool m_Loop;
    /// <summary>
    /// Unscaled seconds, used by FadeOut and FadeOutPrevious; zero or less stops the sound at once.
    /// </summary>
    public float m_FadeOutTime = 2f;
    /// <summary>
    /// Scaled seconds before the new clip starts in FadeOutPrevious. With the defaults it comes in
    /// at 1 s, when the old sound is at cos(45°), about 0.71 of its level, and the old one ends at
    /// 2 s.
    /// </summary>
    public float m_WaitForFade = 1f;

    private AudioSource? _source;
    /// <summary>
    /// Null until the first FadeOutPrevious over a playing source; each further one exchanges it
    /// with _source.
    /// </summary>
    private AudioSource? _oldSource;
    private string _lastGroup = string.Empty;
    /// <summary>
    /// Keys of waiting clips, head next. A waiting routine that no longer finds its key gives up,
    /// so clearing the queue cancels the waiters.
    /// </summary>
    private Queue<string>? _queued;
    /// <summary>
    /// Keeps keys distinct when the same clip is queued twice at the same clock time.
    /// </summary>
    private long _queueSerial;
    private readonly List<Completion> _pending = new();

    /// <summary>The audio source in use.</summary>
    public AudioSource Source => _source ??= GetComponent<AudioSource>() ?? Node.AddComponent<AudioSource>();

    /// <summary>
    /// Set before a sound is selected, so it names the last group asked for even if nothing played.
    /// </summary>
    public string LastGroupPlayed => _lastGroup;

    public void Play(AudioGroup group, Action? onDone) => Play(group, m_MultiSoundHandling, m_Loop, onDone);

    public void Play(AudioGroup group, MultiSound mode, bool loop, Action? onDone) =>
        Start(group, g => g.SelectSound(-1), mode, loop, onDone);

    public void PlayIndex(AudioGroup group, int index, Action? onDone) => PlayIndex(group, index, m_MultiSoundHandling, m_Loop, onDone);

    /// <summary>
    /// A negative index draws at random; others wrap, so index 5 in a group of 3 selects sound 2.
    /// </summary>
    public void PlayIndex(AudioGroup group, int index, MultiSound mode, bool loop, Action? onDone) =>
        Start(group, g => g.SelectSound(index), mode, loop, onDone);

    public void PlayNext(AudioGroup group, Action? onDone) => PlayNext(group, m_MultiSoundHandling, m_Loop, onDone);

    /// <summary>
    /// The position is kept in the group, not here, so players sharing a group advance the same
    /// sequence.
    /// </summary>
    public void PlayNext(AudioGroup group, MultiSound mode, bool loop, Action? onDone) =>
        Start(group, g => g.SelectNext(), mode, loop, onDone);

    public void PlayByData(AudioGroup group, string data, Action? onDone) => PlayByData(group, data, m_MultiSoundHandling, m_Loop, onDone);

    public void PlayByData(AudioGroup group, string data, MultiSound mode, bool loop, Action? onDone) =>
        Start(group, g => g.SelectSound(data), mode, loop, onDone);

    public void PlayByData(AudioGroup group, Func<AudioGroup.Sound, bool> match, Action? onDone) =>
        PlayByData(group, match, m_MultiSoundHandling, m_Loop, onDone);

    public void PlayByData(AudioGroup group, Func<AudioGroup.Sound, bool> match, MultiSound mode, bool loop, Action? onDone) =>
        Start(group, g => g.SelectSound(match), mode, loop, onDone);

    public void PlayGroup(string tag) => OnThis(tag, g => Play(g, null));

    public void PlayGroupIndex(string tag, int index) => OnThis(tag, g => PlayIndex(g, index, null));

    public void PlayGroupNext(string tag) => OnThis(tag, g => PlayNext(g, null));

    public void PlayGroupByData(string tag, string data) => OnThis(tag, g => PlayByData(g, data, null));

    public void PlayGroupByData(string tag, Func<AudioGroup.Sound, bool> match) => OnThis(tag, g => PlayByData(g, match, null));

    public static void Play(string tag, Action? onDone) => OnOwn(tag, onDone, (p, g) => p.Play(g, onDone));

    public static void Play(string tag, MultiSound mode, bool loop, Action? onDone) => OnOwn(tag, onDone, (p, g) => p.Play(g, mode, loop, onDone));

    public static void PlayIndex(string tag, int index, Action? onDone) => OnOwn(tag, onDone, (p, g) => p.PlayIndex(g, index, onDone));

    public static void PlayIndex(string tag, int index, MultiSound mode, bool loop, Action? onDone) =>
        OnOwn(tag, onDone, (p, g) => p.PlayIndex(g, index, mode, loop, onDone));

    public static void PlayNext(string tag, Action? onDone) => OnOwn(tag, onDone, (p, g) => p.PlayNext(g, onDone));

    public static void PlayNext(string tag, MultiSound mode, bool loop, Action? onDone) =>
        OnOwn(tag, onDone, (p, g) => p.PlayNext(g, mode, loop, onDone));

    public static void PlayByData(string tag, string data, Action? onDone) => OnOwn(tag, onDone, (p, g) => p.PlayByData(g, data, onDone));

    public static void PlayByData(string tag, Func<AudioGroup.Sound, bool> match, Action? onDone) =>
        OnOwn(tag, onDone, (p, g) => p.PlayByData(g, match, onDone));

    /// <summary>Stops both sources and every routine of the player; their completions are called now.</summary>
    public void Stop()
    {
        StopAllRoutines();
        _queued?.Clear();
        // Reads the field, not Source, which would add an audio source just to stop it.
        if (_source is { IsPlaying: true })
            _source.Stop();
        if (_oldSource is { IsPlaying: true })
            _oldSource.Stop();
        // Comes last, so a sound started by a callback is not stopped by this same call.
        CompletePending();
    }

    /// <summary>Fades the source out over <see cref="m_FadeOutTime"/> of unscaled time, then stops it and calls the completion.</summary>
    public void FadeOut(Action? onDone)
    {
        var done = Track(onDone);
        if (!IsActiveAndEnabled)
        {
            done.Call();
            return;
        }
        StartRoutine(FadeOutRoutine(done));
    }

    /// <summary>Routines end with the player; nobody is left waiting on them.</summary>
    protected override void OnDeactivate()
    {
        _queued?.Clear();
        CompletePending();
    }

    /// <summary>
    /// Selection runs before the active check, so PlayNext on an inactive player still advances the
    /// group.
    /// </summary>
    private void Start(AudioGroup group, Func<AudioGroup, AudioGroup.Sound?> select, MultiSound mode, bool loop, Action? onDone)
    {
        _lastGroup = group.m_Tag;
        var done = Track(onDone);
        var sound = select(group);
        if (sound is null || !IsActiveAndEnabled)
        {
            done.Call();
            return;
        }
        StartRoutine(PlayRoutine(group, sound, mode, loop, done));
    }

    /// <summary>
    /// On failure the callback is invoked directly, as no player has tracked it yet.
    /// </summary>
    private static void OnOwn(string tag, Action? onDone, Action<AudioPlayer, AudioGroup> play)
    {
        if (Known(tag) is not { } group)
        {
            onDone?.Invoke();
            return;
        }
        if (group.m_Player.Alive())
        {
            play(group.m_Player!, group);
            return;
        }
        PlatformLog.Warning($"The audio group \"{tag}\" has no AudioPlayer to play it.", "Audio");
        onDone?.Invoke();
    }

    private void OnThis(string tag, Action<AudioGroup> play)
    {
        if (Known(tag) is not { } group)
            return;
        play(group);
        if (group.m_Log)
            PlatformLog.Info("Sound Played: " + tag, "Audio");
    }

    private static AudioGroup? Known(string tag)
    {
        var group = AudioGroup.ByTag(tag);
        if (group is null)
            PlatformLog.Error($"Unknown audio tag: \"{tag}\"", "Audio");
        return group;
    }

    /// <summary>
    /// A null callback still yields a Completion, so routines can call it unchecked, but it is not
    /// listed as pending.
    /// </summary>
    private Completion Track(Action? onDone)
    {
        var completion = new Completion(this, onDone);
        if (onDone is not null)
            _pending.Add(completion);
        return completion;
    }

    private void CompletePending()
    {
        // Works on a copy because a callback may start another sound and add to the list, which
        // would break the enumeration; that new entry stays pending for its own sound.
        var pending = _pending.ToArray();
        _pending.Clear();
        foreach (var completion in pending)
            completion.Call();
    }

    /// <summary>A completion that runs once, whoever calls it first.</summary>
    private sealed class Completion(AudioPlayer owner, Action? onDone)
    {
        private Action? _onDone = onDone;

        public void Call()
        {
            var call = _onDone;
            // Cleared before the call, so a callback that calls Stop, or a routine finishing
            // later, cannot run it again.
            _onDone = null;
            if (call is null)
                return;
            owner._pending.Remove(this);
            // A throwing callback is logged here, so the remaining completions in CompletePending
            // still run.
            try
            {
                call();
            }
            catch (Exception e)
            {
                PlatformLog.Error($"A sound's completion failed: {e}", "Audio");
            }
        }
    }
}
