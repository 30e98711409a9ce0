/*
 * Sorts cards by kind, rarity, faction, unit type and PvE state; each enum counts up from 0
 * without gaps, so its closing Num member equals the number of real values.
 */
namespace CardClient.Rules;

public enum CardType
{
    Pilot = 0,
    Colossar = 1,
    Support = 2,
    BurnCard = 3,
    Secret = 4,
    Commander = 5,
    Resource = 6,
    NumTypes = 7,
}

public enum CardRarity
{
    Common = 0,
    Uncommon = 1,
    Rare = 2,
    UltraRare = 3,
    /// <summary>
    /// Doubles retirement values in WithRarity, so a Commander's 300 credits become 600.
    /// </summary>
    Exclusive = 4,
    NumRarities = 5,
}

public enum Faction
{
    Neutral = 0,
    Vexar = 1,
    Harrowan = 2,
    NumFactions = 3,
}

public enum UnitType
{
    None = 0,
    Light = 1,
    Medium = 2,
    Heavy = 3,
    Veloxen = 4,
    Bulwarg = 5,
    Morrack = 6,
    Installation = 7,
    Commander = 8,
    Glimmek = 9,
    /// <summary>
    /// Also what the base Card.GetUnitType returns, so code indexing by unit type must expect 10.
    /// </summary>
    NumTypes = 10,
}

/// <summary>The PvE state of an owned card, as the mission server sets it.</summary>
public enum ePvECardState
{
    None = 0,
    OnMission = 1,
    InDropship = 2,
    Casualty = 3,
    NumCardStates = 4,
}
