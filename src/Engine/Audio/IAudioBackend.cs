using CardClient.Engine.Content;

namespace CardClient.Engine.Audio;

/// <summary>What a voice sounds like this frame: gain 0 to 1, pitch as a speed factor, pan -1 (left) to +1 (right).</summary>
public readonly record struct VoiceMix(float Gain, float Pitch, float Pan);

/// <summary>
/// Where voices sound: the sound device, or nowhere at all. The audio system starts voices, applies their
/// mix every frame and steps the backend once per frame with the unscaled frame time.
/// </summary>
public interface IAudioBackend : IDisposable
{
    /// <summary>A short name for the log ("raylib", "silent").</summary>
    string Name { get; }

    /// <summary>
    /// Starts one voice of a valid clip: a decoded sound (shared by the clip's voices, kept for later ones within a budget) or,
    /// when <paramref name="streamed"/>, a stream decoded as it plays. Null when the backend cannot play it.
    /// </summary>
    IAudioVoice? Start(AudioClip clip, bool streamed, bool loop, VoiceMix mix);

    /// <summary>Once per frame, after the frame's voices were started and mixed.</summary>
    void Update(float unscaledDeltaTime);
}

/// <summary>One playing copy of a clip.</summary>
public interface IAudioVoice
{
    /// <summary>False once the clip has played to its end (a looping voice never ends) or the voice was stopped.</summary>
    bool IsPlaying { get; }

    /// <summary>Seconds of the clip played, at the clip's own speed.</summary>
    float Time { get; }

    void Apply(VoiceMix mix);
    void Stop();
}
