using System.Collections;
using System.Globalization;
using CardClient.Engine;
using CardClient.Engine.Audio;
using CardClient.Engine.Content;

namespace CardClient.Fx;

public sealed partial class AudioPlayer
{
    /// <summary>How often a queued sound looks whether its turn has come (scaled seconds).</summary>
    private const float QueuePollSeconds = 0.1f;

    private IEnumerator PlayRoutine(AudioGroup group, AudioGroup.Sound sound, MultiSound mode, bool loop, Completion done)
    {
        var obtained = new ClipHolder();
        yield return ObtainClip(group, sound, obtained);
        if (obtained.Clip is not { } clip)
        {
            done.Call();
            yield break;
        }
        switch (mode)
        {
            case MultiSound.DontInterrupt when Source.IsPlaying:
                done.Call();
                break;
            case MultiSound.Overlap:
                StartRoutine(ClipStep(clip, sound.m_Volume, loop, done, 0f, oneShot: true));
                break;
            case MultiSound.FadeOutPrevious when Source.IsPlaying:
                var previous = Source;
                PrepOldSource();
                StartRoutine(ClipStep(clip, sound.m_Volume, loop, done, m_WaitForFade, oneShot: false));
                if (m_FadeOutTime <= 0f)
                    previous.Stop();
                else
                    StartRoutine(FadePrevious(previous));
                break;
            case MultiSound.Queue:
                yield return WaitYourTurn(clip, sound.m_Volume, loop, done);
                break;
            default:
                StartRoutine(ClipStep(clip, sound.m_Volume, loop, done, 0f, oneShot: false));
                break;
        }
    }

    /// <summary>
    /// Plays the clip, then calls the completion once it has played: after its length over the pitch (a
    /// clip at double speed is done in half the time).
    /// </summary>
    private IEnumerator ClipStep(AudioClip clip, float volume, bool loop, Completion done, float delay, bool oneShot)
    {
        if (delay > 0f)
            yield return new WaitForSeconds(delay);
        var source = Source;
        if (oneShot)
        {
            // A one-shot sounds at its own volume without changing the level of what already plays.
            if (source.IsPlaying && source.Volume > 0f)
                source.PlayOneShot(clip, volume / source.Volume);
            else
            {
                source.Volume = volume;
                source.PlayOneShot(clip);
            }
        }
        else
        {
            if (source.IsPlaying)
                source.Stop();
            source.Clip = clip;
            source.Loop = loop;
            source.Volume = volume;
            source.Play();
        }
        yield return new WaitForRealSeconds(clip.Length / Math.Max(0.01f, source.Pitch));
        done.Call();
    }

    /// <summary>The previous source fades from its own level along a quarter cosine over the fade time, then stops.</summary>
    private IEnumerator FadePrevious(AudioSource previous)
    {
        var from = previous.Volume;
        var progress = 0f;
        while (true)
        {
            progress += World!.Runtime.Clock.UnscaledDeltaTime / m_FadeOutTime;
            if (progress >= 1f)
            {
                previous.Stop();
                yield break;
            }
            previous.Volume = MathF.Cos(progress * MathF.PI / 2f) * from;
            yield return WaitForEndOfFrame.Instance;
        }
    }

    private IEnumerator FadeOutRoutine(Completion done)
    {
        var source = Source;
        if (m_FadeOutTime <= 0f)
        {
            source.Stop();
            done.Call();
            yield break;
        }
        var from = source.Volume;
        var progress = 0f;
        while (source.IsPlaying && progress < 1f)
        {
            progress += World!.Runtime.Clock.UnscaledDeltaTime / m_FadeOutTime;
            source.Volume = MathF.Cos(Math.Min(1f, progress) * MathF.PI / 2f) * from;
            yield return WaitForEndOfFrame.Instance;
        }
        if (source.IsPlaying)
            source.Stop();
        done.Call();
    }

    /// <summary>
    /// Queues the clip behind those asked for before it, each key unique, and plays it once it is at the
    /// head of the queue and the source has fallen silent, looking at once and then every 0.1 s.
    /// </summary>
    private IEnumerator WaitYourTurn(AudioClip clip, float volume, bool loop, Completion done)
    {
        _queued ??= new Queue<string>();
        var key = string.Create(CultureInfo.InvariantCulture, $"{_queueSerial++}@{World!.Runtime.Clock.Time}:{clip.Name}");
        _queued.Enqueue(key);
        while (true)
        {
            if (!_queued.Contains(key))
            {
                // The queue was cleared (the player stopped): this sound's turn never comes.
                done.Call();
                yield break;
            }
            if (!Source.IsPlaying && _queued.Peek() == key)
            {
                _queued.Dequeue();
                StartRoutine(ClipStep(clip, volume, loop, done, 0f, oneShot: false));
                yield break;
            }
            yield return new WaitForSeconds(QueuePollSeconds);
        }
    }

    /// <summary>
    /// Swaps to the second source, made on first use with the current one's settings, so that a new sound
    /// can come in while the old one fades out.
    /// </summary>
    private void PrepOldSource()
    {
        var current = Source;
        if (_oldSource is null)
        {
            var second = Node.AddComponent<AudioSource>();
            second.OutputAudioMixerGroup = current.OutputAudioMixerGroup;
            second.BypassEffects = current.BypassEffects;
            second.BypassListenerEffects = current.BypassListenerEffects;
            second.BypassReverbZones = current.BypassReverbZones;
            second.Loop = current.Loop;
            second.Priority = current.Priority;
            second.Pitch = current.Pitch;
            second.PanStereo = current.PanStereo;
            second.SpatialBlend = current.SpatialBlend;
            second.ReverbZoneMix = current.ReverbZoneMix;
            second.DopplerLevel = current.DopplerLevel;
            second.Spread = current.Spread;
            second.RolloffMode = current.RolloffMode;
            second.MinDistance = current.MinDistance;
            second.MaxDistance = current.MaxDistance;
            if (current.RolloffMode == AudioRolloffMode.Custom)
                second.RolloffCurve = current.RolloffCurve;
            second.PlayOnCreate = false;
            _oldSource = second;
        }
        (_source, _oldSource) = (_oldSource, current);
    }

    private sealed class ClipHolder
    {
        public AudioClip? Clip;
    }
}
