using CardClient.Engine;

namespace CardClient.Shell;

/// <summary>
/// Base of the one-shot UI animations: one component per running animation on the animated node. Every
/// frame it takes the scaled frame time off the time left and shows the eased progress; once no time is
/// left it applies the end state, calls back once and removes itself.
/// </summary>
public abstract class UIAnimation : Component
{
    public enum eEase : byte
    {
        Linear = 0,
        SineIn = 1,
        SineOut = 2,
        SineInOut = 3,
    }

    /// <summary>Called with the animated node when the animation completes.</summary>
    public delegate void AnimationCompleted(Node animated);

    protected float _animTime;
    protected float _timeRemaining;
    protected eEase _ease;

    private AnimationCompleted? _completedCallback;

    public void AddCompletedCallback(AnimationCompleted callback) => _completedCallback += callback;

    public void RemoveCompletedCallback(AnimationCompleted callback) => _completedCallback -= callback;

    public void Init(float animTime, eEase ease, AnimationCompleted? callback)
    {
        _completedCallback = callback;
        _ease = ease;
        _animTime = animTime;
        _timeRemaining = animTime;
    }

    /// <summary>Completes the animation now: its end state, its callback, its removal.</summary>
    public void ForceComplete()
    {
        _timeRemaining = 0f;
        Step();
    }

    /// <summary>Calls the callback at most once: it is cleared before it runs.</summary>
    public void SendCallback()
    {
        var callback = _completedCallback;
        _completedCallback = null;
        callback?.Invoke(Node);
    }

    protected virtual void UpdateAnimation(float pctComplete)
    {
    }

    protected virtual void CompleteAnimation()
    {
    }

    protected override void Tick()
    {
        _timeRemaining -= World!.Runtime.Clock.DeltaTime;
        Step();
    }

    /// <summary>Shows the progress, or completes when no time is left; the starters run it once at once.</summary>
    protected void Step()
    {
        if (IsDestroyed)
            return;
        if (_timeRemaining > 0f)
        {
            UpdateAnimation(Eased((_animTime - _timeRemaining) / _animTime));
            return;
        }
        CompleteAnimation();
        SendCallback();
        Node.Scene?.World.Destroy(this);
    }

    private float Eased(float p) => _ease switch
    {
        eEase.SineIn => Ease.SineIn(p),
        eEase.SineOut => Ease.SineOut(p),
        eEase.SineInOut => Ease.SineInOut(p),
        _ => p,
    };
}
