using System.Numerics;
using CardClient.Engine;
using CardClient.Shell;

namespace CardClient.Fx;

/// <summary>
/// Runs every tween (<see cref="ProceduralAnimation"/>). The shell steps <see cref="Update"/> once per
/// frame: each tween running at the start of the step advances, the ended ones leave the running list, and
/// then their end callbacks run in the order they ended. A callback may add and remove tweens: one it
/// adds first moves in the next step; one it removes that ended in this same step has its callback
/// dropped, as removing promises. A failing callback is logged and the others still run.
/// </summary>
public sealed class ProceduralAnimator : Singleton<ProceduralAnimator>
{
    public enum InterpolationField
    {
        TRANSLATE_X = 0,
        TRANSLATE_Y = 1,
        TRANSLATE_Z = 2,
    }

    public delegate void AnimationEndDelegate(Node? target, object? data);

    private readonly List<ProceduralAnimation> animations = new();
    private readonly List<ProceduralAnimation> completedAnimations = new();
    private bool stepping;

    public uint AddAnimation(ProceduralAnimation animation)
    {
        if (animations.Contains(animation))
        {
            GameDebug.Error(LogGroup.Animation, "Procedural Animation {0} is running already", animation);
            return animation.Id;
        }
        animation.Start();
        animations.Add(animation);
        GameDebug.Trace(LogGroup.Animation, "Procedural Animation Added: {0} ({1})", animation.Id, animation.Target);
        return animation.Id;
    }

    public uint Translate(Node? target, Node? destination, float length, AnimationEndDelegate? onEnd, object? onEndData) =>
        Add(ProceduralAnimation.Translate(target, destination, length), onEnd, onEndData);

    public uint Translate(Node? target, Vector3 destination, float length, AnimationEndDelegate? onEnd, object? onEndData) =>
        Add(ProceduralAnimation.Translate(target, destination, length), onEnd, onEndData);

    public uint Rotate(Node? target, Node? destination, float length, AnimationEndDelegate? onEnd, object? onEndData) =>
        Add(ProceduralAnimation.Rotate(target, destination, length), onEnd, onEndData);

    public uint Rotate(Node? target, Quaternion destination, float length, AnimationEndDelegate? onEnd, object? onEndData) =>
        Add(ProceduralAnimation.Rotate(target, destination, length), onEnd, onEndData);

    public uint Animate(Node? target, Node? destination, float length, AnimationEndDelegate? onEnd, object? onEndData) =>
        Add(ProceduralAnimation.Animate(target, destination, length), onEnd, onEndData);

    private uint Add(ProceduralAnimation animation, AnimationEndDelegate? onEnd, object? onEndData)
    {
        animation.SetOnEnd(onEnd, onEndData);
        return AddAnimation(animation);
    }

    public ProceduralAnimation? FindAnimation(uint id)
    {
        foreach (var animation in animations)
        {
            if (animation.Id == id)
                return animation;
        }
        return null;
    }

    /// <summary>Cancels a tween without its end callback; an id that is not running does nothing.</summary>
    public void RemoveAnimation(uint id)
    {
        var i = animations.FindIndex(a => a.Id == id);
        if (i >= 0)
        {
            var animation = animations[i];
            GameDebug.Trace(LogGroup.Animation, "Procedural Animation Removed: {0} ({1})", animation.Id, animation.Target);
            animation.Cleanup();
            animations.RemoveAt(i);
            return;
        }
        // Ended in the step now calling back, its own callback still to come: cleaning it up drops that callback.
        foreach (var ended in completedAnimations)
        {
            if (ended.Id == id)
            {
                GameDebug.Trace(LogGroup.Animation, "Procedural Animation Removed: {0} ({1})", ended.Id, ended.Target);
                ended.Cleanup();
            }
        }
    }

    /// <summary>Cancels every tween without end callbacks, those still to be called back in this step too.</summary>
    public void RemoveAllAnimations()
    {
        foreach (var animation in animations)
            animation.Cleanup();
        animations.Clear();
        foreach (var ended in completedAnimations)
            ended.Cleanup();
    }

    public bool HasAnimationPlaying() => animations.Count > 0;

    public bool HasAnimationPlaying(Node node)
    {
        foreach (var animation in animations)
        {
            if (ReferenceEquals(animation.Target, node))
                return true;
        }
        return false;
    }

    /// <summary>The per-frame step with the engine's scaled frame time.</summary>
    public void Update() => Update(EngineRuntime.Current.Clock.DeltaTime);

    public void Update(float deltaTime)
    {
        if (stepping)
        {
            GameDebug.Error(LogGroup.Animation, "ProceduralAnimator.Update called from an end callback; the step is refused");
            return;
        }
        stepping = true;
        try
        {
            var count = animations.Count;
            for (var i = 0; i < count; i++)
            {
                var animation = animations[i];
                animation.Update(deltaTime);
                if (animation.IsComplete)
                {
                    GameDebug.Trace(LogGroup.Animation, "Procedural Animation Completed: {0} ({1})", animation.Id, animation.Target);
                    completedAnimations.Add(animation);
                }
            }
            if (completedAnimations.Count == 0)
                return;
            animations.RemoveAll(static a => a.IsComplete);
            // By index: a callback may clean up an ended tween whose callback is still to come.
            for (var i = 0; i < completedAnimations.Count; i++)
            {
                var ended = completedAnimations[i];
                try
                {
                    ended.Call();
                }
                catch (Exception e)
                {
                    GameDebug.Error(LogGroup.Animation, "Procedural Animation {0} end callback failed: {1}", ended.Id, e);
                }
                ended.Cleanup();
            }
        }
        finally
        {
            completedAnimations.Clear();
            stepping = false;
        }
    }
}
