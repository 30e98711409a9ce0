/*
 * Fits a RectTransform to a centred portrait area by setting its anchors as fractions of the
 * screen. Tick polls the device and goes on to LayOut only when the safe area or screen size
 * differs from the values last seen.
 */
using System.Numerics;
using CardClient.Engine;
using CardClient.Engine.Drawing;
using CardClient.Engine.UI;

namespace CardClient.Shell;

/// <summary>Keeps its rectangle on the largest 9:16 portrait area centred in the screen's safe area.</summary>
public sealed class Letterboxing : Component
{
    /// <summary>Width over height.</summary>
    public const float TargetAspect = 0.5625f;

    private RectTransform? _rectTransform;
    private RectF _lastSafeArea;
    private Vector2 _lastScreenSize;

    protected override void OnCreate() => _rectTransform = GetComponent<RectTransform>();

    protected override void Tick()
    {
        var device = World!.Runtime.Device;
        var safe = device.SafeArea;
        var screen = new Vector2(device.ScreenWidth, device.ScreenHeight);
        if (safe == _lastSafeArea && screen == _lastScreenSize)
            return;
        _lastSafeArea = safe;
        _lastScreenSize = screen;
        if (_rectTransform is not null)
            LayOut(_rectTransform, safe, screen);
    }

    /// <summary>Anchors the rectangle on the 9:16 area; a screen or safe area without size leaves it as it is.</summary>
    public static void LayOut(RectTransform rect, RectF safe, Vector2 screen)
    {
        if (screen.X <= 0f || screen.Y <= 0f || safe.Width <= 0f || safe.Height <= 0f)
            return;
        var a = safe.Width / safe.Height;
        var min = new Vector2(safe.X / screen.X, safe.Y / screen.Y);
        var max = new Vector2(safe.Right / screen.X, safe.Bottom / screen.Y);
        if (a > TargetAspect)
        {
            // Too wide, so the sides are trimmed: a 1000 by 1000 safe area filling the screen
            // gives i = 0.4375 × 0.5 = 0.21875, leaving a width of 562.5.
            var i = safe.Width / screen.X * (1f - TargetAspect / a) * 0.5f;
            min.X += i;
            max.X -= i;
        }
        else
        {
            // Too tall or exact: 900 by 2000 filling the screen gives a = 0.45 and j = 0.2 × 0.5 =
            // 0.1, leaving a height of 1600; at exactly 9:16, j is 0.
            var j = safe.Height / screen.Y * (1f - a / TargetAspect) * 0.5f;
            min.Y += j;
            max.Y -= j;
        }
        rect.AnchorMin = min;
        rect.AnchorMax = max;
        // Zero offsets put the edges right on the anchors, so no earlier size or position remains.
        rect.OffsetMin = Vector2.Zero;
        rect.OffsetMax = Vector2.Zero;
    }
}
