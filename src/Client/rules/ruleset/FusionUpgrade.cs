namespace CardClient.Rules;

/// <summary>The rank upgrades of the units, keyed by the decimal text of the card id.</summary>
public partial class FusionUpgrade
{
    public OrderedDictionary<string, FusionUpgradeSequence>? sequence = new();
}

/// <summary>One unit's upgrade path, applied in its stored order (ascending ranks).</summary>
public partial class FusionUpgradeSequence
{
    public OrderedDictionary<string, FusionUpgradeEntry?> upgrades = new();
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
