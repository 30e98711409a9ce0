namespace CardClient.Rules;

public partial class Card
{
    /// <summary>A hidden card as a copy that may not see it holds it: its id and owner, template 0.</summary>
    public static Card PlaceholderOf(Card card) => new()
    {
        instanceId = card.instanceId,
        templateId = 0,
        activeData = new ActiveCardData { owner = card.OwnerIndex },
    };

    /// <summary>Gives the card to a seat, making its per-match data when it has none.</summary>
    public void SetOwner(int index)
    {
        if (activeData is null)
            CreateActiveData();
        activeData!.owner = Stat8.Wrap(index);
    }
}
