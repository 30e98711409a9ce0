using CardClient.Shell;

namespace CardClient.PvE;

/// <summary>
/// What the developer menu asks of the open mission screen, beyond <see cref="IMissionScreen"/>: the
/// screen registered as <see cref="PvELinks.Screen"/> answers it when it implements this.
/// </summary>
public interface IMissionScreenControls
{
    /// <summary>The screen has finished opening.</summary>
    bool IsReady { get; }

    /// <summary>The mission tutorial's step; -1 while it is inactive.</summary>
    int TutorialStep { get; }

    /// <summary>The name of the tutorial's step.</summary>
    string TutorialStepName { get; }

    /// <summary>The key of what the screen has selected.</summary>
    MissionKey SelectedMissionKey { get; }

    /// <summary>The selected mission; none without one.</summary>
    Mission? SelectedMission { get; }

    /// <summary>Forgets the region and faction the screen keeps between openings.</summary>
    void ResetSavedMenuState();

    /// <summary>Lifts every block of the screen's input.</summary>
    void ForceUnblock();
}

/// <summary>
/// Whether the mission results screen waits for a tap between its steps: no value waits, true skips the
/// current wait, false stops at the next. Set by the developer menu; the results screen reads it.
/// </summary>
public static class MissionResultsTap
{
    private static readonly RunScoped<bool?> skip = new(() => null);

    public static bool? SKIP_RESULT_WAIT_FOR_TAP
    {
        get => skip.Value;
        set => skip.Value = value;
    }
}
