using CardClient.Engine;
using CardClient.Engine.Animation;
using CardClient.Events;
using CardClient.Shell;

namespace CardClient.Sequences;

/// <summary>
/// Receiver on nodes that carry an animation controller; the node's clips call its operations by name at
/// marked frames. It holds no state.
/// </summary>
public sealed class AnimControllerEvent : Component
{
    private readonly List<PlayingClip> _clips = new();

    /// <summary>"child/path/Trigger": sets the trigger on the controller of the child below this node.</summary>
    public void AnimControllerSetTrigger(string? pathAndTrigger)
    {
        if (string.IsNullOrEmpty(pathAndTrigger))
            return;
        var cut = pathAndTrigger.LastIndexOf('/');
        if (cut < 0)
            return;
        var child = Node.FindChild(pathAndTrigger[..cut]);
        AnimationControls.On(child)?.SetTrigger(pathAndTrigger[(cut + 1)..]);
    }

    /// <summary>Sets the float named by the event's text to a whole number from 0 up to, not including, the event's integer.</summary>
    public void AnimControllerSetRandomFloat(AnimationEvent animationEvent)
    {
        if (AnimationControls.On(Node) is not { } control || World is not { } world)
            return;
        control.SetFloat(animationEvent.StringParameter, world.Runtime.Random.Range(0, animationEvent.IntParameter));
    }

    /// <summary>
    /// A clip of this node ended. Without a name, the heaviest clip now playing on layer 0 is the one that
    /// ended (the first of equal weights).
    /// </summary>
    public void ClipComplete(string? clipName)
    {
        var name = string.IsNullOrEmpty(clipName) ? HeaviestClip() : clipName;
        GameDebug.Trace(LogGroup.Events, "Clip Complete: {0} {1}", Node.Name, name);
        EventManager.Instance.Post(new AnimationEventEvent(Node, AnimationEventEvent.ClipComplete, name));
    }

    private string HeaviestClip()
    {
        if (AnimationControls.On(Node) is not { } control)
            return string.Empty;
        _clips.Clear();
        control.GetPlayingClips(0, _clips);
        var name = string.Empty;
        var weight = float.NegativeInfinity;
        foreach (var clip in _clips)
        {
            if (clip.Weight > weight)
                (name, weight) = (clip.Name, clip.Weight);
        }
        _clips.Clear();
        return name;
    }
}
