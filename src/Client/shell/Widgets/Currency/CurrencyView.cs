using System.Globalization;
using CardClient.Engine;
using CardClient.Engine.UI;

namespace CardClient.Shell;

/// <summary>
/// An animated counter of an amount. A counter that follows a currency (<see cref="m_Currency"/> other
/// than <see cref="CurrencyType.Undefined"/>) shows the signed-in player's amount whenever no count runs;
/// any counter counts to a value given by <see cref="SetValue"/> over a time on the unscaled clock,
/// ticking its sound at most <see cref="m_AudioPlaysPerSecond"/> times a second. Locked, it changes
/// nothing on screen until it is unlocked: the screens freeze their counters while they animate a change
/// and let them count up to the new amount afterwards.
/// </summary>
public sealed class CurrencyView : Component
{
    public const string DefaultCountSound = "UI_Currency_Count";

    /// <summary>The caption written into <see cref="m_LabelText"/>.</summary>
    public string m_Label = string.Empty;

    public CurrencyType m_Currency = CurrencyType.Undefined;

    /// <summary>The whole amount shown (or about to be shown, while locked).</summary>
    public int m_Value;

    public string m_Prefix = string.Empty;
    public string m_Suffix = string.Empty;

    /// <summary>The sound group of a changing number; empty for silence.</summary>
    public string m_UpdateAudio = DefaultCountSound;

    public float m_AudioPlaysPerSecond = 6f;

    /// <summary>The number's label; the first label of the node or below it when none is set.</summary>
    public Label? m_Text;

    public Label? m_LabelText;
    public RawImage? m_Image;

    private bool _locked;

    // Starts where no value and texts can land, so that the first frame always writes.
    private int _changeMarker = int.MinValue;
    private int _tweenTarget;
    private int _tweenStart;
    private float _tweenDuration;
    private float _timeRemaining;
    private float _soundHold;

    public bool IsLocked => _locked;

    /// <summary>A count toward a value is under way.</summary>
    public bool IsCounting => _timeRemaining > 0f;

    /// <summary>from + (to − from) × t in single precision, rounded to the nearest whole number, halves to even.</summary>
    public static int Lerp(int from, int to, float t) => from + (int)MathF.Round((to - from) * t, MidpointRounding.ToEven);

    /// <summary>Counts to the value over the time, or shows it at once for no time; nothing when it is shown already.</summary>
    public void SetValue(int value, float tweenDuration)
    {
        if (value == m_Value)
            return;
        if (tweenDuration > 0f)
        {
            _tweenStart = m_Value;
            _tweenTarget = value;
            _tweenDuration = tweenDuration;
            _timeRemaining = tweenDuration;
            return;
        }
        _timeRemaining = 0f;
        m_Value = value;
    }

    public void LockUpdates() => _locked = true;

    /// <summary>Ends a lock; a counter that follows a currency then counts to the player's amount over the time.</summary>
    public void UnlockUpdates(float tweenDuration)
    {
        if (!_locked)
            return;
        _locked = false;
        if (m_Currency != CurrencyType.Undefined)
            UpdateFromProfile(tweenDuration);
    }

    /// <summary>Applies the player's amount of the followed currency as <see cref="SetValue"/> does; nothing without one.</summary>
    public void UpdateFromProfile(float tweenDuration)
    {
        if (m_Currency is CurrencyType.Trophies or CurrencyType.Credits or CurrencyType.Supplies or CurrencyType.Tokens
            && CurrencyLinks.ProfileAmount?.Invoke(m_Currency) is { } amount)
            SetValue(amount, tweenDuration);
    }

    protected override void OnBegin() => m_Text ??= Node.GetComponentInChildren<Label>(includeInactive: true);

    protected override void Tick()
    {
        var elapsed = World!.Runtime.Clock.UnscaledDeltaTime;
        if (_soundHold > 0f)
            _soundHold -= elapsed;
        if (_locked)
            return;
        if (m_LabelText.Alive() && m_LabelText.Text != m_Label)
            m_LabelText.Text = m_Label;
        if (m_Currency != CurrencyType.Undefined && !IsCounting)
            UpdateFromProfile(0f);
        if (IsCounting)
        {
            _timeRemaining = MathF.Max(0f, _timeRemaining - elapsed);
            m_Value = Lerp(_tweenStart, _tweenTarget, 1f - _timeRemaining / _tweenDuration);
        }
        Write();
    }

    private void Write()
    {
        var marker = unchecked(m_Value + m_Prefix.GetHashCode(StringComparison.Ordinal) + m_Suffix.GetHashCode(StringComparison.Ordinal));
        if (marker == _changeMarker)
            return;
        _changeMarker = marker;
        if (m_Text.Alive())
            m_Text.Text = m_Prefix + m_Value.ToString("N0", CultureInfo.InvariantCulture) + m_Suffix;
        if (m_UpdateAudio.Length == 0 || _soundHold > 0f)
            return;
        CurrencyLinks.PlaySound?.Invoke(m_UpdateAudio);
        _soundHold = m_AudioPlaysPerSecond > 0f ? 1f / m_AudioPlaysPerSecond : 0f;
    }
}
