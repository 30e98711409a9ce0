using System.Reflection;

namespace CardClient.Rules;

/// <summary>
/// The steps and queries of <see cref="BaseTraitEffect"/> that an effect class answers itself. The base hears
/// nothing and answers every query with its neutral value, so a step its class leaves alone can be passed
/// by: a card tells an event only to what hears it, and the sums and vetoes leave out what adds nothing.
/// </summary>
[Flags]
internal enum EffectHooks : uint
{
    None = 0,

    // One bit per CardEventKind, for an applied effect's step of that event (EventHook).
    AppliedEvents = (1u << 14) - 1,

    CheckCardDeployed = 1u << 14,
    OnCardMovedEvent = 1u << 15,
    OnNewTurnEvent = 1u << 16,
    GetHealthBonus = 1u << 17,
    GetDefenseBonus = 1u << 18,
    GetAttackBonus = 1u << 19,
    GetBypassDefenseBonus = 1u << 20,
    GetCommandMod = 1u << 21,
    CanDeploy = 1u << 22,
    CanDeployOverride = 1u << 23,
    CanEmbark = 1u << 24,
    CanMove = 1u << 25,
    CanAttack = 1u << 26,

    /// <summary>The mask has been read from the class.</summary>
    Known = 1u << 31,
}

public partial class BaseTraitEffect
{
    private static readonly (string Name, Type[] Parameters, EffectHooks Hook)[] HookMethods =
    [
        (nameof(CardDeployed), [typeof(Card), typeof(ActiveTrait)], EventHook(CardEventKind.Deployed)),
        (nameof(NewTurn), [typeof(ActiveTrait), typeof(int)], EventHook(CardEventKind.NewTurn)),
        (nameof(EndTurn), [typeof(ActiveTrait), typeof(int)], EventHook(CardEventKind.EndTurn)),
        (nameof(CardMoved), [typeof(Card), typeof(CardStack), typeof(RegionEnum), typeof(RegionEnum), typeof(ActiveTrait)], EventHook(CardEventKind.Moved)),
        (nameof(CardAttacked), [typeof(Card), typeof(Card), typeof(ActiveTrait)], EventHook(CardEventKind.Attacked)),
        (nameof(CardCounterAttacked), [typeof(Card), typeof(Card), typeof(ActiveTrait)], EventHook(CardEventKind.CounterAttacked)),
        (nameof(CardGainedStatus), [typeof(Card), typeof(Card), typeof(int), typeof(ActiveTrait)], EventHook(CardEventKind.GainedStatus)),
        (nameof(CardDamaged), [typeof(Card), typeof(Card), typeof(ActiveTrait)], EventHook(CardEventKind.Damaged)),
        (nameof(CardDied), [typeof(Card), typeof(Card), typeof(ActiveTrait)], EventHook(CardEventKind.Died)),
        (nameof(CardDrawn), [typeof(Card), typeof(bool), typeof(bool), typeof(ActiveTrait)], EventHook(CardEventKind.Drawn)),
        (nameof(CardDiscardEffect), [typeof(int), typeof(int), typeof(ActiveTrait)], EventHook(CardEventKind.DiscardEffect)),
        (nameof(SecretTriggered), [typeof(Card), typeof(Card), typeof(ActiveTrait)], EventHook(CardEventKind.SecretTriggered)),
        (nameof(SecretDestroyed), [typeof(Card), typeof(Card), typeof(ActiveTrait)], EventHook(CardEventKind.SecretDestroyed)),
        (nameof(TraitEffectActivating), [typeof(BaseTraitEffect), typeof(Card), typeof(CardStack), typeof(RegionEnum), typeof(ActiveTrait)],
            EventHook(CardEventKind.TraitEffectActivating)),
        (nameof(CheckCardDeployed), [typeof(Card), typeof(Card)], EffectHooks.CheckCardDeployed),
        (nameof(OnCardMovedEvent), [typeof(Card), typeof(Card), typeof(CardStack), typeof(RegionEnum), typeof(RegionEnum)], EffectHooks.OnCardMovedEvent),
        (nameof(OnNewTurnEvent), [typeof(Card), typeof(int)], EffectHooks.OnNewTurnEvent),
        (nameof(GetHealthBonus), [typeof(ActiveTrait)], EffectHooks.GetHealthBonus),
        (nameof(GetDefenseBonus), [typeof(ActiveTrait)], EffectHooks.GetDefenseBonus),
        (nameof(GetAttackBonus), [typeof(Card), typeof(ActiveTrait)], EffectHooks.GetAttackBonus),
        (nameof(GetBypassDefenseBonus), [typeof(Card), typeof(ActiveTrait)], EffectHooks.GetBypassDefenseBonus),
        (nameof(GetCommandMod), [typeof(ActiveTrait)], EffectHooks.GetCommandMod),
        (nameof(CanDeploy), [typeof(CardStack), typeof(RegionEnum)], EffectHooks.CanDeploy),
        (nameof(CanDeployOverride), [typeof(RegionEnum)], EffectHooks.CanDeployOverride),
        (nameof(CanEmbark), Type.EmptyTypes, EffectHooks.CanEmbark),
        (nameof(CanMove), [typeof(RegionEnum), typeof(sbyte), typeof(ActiveTrait)], EffectHooks.CanMove),
        (nameof(CanAttack), [typeof(CardStack), typeof(ActiveTrait)], EffectHooks.CanAttack),
    ];

    // Read from the class on first use; a race only reads the same answer twice.
    private EffectHooks hooks;

    /// <summary>The steps and queries this effect's class answers itself.</summary>
    internal EffectHooks Hooks => hooks != EffectHooks.None ? hooks : hooks = HooksOf(GetType());

    /// <summary>Whether the class answers <paramref name="hook"/> itself (any of them, for several).</summary>
    internal bool Answers(EffectHooks hook) => (Hooks & hook) != 0;

    /// <summary>The hook of an applied effect's step for an event of that kind.</summary>
    internal static EffectHooks EventHook(CardEventKind kind) => (EffectHooks)(1u << (int)kind);

    private static EffectHooks HooksOf(Type type)
    {
        var found = EffectHooks.Known;
        foreach (var (name, parameters, hook) in HookMethods)
        {
            var method = type.GetMethod(name, BindingFlags.Instance | BindingFlags.Public, null, parameters, null);
            if (method is null || method.DeclaringType != typeof(BaseTraitEffect))
                found |= hook;
        }
        return found;
    }
}
