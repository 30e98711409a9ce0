using System.Globalization;
using CardClient.Engine;
using CardClient.Engine.UI;

namespace CardClient.Shell;

/// <summary>
/// A bar with a formatted label. The label's format takes {0} the percentage (a whole number), {1} the
/// shown value, {2} the maximum and {3} the minimum; the slider, set up from 0 to 100, shows the
/// percentage. With <see cref="AnimateChanges"/> the shown value springs towards <see cref="Value"/>.
/// </summary>
public sealed class ProgressBar : Component
{
    /// <summary>The spring stops this close to the target (in the bar's own units) and jumps onto it.</summary>
    private const float ArriveDistance = 2f;

    public float Value;
    public float MinValue;
    public float MaxValue = 100f;
    public string Format = "{0}%";
    public Label? Percentage;
    public Slider? Bar;
    public bool AnimateChanges;

    private float _value;
    private float _hash = -1f;

    /// <summary>The value the bar shows now.</summary>
    public float ShownValue => _value;

    protected override void Tick()
    {
        if (AnimateChanges)
        {
            _value = Ease.SpringTo(_value, Value, World!.Runtime.Clock.DeltaTime);
            if (MathF.Abs(_value - Value) < ArriveDistance)
            {
                _value = Value;
                _hash = -1f;
                AnimateChanges = false;
            }
        }
        else
        {
            _value = Value;
        }
        var percent = PercentOf(_value, MinValue, MaxValue);
        var hash = _value + MinValue + MaxValue;
        if (_hash == hash && _value == Value)
            return;
        _hash = hash;
        if (Percentage.Alive())
            Percentage.Text = string.Format(CultureInfo.InvariantCulture, Format, percent, _value, MaxValue, MinValue);
        if (Bar.Alive())
            Bar.Value = percent;
    }

    /// <summary>
    /// The whole percentage of <paramref name="shown"/> between the bounds, halves to even; a bar without a
    /// span shows empty.
    /// </summary>
    public static int PercentOf(float shown, float min, float max)
    {
        var span = max - min;
        if (span == 0f || !float.IsFinite(span))
            return 0;
        var fraction = Math.Clamp((shown - min) / span, 0f, 1f);
        return float.IsNaN(fraction) ? 0 : (int)MathF.Round(fraction * 100f, MidpointRounding.ToEven);
    }
}
