using CardClient.Engine;
using CardClient.Engine.UI;

namespace CardClient.Shell;

/// <summary>The board's touch input, which the dimming overlay switches off while it is shown.</summary>
public interface IBoardInput
{
    bool EnableInputEvents { get; set; }
}

/// <summary>
/// A full-screen image that dims what lies behind a panel: it fades in to <see cref="Alpha"/> (or fully)
/// and out again on unscaled time, catches touches while shown and switches the board's input off.
/// </summary>
public sealed class OverlayUI : Component
{
    public float Alpha = 0.6f;
    public float FadeInTime = 1f;
    public float FadeOutTime = 0.5f;

    private Image? _overlay;
    private IBoardInput? _inputController;
    private float _timeRemaining;
    private bool _fadingIn;
    private bool _totalAlpha;

    /// <summary>Finds the image on this node and the board input on it or above it.</summary>
    public void Init()
    {
        _overlay = GetComponent<Image>();
        _inputController = Node.GetComponentInParent<IBoardInput>();
    }

    public void Show(bool totalAlpha)
    {
        if (_overlay is null)
            Init();
        _totalAlpha = totalAlpha;
        if (_overlay.Alive() && _overlay.Color.A < 1f)
            _overlay.Color = _overlay.Color.WithAlpha(0f);
        Node.SetActive(true);
        _fadingIn = true;
        _timeRemaining = FadeInTime;
        if (_overlay.Alive())
            _overlay.RaycastTarget = true;
        if (_inputController is not null)
            _inputController.EnableInputEvents = false;
    }

    public void Hide()
    {
        _fadingIn = false;
        _timeRemaining = FadeOutTime;
        if (_overlay.Alive())
            _overlay.RaycastTarget = false;
        if (_inputController is not null)
            _inputController.EnableInputEvents = true;
    }

    protected override void Tick()
    {
        if (_timeRemaining <= 0f)
            return;
        _timeRemaining -= World!.Runtime.Clock.UnscaledDeltaTime;
        var target = _totalAlpha ? 1f : Alpha;
        if (_overlay.Alive())
        {
            var alpha = _fadingIn
                ? MathF.Max(_overlay.Color.A, (1f - Math.Clamp(_timeRemaining / FadeInTime, 0f, 1f)) * target)
                : Math.Clamp(_timeRemaining / FadeOutTime, 0f, 1f) * target;
            _overlay.Color = _overlay.Color.WithAlpha(alpha);
        }
        if (!_fadingIn && _timeRemaining <= 0f)
            Node.SetActive(false);
    }
}
