/*
 * Turns a pointer position or an assigned number into a bounded value and shows it by moving the
 * anchors of the fill and handle. Pointer presses and drags become a fraction along the track,
 * which NormalizedValue maps onto the bounds; that path and direct assignments both end in Set,
 * which stores the value, redraws and then notifies. Bounds and direction are plain fields, so
 * changing one shows only at the next Set or activation.
 */
using System.Numerics;
using CardClient.Engine.UI.Events;

namespace CardClient.Engine.UI;

public enum SliderDirection
{
    LeftToRight,
    RightToLeft,
    TopToBottom,
    BottomToTop,
}

/// <summary>
/// A value between two bounds, shown by a fill rectangle that grows from one side and a handle that sits
/// at the value; pressing or dragging sets the value from the pointer.
/// </summary>
public sealed class Slider : Selectable, IDragHandler
{
    [SerializedField] private float _value;

    public float MinValue;
    public float MaxValue = 1f;
    public bool WholeNumbers;
    public SliderDirection Direction;
    public RectTransform? FillRect;
    public RectTransform? HandleRect;
    public readonly UICallback<float> OnValueChanged = new();

    public float Value
    {
        get => _value;
        set => Set(value, notify: true);
    }

    public float NormalizedValue
    {
        // Equal bounds give 0 rather than dividing by zero. Reversed bounds work too: from 10 to
        // 0, a value of 7.5 gives -2.5 / -10 = 0.25.
        get => MaxValue == MinValue ? 0f : Math.Clamp((_value - MinValue) / (MaxValue - MinValue), 0f, 1f);
        set => Value = MinValue + (MaxValue - MinValue) * Math.Clamp(value, 0f, 1f);
    }

    public void SetValueWithoutNotify(float value) => Set(value, notify: false);

    private void Set(float value, bool notify)
    {
        // Math.Clamp throws when its minimum exceeds its maximum, so reversed bounds are put in
        // order first.
        var lo = MathF.Min(MinValue, MaxValue);
        var hi = MathF.Max(MinValue, MaxValue);
        value = Math.Clamp(value, lo, hi);
        if (WholeNumbers)
            value = MathF.Round(value);
        var changed = value != _value;
        _value = value;
        // Redraws even when the value is unchanged, which picks up new bounds, and before the
        // callback, so listeners see the anchors already moved.
        UpdateVisuals();
        if (changed && notify)
            OnValueChanged.Invoke(value);
    }

    protected internal override void OnActivate() => UpdateVisuals();

    public override void OnPointerDown(PointerEventData e)
    {
        base.OnPointerDown(e);
        if (IsInteractable())
            SetFromPointer(e.Position);
    }

    public void OnDrag(PointerEventData e)
    {
        if (IsInteractable())
            SetFromPointer(e.Position);
    }

    private void SetFromPointer(Vector2 screen)
    {
        // Measures the fill's parent because the fill's own rectangle changes with the value.
        var area = (FillRect.Alive() ? FillRect.Node.Parent : null) ?? Node;
        var r = UISpace.ScreenRectOf(area);
        if (r.Width <= 0f || r.Height <= 0f)
            return;
        var t = Direction switch
        {
            SliderDirection.LeftToRight => (screen.X - r.X) / r.Width,
            SliderDirection.RightToLeft => (r.Right - screen.X) / r.Width,
            SliderDirection.TopToBottom => (screen.Y - r.Y) / r.Height,
            _ => (r.Bottom - screen.Y) / r.Height,
        };
        // A pointer beyond the track gives a fraction outside 0 to 1, which the setter clamps to
        // the nearer end.
        NormalizedValue = t;
    }

    private void UpdateVisuals()
    {
        var t = NormalizedValue;
        var horizontal = Direction is SliderDirection.LeftToRight or SliderDirection.RightToLeft;
        var reversed = Direction is SliderDirection.RightToLeft or SliderDirection.BottomToTop;
        if (FillRect.Alive())
        {
            // At 0.25, a reversed fill spans 0.75 to 1 and its handle sits at 0.75; the anchors
            // across the slider's axis are left alone.
            var (min, max) = reversed ? (1f - t, 1f) : (0f, t);
            FillRect.AnchorMin = horizontal ? FillRect.AnchorMin with { X = min } : FillRect.AnchorMin with { Y = min };
            FillRect.AnchorMax = horizontal ? FillRect.AnchorMax with { X = max } : FillRect.AnchorMax with { Y = max };
        }
        if (HandleRect.Alive())
        {
            var at = reversed ? 1f - t : t;
            HandleRect.AnchorMin = horizontal ? HandleRect.AnchorMin with { X = at } : HandleRect.AnchorMin with { Y = at };
            HandleRect.AnchorMax = horizontal ? HandleRect.AnchorMax with { X = at } : HandleRect.AnchorMax with { Y = at };
        }
    }
}
