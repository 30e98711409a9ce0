using CardClient.Match;
using CardClient.Rules;

namespace CardClient.Pieces;

/// <summary>The match the pieces show and ask about: the client's current match.</summary>
internal static class CurrentMatch
{
    public static CCG? State => ClientMatch.Current?.Game.gameState;

    /// <summary>The current match's rules scope, unless one is entered already (card queries read their match from it).</summary>
    public static RulesContext.Scope? Enter() =>
        RulesContext.CurrentMatch is null && ClientMatch.Current is { } match ? match.Enter() : null;

    /// <summary>The card with that owner and instance id in the current match, or none.</summary>
    public static Card? FindCard(sbyte owner, int instanceId) => State?.FindTraitActor(owner, instanceId);
}
