using CardClient.Rules;
using CardClient.Tests.Rules.Match;

namespace CardClient.Tests.Rules.Traits;

/// <summary>Effects and helpers the trait framework tests use; the stand-ins carry trait id 960.</summary>
internal static class TraitTest
{
    public const int TraitId = 960;

    public static TraitTargeting Aim(TraitTargetScope scope, TargetableArea area, TraitTargetType type = TraitTargetType.AnyType,
        TargetTypeMod mod = TargetTypeMod.NumMods) => new() { scope = scope, area = area, type = type, mod = mod };

    public static TraitDuration Lasting(TraitDurationType type, sbyte duration = 0, sbyte charges = 0) =>
        new() { type = type, duration = duration, charges = charges };

    /// <summary>An effect of trait 960 that leaves its record on every card it reaches, aimed as given.</summary>
    public static BaseTraitEffect Marker(TraitTargeting aim, int effectId = 1, sbyte priority = 0) => new()
    {
        traitParentID = TraitId,
        effectTraitID = effectId,
        priority = priority,
        targets = aim,
        durationData = Lasting(TraitDurationType.Permanent),
    };

    /// <summary>Makes an effect one of trait 960 with that id, aimed and lasting as given.</summary>
    public static T Of<T>(this T effect, TraitTargeting aim, int effectId = 1, TraitDuration? duration = null) where T : BaseTraitEffect
    {
        effect.traitParentID = TraitId;
        effect.effectTraitID = effectId;
        effect.targets = aim;
        effect.durationData = duration ?? Lasting(TraitDurationType.Instant);
        return effect;
    }

    /// <summary>Records an application of <paramref name="effect"/> by <paramref name="source"/> on the card, as the effect's own application would.</summary>
    public static ActiveTrait Place(this Card card, BaseTraitEffect effect, Card source)
    {
        var active = new ActiveTrait();
        active.Init(effect, card, source, effect.durationData);
        card.activeData!.activeTraits!.Add(active);
        return active;
    }

    /// <summary>The cards a trait record lists, as "id/owner" words.</summary>
    public static string Targets(TraitActivateCCGEvent record) =>
        string.Join(" ", (record.targets ?? Array.Empty<ActiveTraitCardInfo>()).Select(t => $"{t.instanceId}/{t.owner}"));

    /// <summary>Runs an effect's activation for the card on the stack as one step of the match, keeping its records.</summary>
    public static void Activate(this MatchScript play, BaseTraitEffect effect, Card card, CardStack? stack, RegionEnum region) =>
        play.Apply(m =>
        {
            effect.Activate(card, stack, region, m);
            return true;
        });

    /// <summary>The first board stack (or commander stack) holding the card.</summary>
    public static CardStack StackOf(this MatchScript play, int owner, int id) =>
        play.Run(m => m.FindCardStack(m.FindTraitActor(owner, id)).First());
}

/// <summary>Cancels the other side's damage effects while its record is among the match's battle effects.</summary>
internal sealed class NegatesDamage : BaseTraitEffect
{
    public NegatesDamage(sbyte charges, TraitDurationType type = TraitDurationType.EndOfTurn)
    {
        traitParentID = 961;
        effectTraitID = 1;
        durationData = TraitTest.Lasting(type, 0, charges);
    }

    public override bool DoesNegateEffect(BaseTraitEffect effect, Card source, ActiveTrait active) =>
        effect.IsDamageHeal(true) && active.source is { } own && own.owner != source.OwnerIndex;

    public override void Deactivate(ActiveTrait active)
    {
        RulesContext.CurrentMatch?.GetBattleEffects().Remove(active);
        base.Deactivate(active);
    }

    /// <summary>Puts the negation on the card and among the battle effects.</summary>
    public static ActiveTrait On(MatchScript play, Card card, sbyte charges)
    {
        var active = card.Place(new NegatesDamage(charges), card);
        play.Match.GetBattleEffects().Add(active);
        return active;
    }
}

/// <summary>Offers a value that the next applications on its card take in place of their own numbers.</summary>
internal sealed class OffersOverride : BaseTraitEffect
{
    private readonly int _value;

    public OffersOverride(int value)
    {
        _value = value;
        traitParentID = 962;
        effectTraitID = 1;
        durationData = TraitTest.Lasting(TraitDurationType.Permanent);
    }

    public override int GetOverrideData(ActiveTrait active) => _value;
}
