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
        if (!Previews(card, game))
            return found;
        var candidates = DirectCandidates(card, target, game, s => s.PreviewOrder())
            ?? game.FindCards(targets, SearchRegion(region), card).SelectMany(s => s.PreviewOrder()).ToList();
        found.AddRange(candidates.Where(c => DoesApply(c, card, game, false, true)));
        return found;
    }

    /// <summary>
    /// Whether <see cref="CheckForAppliedTargets"/> would find a card: the same search, which stops at the
    /// first card found and makes no list.
    /// </summary>
    public bool HasAppliedTarget(Card card, CardStack? target, RegionEnum region, CCG game)
    {
        if (!Previews(card, game))
            return false;
        switch (DirectAim(card, target, game, out var one, out var stack))
        {
            case Aim.One:
                return one is not null && DoesApply(one, card, game, false, true);
            case Aim.Stack:
                if (stack is null)
                    return false;
                if (stack.primaryCard is { } primary)
                    return new Reaches(this, card, game).Visit(stack, primary);
                return stack.GetEjectedCard() is { } ejected && DoesApply(ejected, card, game, false, true);
            default:
                var reaches = new Reaches(this, card, game);
                return game.VisitTargets(targets, SearchRegion(region), card, ref reaches);
        }
    }

    /// <summary>Whether <see cref="HasAppliedTarget"/> never reads the stack it is asked about.</summary>
    internal bool ReachesPastTheStack()
    {
        if (IsTrigger() || TargetTrait() || targets is null)
            return true;
        var scope = targets.scope;
        var area = targets.area;
        if (area == TargetableArea.Self || scope == TraitTargetScope.Self)
            return true;
        if (scope is TraitTargetScope.FriendlyUnit or TraitTargetScope.FriendlyUnitNotSelf or TraitTargetScope.EnemyUnit
            or TraitTargetScope.TriggeringUnit or TraitTargetScope.TriggerTarget)
            return area is TargetableArea.EnemyCommander or TargetableArea.FriendlyCommander;
        return area != TargetableArea.UnitStack && scope != TraitTargetScope.UnitStack;
    }

    private bool Previews(Card card, CCG game) => !IsTrigger() && !TargetTrait() && targets is not null && CheckEffectNegation(card, game) is null;

    /// <summary>Stops at the first card of a found stack (in preview order) that the effect applies to.</summary>
    private readonly struct Reaches(BaseTraitEffect effect, Card source, CCG game) : ITargetVisitor
    {
        public bool Visit(CardStack? stack, Card primary)
        {
            if (effect.DoesApply(primary, source, game, false, true))
                return true;
            if (primary.GetSecrets() is { } secrets)
            {
                for (var i = secrets.Count - 1; i >= 0; i--)
                {
                    if (secrets[i] is { } secret && effect.DoesApply(secret, source, game, false, true))
                        return true;
                }
            }
            if (primary.HasPilot() && primary.GetEmbarkedPilot() is { } pilot && effect.DoesApply(pilot, source, game, false, true))
                return true;
            return stack?.GetEjectedCard() is { } ejected && effect.DoesApply(ejected, source, game, false, true);
        }
    }
}
