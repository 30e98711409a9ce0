using CardClient.Engine.UI;
using CardClient.Shell;

namespace CardClient.Debug;

/// <summary>The screen-resolution dialog: a toggle turned on applies its level at once, submit once more.</summary>
public sealed class DebugScreenResolution : DebugDialog
{
    public ToggleGroup? toggleGroup;
    public GameShell.ScreenResolution resolution = GameShell.ScreenResolution.Default;

    private bool togglesHooked;

    protected override void OnCreate()
    {
        base.OnCreate();
        HookToggles();
    }

    /// <summary>Hears every toggle of the group once.</summary>
    public void HookToggles()
    {
        if (togglesHooked || toggleGroup is null)
            return;
        togglesHooked = true;
        foreach (var toggle in toggleGroup.Node.GetComponentsInChildren<Toggle>(includeInactive: true))
            toggle.OnValueChanged.AddListener(OnValueChanged);
    }

    /// <summary>The level of a toggle's node name; none for any other name.</summary>
    public static GameShell.ScreenResolution? LevelOf(string toggleName) => toggleName switch
    {
        "ToggleDefault" => GameShell.ScreenResolution.Default,
        "ToggleHigh" => GameShell.ScreenResolution.High,
        "ToggleMedium" => GameShell.ScreenResolution.Medium,
        "ToggleLowMid" => GameShell.ScreenResolution.LowMed,
        "ToggleLow" => GameShell.ScreenResolution.Low,
        _ => null,
    };

    public void OnValueChanged(bool on)
    {
        if (toggleGroup is null || !toggleGroup.AnyTogglesOn())
            return;
        if (toggleGroup.ActiveToggles().FirstOrDefault() is { } first && LevelOf(first.Node.Name) is { } level)
            resolution = level;
        GameShell.Instance?.SetResolution(resolution);
    }

    public override void OnSubmit()
    {
        GameShell.Instance?.SetResolution(resolution);
        OnClose();
    }
}
