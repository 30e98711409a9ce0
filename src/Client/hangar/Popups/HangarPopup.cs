using System.Numerics;
using CardClient.Engine;
using CardClient.Engine.UI;
using CardClient.Shell;

namespace CardClient.Hangar;

/// <summary>
/// Base of the hangar's popups: each slides between <see cref="OutPosition"/> and <see cref="InPosition"/>
/// on the unscaled clock, easing out (in, 1 − u⁴; out, u⁴ of the time left), over the dimming overlay,
/// and is hidden once it has slid out.
/// </summary>
public class HangarPopup : Component
{
    public Vector2 InPosition;
    public Vector2 OutPosition;
    public float SlideInTime = 0.5f;
    public float SlideOutTime = 0.5f;
    public OverlayUI? Overlay;
    public Button? CloseButton;

    private RectTransform? _rect;
    private float _timeRemaining;
    private bool _slidingIn;

    public bool SlidingIn => _slidingIn;

    /// <summary>A slide is under way.</summary>
    public bool IsSliding => _timeRemaining > 0f;

    /// <summary>1 − (1 − t)⁴ with t held to 0..1.</summary>
    public static float QuadOut(float t)
    {
        var u = 1f - Math.Clamp(t, 0f, 1f);
        return 1f - u * u * u * u;
    }

    protected override void OnBegin() => CloseButton?.OnClick.AddListener(Close);

    public virtual void Show()
    {
        Overlay?.Show(false);
        SlideIn();
    }

    public virtual void Close()
    {
        Overlay?.Hide();
        SlideOut();
    }

    protected void SlideIn()
    {
        _slidingIn = true;
        _timeRemaining = SlideInTime;
        Place(OutPosition);
        Node.SetActive(true);
        if (_timeRemaining <= 0f)
            Finish();
    }

    protected void SlideOut()
    {
        _slidingIn = false;
        _timeRemaining = SlideOutTime;
        if (_timeRemaining <= 0f)
            Finish();
    }

    protected override void Tick()
    {
        if (_timeRemaining <= 0f)
            return;
        _timeRemaining -= World!.Runtime.Clock.UnscaledDeltaTime;
        var length = _slidingIn ? SlideInTime : SlideOutTime;
        var u = 1f - Math.Clamp((length - _timeRemaining) / length, 0f, 1f);
        var u4 = u * u * u * u;
        Place(OutPosition + (InPosition - OutPosition) * (_slidingIn ? 1f - u4 : u4));
        if (_timeRemaining <= 0f)
            Finish();
    }

    private void Finish()
    {
        _timeRemaining = 0f;
        Place(_slidingIn ? InPosition : OutPosition);
        if (!_slidingIn)
            Node.SetActive(false);
        SlideComplete();
    }

    /// <summary>After a slide in either direction has ended.</summary>
    protected virtual void SlideComplete()
    {
    }

    private void Place(Vector2 position)
    {
        _rect ??= GetComponent<RectTransform>();
        if (_rect.Alive())
            _rect.AnchoredPosition = position;
    }
}
