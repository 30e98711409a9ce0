namespace CardClient.Rules;

// A card copied with its match (see CCG.Copy): each class adds its own fields.
public partial class Card
{
    /// <summary>An empty card of this card's class.</summary>
    internal virtual Card NewOfItsClass() => new();

    /// <summary>Fills <paramref name="copy"/> with this card's state; the cards it names are copied through <paramref name="copier"/>.</summary>
    internal virtual void CopyInto(Card copy, MatchCopier copier)
    {
        copy.instanceId = instanceId;
        copy.templateId = templateId;
        copy.gameData = gameData;
        copy.bundle = bundle;
        copy.xp = xp;
        copy.rank = rank;
        copy.availability = availability;
        copy.template = template;
        copy.cardTraits = cardTraits;
        copy.currentCost = currentCost;
        copy.activeData = activeData?.CopyFor(copier);
    }
}
