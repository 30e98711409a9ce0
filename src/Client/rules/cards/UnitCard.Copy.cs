/*
 * Copies a unit's pilot link and base combat numbers after the base state, into a card that must
 * be a UnitCard.
 */
namespace CardClient.Rules;

public partial class UnitCard
{
    internal override Card NewOfItsClass() => new UnitCard();

    internal override void CopyInto(Card copy, MatchCopier copier)
    {
        base.CopyInto(copy, copier);
        var unit = (UnitCard)copy;
        // The pilot is itself a card, so the copier supplies the reference instead of a plain
        // assignment.
        unit.embarkedPilot = copier.Card(embarkedPilot);
        unit.pilotEmbarked = pilotEmbarked;
        unit.attack = attack;
        unit.bypassDefense = bypassDefense;
        unit.defense = defense;
    }
}
