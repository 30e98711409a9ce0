using CardClient.Rules;

namespace CardClient.Shell;

/// <summary>
/// The main thread's rules home: the shell's current match, the rule set it was built with (the current
/// one while it has none), the shared generator, and the clock of the system.
/// </summary>
public sealed class ShellRulesHome : IRulesHome
{
    public Game? Game => GameShell.theGame;

    public Ruleset? Ruleset => GameShell.theGame?.gameState?.GetCurrentRuleset() ?? (GameShell.IsTutorial() ? GameShell.fueRuleset : GameShell.currentRuleset);

    public RandomNumberGenerator? Random => GameShell.RNG();

    public RulesClock? Clock => null;
}
