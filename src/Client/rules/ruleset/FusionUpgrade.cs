namespace CardClient.Rules;

/// <summary>The rank upgrades of the units, keyed by the decimal text of the card id.</summary>
public partial class FusionUpgrade
{
    public OrderedDictionary<string, FusionUpgradeSequence>? sequence = new();

    private static string Key(int value) => value.ToString(System.Globalization.CultureInfo.InvariantCulture);

    /// <summary>The template's upgrade path; a template without one fails.</summary>
    public FusionUpgradeSequence GetSequence(int templateId) =>
        sequence is not null && sequence.TryGetValue(Key(templateId), out var found)
            ? found
            : throw new KeyNotFoundException("No fusion upgrades for card " + Key(templateId));

    /// <summary>The template's entry for a rank: null without a path, a failure when the path has no such rank.</summary>
    public FusionUpgradeEntry? GetUpgrade(int templateId, int rank)
    {
        if (sequence is null || !sequence.TryGetValue(Key(templateId), out var path))
            return null;
        return path.upgrades.TryGetValue(Key(rank), out var entry) && entry is not null
            ? entry
            : throw new KeyNotFoundException("No fusion upgrade of card " + Key(templateId) + " for rank " + Key(rank));
    }

    /// <summary>Adds an entry to the existing path of its template.</summary>
    public void Add(FusionUpgradeEntry entry) => GetSequence(entry.cardTemplateId).Add(entry);
}

/// <summary>One unit's upgrade path, applied in its stored order (ascending ranks).</summary>
public partial class FusionUpgradeSequence
{
    public OrderedDictionary<string, FusionUpgradeEntry?> upgrades = new();

    /// <summary>Adds the entry under its rank; a second entry for one rank fails.</summary>
    public void Add(FusionUpgradeEntry entry) =>
        upgrades.Add(entry.rank.ToString(System.Globalization.CultureInfo.InvariantCulture), entry);
}

/// <summary>One rank step of a unit: what the rank adds to the template.</summary>
public partial class FusionUpgradeEntry
{
    public int cardTemplateId;

    /// <summary>The rank this step belongs to.</summary>
    public int rank;

    /// <summary>"Veteran", "Elite", "Legendary", "War Hero", or empty.</summary>
    public string? title;

    /// <summary>Added to the command cost.</summary>
    public int command;

    public int attack;
    public int health;

    /// <summary>A trait id added to the card's traits; 0 for none.</summary>
    public int traitId;

    /// <summary>Added to the defense.</summary>
    public int armor;
}
