namespace CardClient.Rules;

// The cards of a stack in the orders an effect visits them. Applying and previewing walk a stack in
// different orders, and both differ from the order a stack holds its cards.
public partial class CardStack
{
    /// <summary>The order an effect is applied to a whole stack: the embarked pilot, the secrets newest first, the primary card, the ejected card.</summary>
    public List<Card> ApplicationOrder()
    {
        var cards = new List<Card>();
        if (primaryCard is { } primary)
        {
            if (primary.HasPilot() && primary.GetEmbarkedPilot() is { } pilot)
                cards.Add(pilot);
            AddNewestFirst(cards, primary.GetSecrets());
            cards.Add(primary);
        }
        if (ejectedCard is { } ejected)
            cards.Add(ejected);
        return cards;
    }

    /// <summary>The order a preview lists a stack: the primary card, the secrets newest first, the embarked pilot, the ejected card.</summary>
    public List<Card> PreviewOrder()
    {
        var cards = new List<Card>();
        if (primaryCard is { } primary)
        {
            cards.Add(primary);
            AddNewestFirst(cards, primary.GetSecrets());
            if (primary.HasPilot() && primary.GetEmbarkedPilot() is { } pilot)
                cards.Add(pilot);
        }
        if (ejectedCard is { } ejected)
            cards.Add(ejected);
        return cards;
    }

    private static void AddNewestFirst(List<Card> cards, List<Card>? secrets)
    {
        if (secrets is null)
            return;
        for (var i = secrets.Count - 1; i >= 0; i--)
        {
            if (secrets[i] is { } secret)
                cards.Add(secret);
        }
    }
}
