using System.Globalization;
using CardClient.Engine;
using CardClient.Engine.UI;

namespace CardClient.Shell;

/// <summary>
/// A counter of an amount (credits, trophies, ...): a new value counts up or down from the shown one over
/// a tween, or jumps. Locked, it shows no change at all until unlocked; then a counter of its own (no
/// currency kind) goes on to the value it was given.
/// </summary>
public sealed class CurrencyView : Component
{
    public const string DisplayFormat = "#,##0";

    public Label? Value;

    private float _shown;
    private float _from;
    private int _target;
    private float _length;
    private float _elapsed;
    private bool _tweening;
    private bool _locked;
    private bool _dirty = true;

    /// <summary>The whole amount the counter shows now.</summary>
    public int ShownValue => (int)MathF.Round(_shown);

    public int TargetValue => _target;

    public bool IsLocked => _locked;

    public void SetValue(int value, float tweenSeconds)
    {
        if (value == ShownValue && !_tweening)
            return;
        _target = value;
        if (tweenSeconds > 0f)
        {
            _from = _shown;
            _length = tweenSeconds;
            _elapsed = 0f;
            _tweening = true;
            return;
        }
        _tweening = false;
        if (_locked)
            return;
        _shown = value;
        _dirty = true;
        Refresh();
    }

    public void LockUpdates() => _locked = true;

    public void UnlockUpdates(float tweenSeconds)
    {
        _locked = false;
        if (!_tweening && ShownValue != _target)
            SetValue(_target, tweenSeconds);
        Refresh();
    }

    protected override void OnBegin()
    {
        Value ??= Node.GetComponentInChildren<Label>(includeInactive: true);
        Refresh();
    }

    protected override void Tick()
    {
        if (_locked || !_tweening)
            return;
        _elapsed += World!.Runtime.Clock.DeltaTime;
        var t = _length > 0f ? MathF.Min(1f, _elapsed / _length) : 1f;
        _shown = _from + (_target - _from) * t;
        if (t >= 1f)
        {
            _shown = _target;
            _tweening = false;
        }
        _dirty = true;
        Refresh();
    }

    private void Refresh()
    {
        if (!_dirty || !Value.Alive())
            return;
        Value.Text = ShownValue.ToString(DisplayFormat, CultureInfo.InvariantCulture);
        _dirty = false;
    }
}
