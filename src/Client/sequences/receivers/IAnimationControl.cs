using CardClient.Engine;
using CardClient.Engine.Animation;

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

/// <summary>
/// Finds the animation controller a receiver works on, the one on the node itself: the engine's
/// <see cref="AnimController"/>, or a component that answers <see cref="IAnimationControl"/> itself.
/// </summary>
public static class AnimationControls
{
    public static IAnimationControl? On(Node? node)
    {
        if (node?.GetComponent<IAnimationControl>() is { } own)
            return own;
        return node?.GetComponent<AnimController>() is { } controller ? new EngineControl(controller) : null;
    }

    private sealed class EngineControl(AnimController controller) : IAnimationControl
    {
        private readonly List<ClipWeight> _clips = new();

        public void SetTrigger(string name) => controller.SetTrigger(name);

        public void SetFloat(string name, float value) => controller.SetFloat(name, value);

        public void GetPlayingClips(int layer, List<PlayingClip> into)
        {
            controller.GetPlayingClips(layer, _clips);
            foreach (var clip in _clips)
                into.Add(new PlayingClip(clip.Clip.Name, clip.Weight));
        }
    }
}
