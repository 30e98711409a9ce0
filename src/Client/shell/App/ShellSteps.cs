namespace CardClient.Shell;

/// <summary>The shell's per-frame steps of the plain managers, one slot per <see cref="ShellStep"/>, run in slot order.</summary>
public static class ShellSteps
{
    private static readonly RunScoped<StepSlots<ShellStep>> slots = new(() => new StepSlots<ShellStep>("shell", (int)ShellStep.NumSteps));

    public static void Register(ShellStep slot, Action? step) => slots.Value.Register(slot, step);

    public static bool IsRegistered(ShellStep slot) => slots.Value.IsRegistered(slot);

    public static void Run() => slots.Value.Run();
}
