namespace CardClient.Rules;

/// <summary>The dropship templates, keyed by the decimal text of their ids; the card rules read none of it.</summary>
public class DropshipsRuleset
{
    public OrderedDictionary<string, DropshipTemplate>? dropships = new();

    public DropshipTemplate? GetDropshipTemplate(int id) => CardsRuleset.Lookup(dropships, id);
}
