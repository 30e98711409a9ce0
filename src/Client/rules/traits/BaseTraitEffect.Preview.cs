namespace CardClient.Rules;

// What an effect would reach, for the checks that ask before a card is played.
public partial class BaseTraitEffect
{
    /// <summary>
    /// The cards the effect would apply to if it acted now for <paramref name="card"/> on that stack and
    /// region. Triggers and targeting-only effects reach nothing here; a negated effect reaches nothing.
    /// Changes nothing in the match: a negation found here keeps its charges, which only the activation
    /// spends, since the checks run on every look at the board. A broad scope lists every card that fits,
    /// also for the random scopes, each stack walked primary card, secrets newest first, pilot, ejected card.
    /// </summary>
    public List<Card> CheckForAppliedTargets(Card card, CardStack? target, RegionEnum region, CCG game)
    {
        var found = new List<Card>();
        if (IsTrigger() || TargetTrait() || targets is null || CheckEffectNegation(card, game) is not null)
            return found;
        var candidates = DirectCandidates(card, target, game, s => s.PreviewOrder())
            ?? game.FindCards(targets, SearchRegion(region), card).SelectMany(s => s.PreviewOrder()).ToList();
        found.AddRange(candidates.Where(c => DoesApply(c, card, game, false, true)));
        return found;
    }
}
