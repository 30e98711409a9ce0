using CardClient.Match;
using CardClient.Rules;

namespace CardClient.Sequences;

/// <summary>The card queries of the sequences and the bling answer for the current match.</summary>
internal static class MatchScope
{
    /// <summary>Enters the current match's rules scope unless one is entered already (or there is no match); dispose it after.</summary>
    public static RulesContext.Scope? Enter() =>
        RulesContext.CurrentMatch is null && ClientMatch.Current is { } match ? match.Enter() : null;

    /// <summary>The match the rules work on now; none outside a scope.</summary>
    public static CCG? Current => RulesContext.CurrentMatch;
}
