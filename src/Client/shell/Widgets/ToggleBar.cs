using System.Numerics;
using CardClient.Engine;
using CardClient.Engine.Logging;
using CardClient.Engine.UI;

namespace CardClient.Shell;

/// <summary>
/// A row of toggles of which the one at <see cref="Value"/> is on (a page indicator, a step counter). The
/// toggles are copies of <see cref="ToggleBlueprint"/> under <see cref="ToggleAttach"/>, <see cref="ToggleOffset"/>
/// apart; the one that is on cannot be pressed again, and pressing another selects it.
/// </summary>
public sealed class ToggleBar : Component
{
    public delegate void ValueChanged(int value);

    public int DefaultValue;
    public int DefaultNumberOfSteps;
    public bool InteractableToggles = true;

    /// <summary>One toggle; usually an inactive node of the bar's own template.</summary>
    public Node? ToggleBlueprint;

    public RectTransform? ToggleAttach;
    public HorizontalAlignment ToggleAlignment = HorizontalAlignment.Center;
    public float ToggleOffset;

    private int _value = -1;
    private readonly List<Toggle> _toggles = new();
    private bool _ignoreCallback;
    private ValueChanged? _valueChangedCallback;

    public int Value
    {
        get => _value;
        set
        {
            if (SetValueSilent(value))
                _valueChangedCallback?.Invoke(value);
        }
    }

    public int NumberOfSteps
    {
        get => _toggles.Count;
        set
        {
            if (value < 0)
            {
                PlatformLog.Warning("Trying to set a ToggleBar to an invalid number of steps!", "UI");
                return;
            }
            if (value != _toggles.Count)
                ShowToggles(value);
        }
    }

    /// <summary>The toggles shown, left to right.</summary>
    public IReadOnlyList<Toggle> Toggles => _toggles;

    public void Init(ValueChanged? callback) => _valueChangedCallback = callback;

    protected override void OnCreate() => Reset();

    public void Reset()
    {
        NumberOfSteps = DefaultNumberOfSteps;
        Value = DefaultValue;
    }

    /// <summary>Changes the value without the callback; false when it was refused or did not change.</summary>
    public bool SetValueSilent(int value)
    {
        if (value >= _toggles.Count)
        {
            PlatformLog.Warning("Trying to set a ToggleBar to an invalid value!", "UI");
            return false;
        }
        if (value == _value)
            return false;
        _value = value;
        RefreshToggles();
        return true;
    }

    public void OnToggle(int index)
    {
        if (_ignoreCallback || index == _value)
            return;
        Value = index;
    }

    /// <summary>Makes or removes toggles to have <paramref name="count"/>, placed by the alignment; the value stays.</summary>
    public void ShowToggles(int count)
    {
        var x0 = ToggleAlignment switch
        {
            HorizontalAlignment.Left => 0f,
            HorizontalAlignment.Right => ToggleOffset * (1 - count),
            _ => ToggleOffset * (1 - count) * 0.5f,
        };
        for (var i = 0; i < count; i++)
        {
            if (i >= _toggles.Count && !AddToggle(i))
                break;
            if (_toggles[i].GetComponent<RectTransform>() is { } rect)
                rect.AnchoredPosition = new Vector2(x0 + ToggleOffset * i, 0f);
        }
        while (_toggles.Count > count)
        {
            var last = _toggles[^1];
            _toggles.RemoveAt(_toggles.Count - 1);
            World?.Destroy(last.Node);
        }
        RefreshToggles();
    }

    private bool AddToggle(int index)
    {
        if (!ToggleBlueprint.Alive() || !ToggleAttach.Alive() || World is not { } world)
            return false;
        var copy = world.Instantiate(ToggleBlueprint, ToggleAttach.Node);
        // Numbered, so that each toggle has a path of its own.
        copy.Name = ToggleBlueprint.Name + index.ToString(System.Globalization.CultureInfo.InvariantCulture);
        copy.SetActive(true);
        if (copy.GetComponent<Toggle>() is not { } toggle)
        {
            PlatformLog.Error($"The toggle blueprint of the ToggleBar on '{Node.Path}' has no toggle.", "UI");
            world.Destroy(copy);
            return false;
        }
        toggle.OnValueChanged.AddListener(_ => OnToggle(index));
        _toggles.Add(toggle);
        return true;
    }

    /// <summary>Only the toggle at the value is on, and it alone cannot be pressed.</summary>
    public void RefreshToggles()
    {
        _ignoreCallback = true;
        for (var i = 0; i < _toggles.Count; i++)
        {
            _toggles[i].IsOn = i == _value;
            _toggles[i].Interactable = i != _value && InteractableToggles;
        }
        _ignoreCallback = false;
    }
}
