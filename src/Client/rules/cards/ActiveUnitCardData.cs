namespace CardClient.Rules;

/// <summary>The per-match state of a unit: also the armour left this turn.</summary>
public class ActiveUnitCardData : ActiveEntityCardData
{
    /// <summary>Armour without trait bonuses.</summary>
    public sbyte currentDefense;

    internal override ActiveCardData CopyFor(MatchCopier copier)
    {
        var copy = (ActiveUnitCardData)CopyEntityFields(new ActiveUnitCardData(), copier);
        copy.currentDefense = currentDefense;
        return copy;
    }

    public override void Setup(Card card)
    {
        base.Setup(card);
        currentDefense = (card as UnitCard)?.defense ?? 0;
    }
}
