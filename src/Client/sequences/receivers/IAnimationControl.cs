using CardClient.Engine;

namespace CardClient.Sequences;

/// <summary>What the clip receivers ask of the animation controller on a node.</summary>
public interface IAnimationControl
{
    void SetTrigger(string name);

    void SetFloat(string name, float value);

    /// <summary>Adds the clips now playing on the layer, with their weights, in the controller's order.</summary>
    void GetPlayingClips(int layer, List<PlayingClip> into);
}

/// <summary>One clip playing on a controller layer.</summary>
public readonly record struct PlayingClip(string Name, float Weight);

/// <summary>The parameters a clip sets on one of its events.</summary>
public readonly record struct ClipEventParameters(string StringParameter, float FloatParameter, int IntParameter);

/// <summary>Finds the animation controller a receiver works on: the one on the node itself.</summary>
public static class AnimationControls
{
    public static IAnimationControl? On(Node? node) => node?.GetComponent<IAnimationControl>();
}
