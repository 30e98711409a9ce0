namespace CardClient.Rules;

/// <summary>The card sets; the rule set carries them and no rule reads them.</summary>
public class CardSets
{
    public OrderedDictionary<string, CardSetEntry>? sets = new();
}

public class CardSetEntry
{
    public int setId;
    public string? name;
    public int minRelease = 1;
    public int maxRelease = 9999;
    public bool active = true;
    public List<int> cardIds = new();
}

/// <summary>The cards and card sets of a rule set as one record; nothing fills it.</summary>
public class CardsSetData
{
    public CardsRuleset? cardsRuleset;
    public CardSets? cardSet;
}
