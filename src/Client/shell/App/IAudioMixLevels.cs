namespace CardClient.Shell;

/// <summary>The global audio mixer's exposed levels, in decibels; the audio folder registers it with <see cref="ShellLinks.AudioMix"/>.</summary>
public interface IAudioMixLevels
{
    /// <summary>The audio manager holds its global mixer (it arrives with the audio bundle).</summary>
    bool HasMixer { get; }

    void SetLevel(string parameter, float decibels);
}
