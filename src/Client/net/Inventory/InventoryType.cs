namespace CardClient.Net;

/// <summary>The kinds of item an inventory request asks for; written by name. <see cref="NumTypes"/> asks for every kind.</summary>
public enum InventoryType : byte
{
    Card = 0,
    Dropship = 1,
    BoosterPack = 2,
    CardXPBoost = 3,
    OperationalIntel = 4,
    TechnicalIntel = 5,
    PersonnelIntel = 6,
    NumTypes = 7,
}
