namespace CardClient.Shell;

/// <summary>Puts the process-wide state of the shell back as a fresh run has it; test fixtures call it.</summary>
internal static class RunReset
{
    internal static void ResetForNewRun()
    {
        SingletonRegistry.ResetAll();
        // The logging library knows no registry; its presenter belongs to the run's popup queue.
        GameDebug.CriticalErrorPresenter = null;
        // The shell binds its thread to its current match; a new run starts without one.
        CardClient.Rules.RulesContext.BindHome(null);
    }
}
