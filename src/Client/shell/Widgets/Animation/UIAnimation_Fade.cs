/*
 * Drives a CanvasGroup's Alpha through the hooks of the UIAnimation base: Init stores the range
 * and finds or adds the group, UpdateAnimation blends while time is left, and CompleteAnimation
 * writes the exact end value.
 */
using CardClient.Engine.UI;

namespace CardClient.Shell;

/// <summary>Fades a node's group opacity from one value to another.</summary>
public sealed class UIAnimation_Fade : UIAnimation
{
    private CanvasGroup? _canvasGroup;
    private float _startAlpha;
    private float _endAlpha;

    public void Init(float animTime, float fromAlpha, float toAlpha, eEase ease, AnimationCompleted? callback)
    {
        Init(animTime, ease, callback);
        _startAlpha = fromAlpha;
        _endAlpha = toAlpha;
        _canvasGroup = Node.GetComponent<CanvasGroup>() ?? Node.AddComponent<CanvasGroup>();
        _canvasGroup.Alpha = fromAlpha;
        // Comes last because a zero or negative animTime completes right here: end alpha, callback
        // and removal all happen before Init returns.
        Step();
    }

    protected override void UpdateAnimation(float pctComplete)
    {
        if (_canvasGroup is not null)
            _canvasGroup.Alpha = _startAlpha + Math.Clamp(pctComplete, 0f, 1f) * (_endAlpha - _startAlpha);
    }

    protected override void CompleteAnimation()
    {
        if (_canvasGroup is not null)
            _canvasGroup.Alpha = _endAlpha;
    }
}
