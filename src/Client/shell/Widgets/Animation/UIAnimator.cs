using System.Numerics;
using CardClient.Engine;
using CardClient.Engine.UI;

namespace CardClient.Shell;

/// <summary>Starts one-shot move and fade animations on UI nodes.</summary>
public static class UIAnimator
{
    /// <summary>Moves the node's anchored position; a node without a UI rectangle is left alone and never calls back.</summary>
    public static void MoveTo(Node? obj, float animTime, Vector3 fromPos, Vector3 toPos, UIAnimation.eEase ease,
        UIAnimation.AnimationCompleted? completedCallback) =>
        InitAnimationObject<UIAnimation_Move>(obj)?.Init(animTime, fromPos, toPos, ease, completedCallback);

    /// <summary>Fades the node's group opacity; a node without a UI rectangle is left alone and never calls back.</summary>
    public static void FadeTo(Node? obj, float animTime, float fromAlpha, float toAlpha, UIAnimation.eEase ease,
        UIAnimation.AnimationCompleted? completedCallback) =>
        InitAnimationObject<UIAnimation_Fade>(obj)?.Init(animTime, fromAlpha, toAlpha, ease, completedCallback);

    public static bool IsAnimating(Node? obj) => obj.Alive() && obj.GetComponent<UIAnimation>() is not null;

    /// <summary>Completes every animation on the node now, in the order the node lists them.</summary>
    public static void ForceCompleteAnimations(Node? obj)
    {
        if (!obj.Alive())
            return;
        foreach (var animation in obj.GetComponents<UIAnimation>())
            animation.ForceComplete();
    }

    /// <summary>
    /// A fresh animation of the kind on the node. A running one of the same kind is dropped without its end
    /// state or its callback; one of the other kind goes on.
    /// </summary>
    public static T? InitAnimationObject<T>(Node? obj) where T : UIAnimation, new()
    {
        if (!obj.Alive() || obj.GetComponent<RectTransform>() is null)
            return null;
        if (obj.GetComponent<T>() is { } running)
            obj.Scene?.World.Destroy(running);
        return obj.AddComponent<T>();
    }
}
