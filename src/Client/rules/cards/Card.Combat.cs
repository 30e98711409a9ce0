namespace CardClient.Rules;

// Fighting, damage and death as the card decides them. A plain card does none of it: the subclasses that
// stand on the board (entities, units, commanders) override what applies to them.
public partial class Card
{
    /// <summary>May the card on the source stack attack the card on the target stack.</summary>
    public bool CanAttack(CardStack source, CardStack? target) => CanAttack(source, target, null);

    /// <summary>
    /// As <see cref="CanAttack(CardStack, CardStack?)"/>, with what the attacker alone decides already known
    /// when <paramref name="attacker"/> is given (a listing asks it once per attacker).
    /// </summary>
    internal virtual bool CanAttack(CardStack source, CardStack? target, AttackerFacts? attacker) => false;

    /// <summary>The card on the source stack attacks the target.</summary>
    public virtual void Attack(CardStack source, Card? target)
    {
    }

    /// <summary>May the card, attacked on its own stack <paramref name="source"/>, strike back at the attacker's stack.</summary>
    public virtual bool CanCounterAttack(CardStack source, CardStack target, bool inCombat) => false;

    /// <summary>The card strikes back at its attacker.</summary>
    public virtual void CounterAttack(CardStack source, Card target)
    {
    }

    public virtual sbyte GetCurrentAttack(Card? target, bool combatLog) => 0;

    public virtual sbyte GetCurrentBypassDefense(Card? target, bool combatLog) => 0;

    public virtual sbyte GetCurrentDefense(bool combatLog) => 0;

    /// <summary>The most health the card can have, with its health bonuses.</summary>
    public virtual sbyte GetMaxModHealth() => 0;

    /// <summary>Damage from <paramref name="source"/>; with <paramref name="checkDeath"/> a death is processed at once.</summary>
    public virtual void TakeDamage(sbyte attack, sbyte bypass, Card? source, bool checkDeath)
    {
    }

    /// <summary>Heals the card; answers the health it gained.</summary>
    public virtual sbyte HealDamage(CardStack? stack, sbyte heal) => 0;

    /// <summary>Processes a death that damage has recorded; cards without health never die.</summary>
    public virtual void CheckForDeathEvent()
    {
    }

    /// <summary>Takes the template of another rank; only units have ranks that change their numbers.</summary>
    public virtual void Upgrade(CardsRuleset? ruleset, int newRank)
    {
    }

    public virtual void Upgrade(CardTemplate? cardTemplate)
    {
    }

    /// <summary>The card's immunities: an effect may zero the normal or the armour-piercing part of a hit.</summary>
    protected void ApplyImmunities(ref sbyte attack, ref sbyte bypass)
    {
        foreach (var active in ActiveTraits())
        {
            if (active.GetTraitInfo() is not { } effect)
                continue;
            if (effect.IsDamageImmunity(false, active))
                attack = 0;
            if (effect.IsDamageImmunity(true, active))
                bypass = 0;
        }
    }
}
