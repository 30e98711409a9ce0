using CardClient.Rules;

namespace CardClient.Tests.Rules.Match;

/// <summary>
/// A trait that stands in for the trait rules: it answers the placement questions as it is told, and when
/// it is activated writes an activation record (effect 0) into the match's log, remembers on which stack
/// it acted, and runs what the test gives it.
/// </summary>
internal sealed class ProbeTrait : BaseTrait
{
    public ProbeTrait(int id, TraitType type, Action<Card, CardStack?, CCG>? onActivate = null)
    {
        traitId = id;
        traitType = type;
        OnActivate = onActivate;
    }

    public Action<Card, CardStack?, CCG>? OnActivate { get; }

    /// <summary>Whether the trait may be played on a stack; all stacks by default.</summary>
    public Func<CardStack?, bool> AcceptsStack { get; init; } = _ => true;

    /// <summary>Whether the trait may be played on a region as a whole; all regions by default.</summary>
    public Func<RegionEnum, bool> AcceptsRegion { get; init; } = _ => true;

    /// <summary>Whether the trait would reach a card where it is played; yes by default.</summary>
    public bool HasTargets { get; init; } = true;

    /// <summary>What the trait was activated with: the acting card, the target stack's card and the region.</summary>
    public List<(int Card, int? Target, RegionEnum Region)> Activations { get; } = new();

    public override bool CanActivate(RegionEnum region, sbyte owner) => AcceptsRegion(region);

    public override bool CanActivate(CardStack? target, RegionEnum region, sbyte owner) => AcceptsStack(target);

    public override bool HasActiveTargets(Card card, CardStack? target, RegionEnum region, CCG game) => HasTargets;

    public override void Activate(Card card, CardStack? target, RegionEnum region, CCG game)
    {
        Activations.Add((card.instanceId, target?.primaryCard?.instanceId, region));
        game.AddCCGEventLog(new TraitActivateCCGEvent(traitId, 0, card.instanceId, card.activeData!.owner, false, region, null));
        OnActivate?.Invoke(card, target, game);
    }

    /// <summary>Puts probes in the place of rule-set traits, so every card that has them, or the match's embark traits, uses them.</summary>
    public static void Install(Ruleset ruleset, params ProbeTrait[] probes)
    {
        foreach (var probe in probes)
            ruleset.cardsRuleset!.traits![probe.traitId.ToString(System.Globalization.CultureInfo.InvariantCulture)] = probe;
    }

    /// <summary>An activation that deals damage to the card on the stack it was played on, the death processed at once.</summary>
    public static Action<Card, CardStack?, CCG> Damage(sbyte amount) =>
        (card, stack, _) => stack?.primaryCard?.TakeDamage(amount, 0, card, true);
}
