using CardClient.Engine;
using CardClient.Sequences;

namespace CardClient.Tests.Sequences;

/// <summary>An animation controller for the receiver tests: it notes what it is told and plays the clips the test lists.</summary>
public sealed class StandInAnimator : Component, IAnimationControl
{
    public List<string> Triggers { get; } = new();

    public List<(string Name, float Value)> Floats { get; } = new();

    public List<PlayingClip> Playing { get; } = new();

    public void SetTrigger(string name) => Triggers.Add(name);

    public void SetFloat(string name, float value) => Floats.Add((name, value));

    public void GetPlayingClips(int layer, List<PlayingClip> into)
    {
        if (layer == 0)
            into.AddRange(Playing);
    }
}
