using CardClient.Engine.UI.Events;

namespace CardClient.Engine.UI;

/// <summary>An on-off control; its <see cref="Graphic"/> (a check mark) is shown while it is on. In a
/// group, turning one on turns the others off.</summary>
public sealed class Toggle : Selectable, IPointerClickHandler
{
    [SerializedField] private bool _isOn;
    [SerializedField] private ToggleGroup? _group;

    public Graphic? Graphic;
    public readonly UICallback<bool> OnValueChanged = new();

    public bool IsOn
    {
        get => _isOn;
        set => Set(value, notify: true);
    }

    /// <summary>The group this toggle belongs to; joining it while shown takes effect at once.</summary>
    public ToggleGroup? Group
    {
        get => _group;
        set
        {
            if (ReferenceEquals(_group, value))
                return;
            if (_group.Alive())
                _group.Remove(this);
            _group = value;
            if (_group.Alive() && IsActiveAndEnabled)
                _group.Add(this);
        }
    }

    public void SetIsOnWithoutNotify(bool value) => Set(value, notify: false);

    public void OnPointerClick(PointerEventData e)
    {
        if (!IsInteractable())
            return;
        if (_isOn && Group.Alive() && !Group.AllowSwitchOff)
            return;
        IsOn = !_isOn;
    }

    private void Set(bool value, bool notify)
    {
        if (_isOn == value)
        {
            ShowGraphic();
            return;
        }
        _isOn = value;
        if (value && Group.Alive())
            Group.TurnOthersOff(this);
        ShowGraphic();
        if (notify)
            OnValueChanged.Invoke(value);
    }

    private void ShowGraphic()
    {
        if (Graphic.Alive())
            Graphic.Enabled = _isOn;
    }

    protected internal override void OnActivate()
    {
        if (Group.Alive())
            Group.Add(this);
        ShowGraphic();
    }

    protected internal override void OnDeactivate()
    {
        base.OnDeactivate();
        if (Group.Alive())
            Group.Remove(this);
    }
}
