namespace CardClient.Rules;

/// <summary>
/// Where a thread's rules look while no scope is entered: the one match a client plays, read anew at every
/// question, so that a new current match needs no new binding.
/// </summary>
public interface IRulesHome
{
    Game? Game { get; }

    Ruleset? Ruleset { get; }

    RandomNumberGenerator? Random { get; }

    RulesClock? Clock { get; }
}
