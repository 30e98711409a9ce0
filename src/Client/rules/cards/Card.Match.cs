namespace CardClient.Rules;

public partial class Card
{
    /// <summary>Gives the card to a seat, making its per-match data when it has none.</summary>
    public void SetOwner(int index)
    {
        if (activeData is null)
            CreateActiveData();
        activeData!.owner = Stat8.Wrap(index);
    }
}
