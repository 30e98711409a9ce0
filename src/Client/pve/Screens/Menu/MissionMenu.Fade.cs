using CardClient.Engine;

namespace CardClient.PvE;

// The screen fade, on the game clock: how far the views are faded out (0 shown, 1 gone). The views'
// opacity carries it, and the card pieces over them hide once the views are mostly gone.
public sealed partial class MissionMenu
{
    public delegate void FadeScreenDelegate();

    private bool _isFading;
    private float _fadeAlpha;
    private float _fadeAlphaStart;
    private float _fadeAlphaChange;
    private float _fadeTimeStart;
    private float _fadeTime;
    private FadeScreenDelegate? fadeScreenCallback;

    public float FadeAlpha => _fadeAlpha;

    public bool IsFading => _isFading;

    /// <summary>Fades to the alpha over the seconds (at once for none) and then calls back once; a pending callback is dropped.</summary>
    public void FadeScreen(float alpha, float seconds, FadeScreenDelegate? callback)
    {
        alpha = Math.Clamp(alpha, 0f, 1f);
        _fadeAlphaStart = _fadeAlpha;
        _fadeAlphaChange = alpha - _fadeAlphaStart;
        _fadeTimeStart = Now;
        _fadeTime = seconds;
        fadeScreenCallback = callback;
        _isFading = true;
        if (seconds > 0f)
            StepFade();
        else
            CompleteFade();
    }

    private float Now => World?.Runtime.Clock.Time ?? 0f;

    private void SetFadeAtOnce(float alpha) => FadeScreen(alpha, 0f, null);

    private void StepFade()
    {
        if (!_isFading)
            return;
        var progress = _fadeTime > 0f ? (Now - _fadeTimeStart) / _fadeTime : 1f;
        if (progress < 1f)
        {
            _fadeAlpha = _fadeAlphaStart + progress * _fadeAlphaChange;
            UpdateViewsOpacity();
            return;
        }
        CompleteFade();
    }

    private void CompleteFade()
    {
        _fadeAlpha = _fadeAlphaStart + _fadeAlphaChange;
        _isFading = false;
        UpdateViewsOpacity();
        var callback = fadeScreenCallback;
        fadeScreenCallback = null;
        callback?.Invoke();
    }

    /// <summary>The views show by the fade, and not at all while the magnified rewards cover them.</summary>
    private void UpdateViewsOpacity()
    {
        if (!ScreenImage.Alive())
            return;
        var magnified = MagnifiedRewardsWindow.Alive() && MagnifiedRewardsWindow.Node.ActiveSelf;
        ScreenImage.Alpha = magnified ? 0f : 1f - _fadeAlpha;
        // Views faded out take no touches: the overlay's card band is open to what lies beneath.
        ScreenImage.BlocksRaycasts = ScreenImage.Alpha > 0.5f;
    }

    /// <summary>The magnified rewards went up or down.</summary>
    public void MagnifiedRewardsChanged() => UpdateViewsOpacity();
}
