using CardClient.Rules;

namespace CardClient.Match;

/// <summary>
/// The match the presentation shows and asks about (the pieces, the board, the sequences, the bling and
/// the battle screen): the client's current match, and the way into its rules scope for card queries.
/// </summary>
public static class CurrentMatch
{
    /// <summary>The current match's state; none while no match is played.</summary>
    public static CCG? State => ClientMatch.Current?.Game.gameState;

    /// <summary>The match the rules work on now: the entered scope's, else the thread's rules home's.</summary>
    public static CCG? InScope => RulesContext.CurrentMatch;

    /// <summary>Enters the current match's rules scope unless one is entered already (or there is no match); dispose it after.</summary>
    public static RulesContext.Scope? Enter() =>
        RulesContext.CurrentMatch is null && ClientMatch.Current is { } match ? match.Enter() : null;

    /// <summary>The card with that owner and instance id in the current match, or none.</summary>
    public static Card? FindCard(sbyte owner, int instanceId) => State?.FindTraitActor(owner, instanceId);
}
