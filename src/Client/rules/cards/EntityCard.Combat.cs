using CardClient.Shell;

namespace CardClient.Rules;

// An entity card fights, takes damage to its raw health, heals and dies once. Damage records the first
// source that brings the card to 0 or below as its killer; the death is processed later, once.
public partial class EntityCard
{
    /// <summary>
    /// The target stack holds a card, the attacker is alive, and while the other side holds an intercept
    /// the target must intercept (unless the attacker ignores intercept).
    /// </summary>
    internal override bool CanAttack(CardStack source, CardStack? target, AttackerFacts? attacker)
    {
        if (target?.primaryCard is not { } defender)
        {
            return Refusal.Log("EntityCard.CanAttack false - Target stack is empty");
        }
        if (attacker is { } known)
            return !known.Dead && (known.IgnoresIntercept || !known.InterceptHolds || defender.HasIntercept());
        if (CanDiscard())
        {
            return Refusal.Log("EntityCard.CanAttack false - card is dead");
        }
        if (IgnoresIntercept())
            return true;
        if (RulesContext.CurrentMatch is { } match && match.HasInterceptBattleEffect(OwnerIndex) && !defender.HasIntercept())
        {
            return Refusal.Log("EntityCard.CanAttack false - target card is not intercept");
        }
        return true;
    }

    /// <summary>What <see cref="CanAttack(CardStack, CardStack?, AttackerFacts?)"/> asks of the attacker alone, whatever the target.</summary>
    internal AttackerFacts AttackFacts() =>
        new(CanDiscard(), IgnoresIntercept(), RulesContext.CurrentMatch is { } match && match.HasInterceptBattleEffect(OwnerIndex));

    /// <summary>The card has attacked: its effects hear it, then the target strikes back when it may.</summary>
    public override void Attack(CardStack source, Card? target)
    {
        if (target is null)
            return;
        SetActed(ActiveEntityCardData.AnyButDeployMask);
        activeData?.AttackTraits(target);
        if (RulesContext.CurrentMatch?.FindFirstStack(target) is not { } targetStack)
            return;
        if (target.CanCounterAttack(targetStack, source, true))
            target.CounterAttack(targetStack, this);
    }

    /// <summary>
    /// Raw health drops by the total (it may go below 0; bonuses are untouched), the match hears of it and it
    /// is recorded. A total below 1 after immunities does nothing at all.
    /// </summary>
    public override void TakeDamage(sbyte attack, sbyte bypass, Card? source, bool checkDeath)
    {
        ApplyImmunities(ref attack, ref bypass);
        var total = Stat8.Wrap(attack + bypass);
        if (total < 1)
            return;
        if (activeData is ActiveEntityCardData entity)
            entity.currentHealth = Stat8.Add(entity.currentHealth, -total);
        var match = RulesContext.CurrentMatch;
        match?.CardDamaged(this, source);
        match?.AddCCGEventLog(Trauma(CCGEventType.CardDamage, total, source, this));
        if (myDeathCard is null && CanDiscard())
            myDeathCard = source;
        if (checkDeath)
            CheckForDeathEvent();
    }

    /// <summary>Raw health up to the template's; answers the health gained.</summary>
    public override sbyte HealDamage(CardStack? stack, sbyte heal)
    {
        if (activeData is not ActiveEntityCardData entity)
            return 0;
        var before = entity.currentHealth;
        entity.currentHealth = Math.Min(maxHealth, Stat8.Add(before, heal));
        return Stat8.Wrap(entity.currentHealth - before);
    }

    /// <summary>
    /// Processes the death once a killer is recorded: last-stand traits, the match's hooks and the record,
    /// the killer's XP; a Colossar's pilot dies with it. Taking the card off the board is the match's part.
    /// </summary>
    public override void CheckForDeathEvent()
    {
        if (myDeathCard is not { } killer || isDead)
            return;
        isDead = true;
        var match = RulesContext.CurrentMatch;
        if (match is null)
            return;
        var region = match.GetTraitActorRegion(OwnerIndex, instanceId);
        if (match.FindFirstStack(this) is not { } stack)
            return;

        ActivateLastStand(this, stack, region, match);
        match.CardDied(this, killer);
        match.AddCCGEventLog(Trauma(CCGEventType.CardDeath, GetCurrentHealth(false), killer, this));
        AwardKill(killer, DestroyTrigger(template?.type));

        if (HasPilot() && GetEmbarkedPilot() is { } pilot)
        {
            ActivateLastStand(pilot, stack, region, match);
            match.CardDied(pilot, killer);
            match.AddCCGEventLog(Trauma(CCGEventType.CardDeath, GetCurrentHealth(false), killer, pilot));
            AwardKill(killer, "Destroy_Pilot");
        }
    }

    /// <summary>A card found dead with no killer recorded died of itself (a lost health bonus, say).</summary>
    public override void TestCardDeathState()
    {
        if (!CanDiscard() || isDead)
            return;
        myDeathCard ??= this;
        CheckForDeathEvent();
    }

    public override sbyte GetMaxModHealth() => WithBonuses(maxHealth, CCGEventType.CombatBuffsHealth, null, false, 0, 0);

    public sbyte GetMaxHealth() => maxHealth;

    public void SetMaxHealth(sbyte health) => maxHealth = health;

    public void SetCurrentHealth(sbyte health)
    {
        if (activeData is ActiveEntityCardData entity)
            entity.currentHealth = health;
    }

    internal static CardTraumaCCGEvent Trauma(CCGEventType type, int health, Card? source, Card? target) =>
        new(type, health, source?.instanceId ?? 0, target?.instanceId ?? 0, source?.OwnerIndex ?? 0, target?.OwnerIndex ?? 0);

    /// <summary>The clear last-stand traits of <paramref name="card"/> are spent and act on its stack.</summary>
    private static void ActivateLastStand(EntityCard card, CardStack stack, RegionEnum region, CCG match)
    {
        for (var i = 0; i < card.GetNumTraits(); i++)
        {
            if (card.GetTrait(i) is not { traitType: TraitType.LastStand } trait || card.IsTraitActivated(i))
                continue;
            card.SetTraitActivated(i);
            trait.Activate(card, stack, region, match);
        }
    }

    /// <summary>The XP trigger of destroying a card of the type: "Destroy_" and the type's name.</summary>
    private static string DestroyTrigger(CardType? type) => type switch
    {
        CardType.Pilot => "Destroy_Pilot",
        CardType.Colossar => "Destroy_Colossar",
        CardType.Support => "Destroy_Support",
        CardType.BurnCard => "Destroy_BurnCard",
        CardType.Secret => "Destroy_Secret",
        CardType.Commander => "Destroy_Commander",
        CardType.Resource => "Destroy_Resource",
        _ => "Destroy_" + type,
    };

    /// <summary>A combat unit that killed earns the trigger's XP, and so does the pilot it carries.</summary>
    private static void AwardKill(Card killer, string trigger)
    {
        if (killer is not UnitCard unit || killer.GetTemplate()?.IsCombatUnit() != true)
            return;
        unit.CheckAndUpdateXP(trigger);
        (unit.GetEmbarkedPilot() as UnitCard)?.CheckAndUpdateXP(trigger);
    }
}

/// <summary>What an attack check asks of the attacker alone: whether it is dead, ignores intercept, and faces an intercept of the other side.</summary>
internal readonly record struct AttackerFacts(bool Dead, bool IgnoresIntercept, bool InterceptHolds);
