using CardClient.Shell;

namespace CardClient.Rules;

/// <summary>A pilot, a Colossar or a support unit. A Colossar may carry one embarked pilot.</summary>
public partial class UnitCard : EntityCard
{
    /// <summary>On a Colossar: the pilot inside it.</summary>
    public UnitCard? embarkedPilot;

    /// <summary>On a pilot: it sits inside a Colossar.</summary>
    public bool pilotEmbarked;

    public UnitCard()
    {
    }

    public UnitCard(Card other)
        : base(other)
    {
        if (other is UnitCard unit)
        {
            embarkedPilot = unit.embarkedPilot;
            pilotEmbarked = unit.pilotEmbarked;
        }
    }

    /// <summary>The template's attack.</summary>
    public sbyte attack { get; internal set; }

    /// <summary>Armour-piercing attack; 0 as a base value, traits add to it.</summary>
    public sbyte bypassDefense { get; internal set; }

    /// <summary>The template's armour.</summary>
    public sbyte defense { get; internal set; }

    public override void Setup()
    {
        base.Setup();
        bypassDefense = 0;
        if (template is not UnitTemplate unit)
            return;
        maxHealth = unit.health;
        defense = unit.defense;
        attack = unit.attack;
        currentCost = unit.cost;
        if (activeData is ActiveEntityCardData entity)
            entity.currentHealth = unit.health;
        if (activeData is ActiveUnitCardData unitData)
            unitData.currentDefense = unit.defense;
    }

    public override void CreateActiveData() => CreateActiveData<ActiveUnitCardData>();

    public override void InitActiveData(CardsRuleset? ruleset, CCG? game)
    {
        base.InitActiveData(ruleset, game);
        bypassDefense = 0;
        if (template is UnitTemplate unit)
        {
            attack = unit.attack;
            defense = unit.defense;
        }
        embarkedPilot?.InitActiveData(ruleset, game);
    }

    public override void InitStackedCards(CardsRuleset? ruleset, CCG? game)
    {
        if (embarkedPilot is { } carried && CardLoadPath.Contains(carried))
        {
            GameDebug.Error("Card {0} carries itself as its pilot; the pilot was taken off", carried.instanceId);
            embarkedPilot = null;
        }
        // A pilot whose template turns out not to be a unit stays as it was read.
        if (embarkedPilot?.GenerateAndInit(ruleset, game) is UnitCard pilot)
            embarkedPilot = pilot;
        base.InitStackedCards(ruleset, game);
    }

    public override Card? FindTraitActor(int cardId, int ownerId) =>
        base.FindTraitActor(cardId, ownerId) ?? embarkedPilot?.FindTraitActor(cardId, ownerId);

    public override UnitType GetUnitType() => template is UnitTemplate unit ? unit.unitType : UnitType.NumTypes;

    public override bool HasActiveTraitEffect(int effectId) =>
        base.HasActiveTraitEffect(effectId) || (embarkedPilot?.HasActiveTraitEffect(effectId) ?? false);

    public override bool HasActiveSourceTrait(int traitId) =>
        base.HasActiveSourceTrait(traitId) || (embarkedPilot?.HasActiveSourceTrait(traitId) ?? false);

    public override bool HasAttack() => attack > 0;

    /// <summary>A Colossar that carries a pilot.</summary>
    public override bool HasPilot() => template?.type == CardType.Colossar && embarkedPilot is not null;

    public override EntityCard? GetEmbarkedPilot() => embarkedPilot;

    /// <summary>Stunned or immobilised.</summary>
    public override bool IsImmobile() => HasStatusEffect(ApplyStatus.stun) || HasStatusEffect(ApplyStatus.immobilize);
}
