using CardClient.Shell;

namespace CardClient.Rules;

// A unit's attack and its target's strike-back. Every step writes its record into the current match's log
// in the order the presentation plays them: start, the attack with its bonuses, damage, the counter-attack,
// the end, and the deaths.
public partial class UnitCard
{
    /// <summary>
    /// No applied effect forbids the attack, the entity rules hold, the target belongs to another player, its
    /// template may be attacked, and the unit has a base attack.
    /// </summary>
    internal override bool CanAttack(CardStack source, CardStack? target, AttackerFacts? attacker)
    {
        if (target is not null && (AppliedHooks() & EffectHooks.CanAttack) != 0)
        {
            foreach (var active in ActiveTraits())
            {
                if (active.Answers(EffectHooks.CanAttack) && active.GetTraitInfo() is { } effect && !effect.CanAttack(target, active))
                    return Refusal.Log("UnitCard.CanAttack false - trait prevetns attack {0}", active.traitEffectId);
            }
        }
        if (!base.CanAttack(source, target, attacker) || target!.primaryCard is not { } defender)
            return false;
        if (defender.OwnerIndex == OwnerIndex)
            return Refusal.Log("UnitCard.CanAttack false - target owner is same as attacker");
        if (!(template?.CanAttack(source, target) ?? false))
            return Refusal.Log("UnitCard.CanAttack false - template check failed");
        if (attack <= 0)
            return Refusal.Log("UnitCard.CanAttack false - card base attack is 0");
        return true;
    }

    /// <summary>What <see cref="CanAttack"/> asks of the unit alone, whatever the target: a base attack, and life.</summary>
    internal bool CanAttackSomething => attack > 0 && !CanDiscard();

    /// <summary>
    /// Asked of the attacked unit: may it strike back from its stack at the attacker's. The first applied
    /// effect that forbids it spends a use when <paramref name="inCombat"/> (the strike-back itself, not a preview).
    /// </summary>
    public override bool CanCounterAttack(CardStack source, CardStack target, bool inCombat)
    {
        if (!(template?.CanAttack(source, target) ?? false))
            return false;
        foreach (var active in ActiveTraits())
        {
            if (active.GetTraitInfo() is not { } effect || effect.CanCounterAttack(target, active))
                continue;
            if (inCombat && active.HasCharges())
                active.ExpendCharge();
            return false;
        }
        return attack > 0;
    }

    /// <summary>
    /// The attack: assault traits first (they may decide the fight), the hit with its bonuses, conversions
    /// and the target's evasion, then the target strikes back (even when the hit killed it: deaths are
    /// processed only at the end), the attacker's death and then the target's.
    /// </summary>
    public override void Attack(CardStack source, Card? target)
    {
        if (RulesContext.CurrentMatch is not { } match)
            return;
        var start = Log(match, CCGEventType.CombatStart, target);
        if (target is null)
        {
            base.Attack(source, null);
            Log(match, CCGEventType.CombatEnd, null);
            CheckForDeathEvent();
            return;
        }

        var region = match.GetTraitActorRegion(target.OwnerIndex, target.instanceId);
        var targetStack = match.FindFirstStack(target);
        ActivateAssaultTraits(targetStack, region, match);
        if (CanDiscard() || target.CanDiscard())
        {
            EndEarly(match, target);
            return;
        }

        var hit = Log(match, CCGEventType.CombatAttack, target);
        match.CardAttacked(this, target);
        var (damage, bypass) = Strike(match, target);
        hit.attackTotal = damage;
        hit.bypassTotal = bypass;
        if (!CanAttack(source, targetStack) || CanDiscard() || target.CanDiscard())
        {
            EndEarly(match, target);
            return;
        }

        if (target.CanCounterAttack(targetStack!, source, false))
            start.result = 1;
        hit.result = ValidateAttackEffect(this, target);
        if (hit.result == 0)
            target.TakeDamage(damage, bypass, this, false);
        base.Attack(source, target);
        Log(match, CCGEventType.CombatEnd, target);
        CheckForDeathEvent();
        target.CheckForDeathEvent();
    }

    /// <summary>The attacked unit strikes back at its attacker; the attack that called it tests both deaths.</summary>
    public override void CounterAttack(CardStack source, Card target)
    {
        if (RulesContext.CurrentMatch is not { } match)
            return;
        var counter = Log(match, CCGEventType.CombatCounter, target);
        match.CardCounterAttacked(this, target);
        var (damage, bypass) = Strike(match, target);
        counter.result = ValidateCounterAttackEffect(this, target);
        counter.attackTotal = damage;
        counter.bypassTotal = bypass;
        if (counter.result == 0)
            target.TakeDamage(damage, bypass, this, false);
    }

    /// <summary>
    /// Whether the target evades an attack: the attacker may first ignore stealth; then the target's newest
    /// applied effect that is stealth, dodge or block decides (1, 3 or 6); 0 is a hit.
    /// </summary>
    public static sbyte ValidateAttackEffect(Card attacker, Card target)
    {
        var ignoreStealth = SpendFirst(attacker, CombatManipulationPassive.IgnoreStealth);
        return ignoreStealth
            ? FirstEvasion(target, true, CombatManipulationPassive.Dodge, CombatManipulationPassive.Block, None)
            : FirstEvasion(target, true, CombatManipulationPassive.Stealth, CombatManipulationPassive.Dodge, CombatManipulationPassive.Block);
    }

    /// <summary>
    /// Whether the attacker evades the strike-back: the counter-attacker may first ignore sniper; then the
    /// attacker's oldest applied effect that is sniper, block or dodge decides (4, 6 or 3); 0 is a hit.
    /// </summary>
    public static sbyte ValidateCounterAttackEffect(Card counterAttacker, Card target)
    {
        var ignoreSniper = SpendFirst(counterAttacker, CombatManipulationPassive.IgnoreSniper);
        return ignoreSniper
            ? FirstEvasion(target, false, CombatManipulationPassive.Block, CombatManipulationPassive.Dodge, None)
            : FirstEvasion(target, false, CombatManipulationPassive.Sniper, CombatManipulationPassive.Block, CombatManipulationPassive.Dodge);
    }

    /// <summary>No kind of combat manipulation: a place left empty in <see cref="FirstEvasion"/>.</summary>
    private const sbyte None = 0;

    /// <summary>
    /// The first applied effect of the card (the newest or the oldest first) that is one of the kinds decides,
    /// its first kind winning; it spends a use.
    /// </summary>
    private static sbyte FirstEvasion(Card card, bool newestFirst, sbyte first, sbyte second, sbyte third)
    {
        var list = card.activeData?.activeTraits;
        var count = list?.Count ?? 0;
        for (var k = 0; k < count; k++)
        {
            if (list![newestFirst ? count - 1 - k : k] is not { } active || active.GetTraitInfo() is not { } effect)
                continue;
            if (effect.IsCombatManipulationPassive(first, active))
                return Spent(active, first);
            if (effect.IsCombatManipulationPassive(second, active))
                return Spent(active, second);
            if (third != None && effect.IsCombatManipulationPassive(third, active))
                return Spent(active, third);
        }
        return 0;
    }

    /// <summary>The clear assault traits are spent and act, in trait order, on the target's stack.</summary>
    private void ActivateAssaultTraits(CardStack? targetStack, RegionEnum region, CCG match)
    {
        for (var i = 0; i < GetNumTraits(); i++)
        {
            if (GetTrait(i) is not { traitType: TraitType.Assault } trait || IsTraitActivated(i))
                continue;
            SetTraitActivated(i);
            trait.Activate(this, targetStack, region, match);
        }
    }

    /// <summary>The fight ends before the hit: the attacker has still used its actions.</summary>
    private void EndEarly(CCG match, Card target)
    {
        SetActed(ActiveEntityCardData.AnyButDeployMask);
        activeData?.AttackTraits(target);
        Log(match, CCGEventType.CombatEnd, target);
    }

    /// <summary>
    /// The damage of a hit on the target with the bonus records (the target's armour and health are read
    /// only for theirs), then the unit's conversions between normal and armour-piercing damage.
    /// </summary>
    private (sbyte Damage, sbyte Bypass) Strike(CCG match, Card target)
    {
        var damage = GetCurrentAttack(target, true);
        var bypass = GetCurrentBypassDefense(target, true);
        target.GetCurrentDefense(true);
        target.GetCurrentHealth(true);

        // The newest first; a conversion that spends its last use may end itself on the way.
        List<EventLogTraitCardInfo>? conversions = null;
        var list = activeData?.activeTraits;
        for (var i = (list?.Count ?? 0) - 1; i >= 0; i = Math.Min(i, list!.Count) - 1)
        {
            if (list![i] is not { } active || active.GetTraitInfo() is not { } effect)
                continue;
            sbyte kind;
            if (effect.IsCombatManipulationPassive(CombatManipulationPassive.DamageConvertAP, active))
            {
                bypass = Stat8.Wrap(damage + bypass);
                damage = 0;
                kind = 1;
            }
            else if (effect.IsCombatManipulationPassive(CombatManipulationPassive.DamageConvertNormal, active))
            {
                damage = Stat8.Wrap(damage + bypass);
                bypass = 0;
                kind = 0;
            }
            else
                continue;
            (conversions ??= new()).Add(new EventLogTraitCardInfo(
                active.source?.instanceId ?? 0, active.source?.owner ?? 0, effect.effectTraitID, effect.traitParentID, kind));
            if (active.HasCharges())
                active.ExpendCharge();
        }
        if (conversions is not null)
        {
            match.AddCCGEventLog(new CombatBuffsCCGEvent(
                CCGEventType.CombatBuffsConversion, instanceId, OwnerIndex, target.instanceId, target.OwnerIndex, conversions.ToArray()));
        }
        return (damage, bypass);
    }

    private CombatCCGEvent Log(CCG match, CCGEventType type, Card? target)
    {
        var record = new CombatCCGEvent(type, instanceId, OwnerIndex, target?.instanceId ?? -1, target is null ? (sbyte)-1 : target.OwnerIndex, 0, 0, 0);
        match.AddCCGEventLog(record);
        return record;
    }

    /// <summary>Whether one of the card's applied effects is that manipulation; the first found, the newest first, spends a use.</summary>
    private static bool SpendFirst(Card card, sbyte kind)
    {
        var list = card.activeData?.activeTraits;
        for (var i = (list?.Count ?? 0) - 1; i >= 0; i--)
        {
            if (list![i] is { } active && active.GetTraitInfo()?.IsCombatManipulationPassive(kind, active) == true)
            {
                Spent(active, kind);
                return true;
            }
        }
        return false;
    }

    private static sbyte Spent(ActiveTrait active, sbyte result)
    {
        if (active.HasCharges())
            active.ExpendCharge();
        return result;
    }

}
