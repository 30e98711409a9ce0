using CardClient.Rules;
using CardClient.Tests.Rules.Match;

namespace CardClient.Tests.Rules.Traits.Statuses;

/// <summary>
/// Effects and helpers of the status tests. The effects made here carry trait id 1150 (the effect acting in a
/// case) or 1151 to 1159 (applications already on a card); the rule-set cards of the tests are in
/// ruleset.status.json.
/// </summary>
internal static class StatusTest
{
    public const int ActingTrait = 1150;

    /// <summary>Makes the effect one of the trait with that id, aimed and lasting as given.</summary>
    public static T As<T>(this T effect, int traitId, TraitTargeting aim, TraitDuration? duration = null, bool deterable = true) where T : BaseTraitEffect
    {
        effect.traitParentID = traitId;
        effect.effectTraitID = 1;
        effect.targets = aim;
        effect.durationData = duration ?? TraitTest.Lasting(TraitDurationType.Permanent);
        effect.deterable = deterable;
        return effect;
    }

    public static ApplyStatus Status(sbyte status, int traitId = ActingTrait, TraitTargeting? aim = null, bool deterable = true) =>
        new ApplyStatus { statusType = status }.As(traitId, aim ?? TraitTest.Aim(TraitTargetScope.EnemyUnit, TargetableArea.BattleFieldNC), deterable: deterable);

    public static readonly TraitTargeting SelfAim = TraitTest.Aim(TraitTargetScope.Self, TargetableArea.Self);

    public static readonly TraitTargeting AtEnemy = TraitTest.Aim(TraitTargetScope.EnemyUnit, TargetableArea.BattleFieldNC);

    public static NegateActivationEffect Negation(sbyte kind, int traitId = ActingTrait, TraitTargeting? aim = null, TraitDuration? duration = null,
        bool deterable = true) =>
        new NegateActivationEffect { effectType = kind }.As(traitId, aim ?? SelfAim, duration, deterable);

    /// <summary>An instant damage effect aimed at one enemy unit.</summary>
    public static ApplyDamage Damage(sbyte damage, int traitId = ActingTrait) =>
        new ApplyDamage { damage = damage }.As(traitId, AtEnemy, TraitTest.Lasting(TraitDurationType.Instant));

    /// <summary>Applies the effect of <paramref name="source"/> to the card as one step of the match, as its activation would; answers its record.</summary>
    public static ActiveTrait Place(this MatchScript play, BaseTraitEffect effect, Card card, Card source)
    {
        ActiveTrait? placed = null;
        play.Apply(m =>
        {
            placed = effect.GenerateActiveTrait(card, source, m);
            effect.Apply(card, source, placed, m);
            return true;
        });
        return placed!;
    }

    /// <summary>An effect that leaves a plain record and answers nothing; <paramref name="inherit"/> keeps it working aboard a Colossar.</summary>
    public static BaseTraitEffect Plain(int traitId, bool inherit = false, bool deterable = true) =>
        new BaseTraitEffect { embarkedInherit = inherit }.As(traitId, TraitTest.Aim(TraitTargetScope.Self, TargetableArea.Self), deterable: deterable);

    /// <summary>Records an application on the card with that source (none for null), as loading would bind one.</summary>
    public static ActiveTrait Give(this Card card, BaseTraitEffect effect, Card? source)
    {
        var active = new ActiveTrait();
        active.Init(effect, card, source, effect.durationData);
        card.activeData!.activeTraits!.Add(active);
        return active;
    }

    /// <summary>The applications on a card, oldest first, as "trait.effect" with " detered" for a suppressed one.</summary>
    public static string Records(this Card card) =>
        string.Join(", ", card.activeData!.activeTraits!.Select(a => $"{a.traitSourceId}.{a.traitEffectId}{(a.detered ? " detered" : "")}"));

    /// <summary>The statuses (1 to 8) the card has, as "1 3"; "-" for none.</summary>
    public static string Statuses(this Card card)
    {
        var held = Enumerable.Range(1, 8).Where(card.HasStatusEffect).ToList();
        return held.Count == 0 ? "-" : string.Join(" ", held);
    }

    /// <summary>Ends an application as a step of the match, keeping its records.</summary>
    public static void End(this MatchScript play, ActiveTrait active) => play.Apply(_ =>
    {
        active.Deactivate(true);
        return true;
    });
}

/// <summary>Writes down every status gain its card hears of, as "card by source: status".</summary>
internal sealed class HearsStatus : BaseTraitEffect
{
    public HearsStatus()
    {
        traitParentID = 1159;
        effectTraitID = 1;
        deterable = false;
        durationData = TraitTest.Lasting(TraitDurationType.Permanent);
    }

    public List<string> Heard { get; } = new();

    public override void CardGainedStatus(Card theCard, Card? source, int statusType, ActiveTrait active) =>
        Heard.Add($"{theCard.instanceId}/{theCard.OwnerIndex} by {source?.instanceId}/{source?.OwnerIndex}: {statusType}");
}
